/*
 * Raises the animator event "fade" on small test actors and checks what the resulting scene fade
 * does to a renderer grouped under SceneRenderers and to the main camera's VerticalFog. A test
 * opens its engine or render scene first, then builds the camera, the scenery and the actor, and
 * steps time to look at the fade while it holds and after it ends. Whether a fade runs is static
 * state, ActorTriggerSceneFade.IsFading, so a test leaves its fade finished or its actor destroyed
 * before it returns.
 */
using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Environment.Fog;
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.Render.Scenery;
using Corvane.Runtime.Render.Wrappers;
using Corvane.Runtime.World.Animators;
using Corvane.Runtime.World.Combat;
using Corvane.Testing;

namespace Corvane.Runtime.Tests.World.Combat;

/// <summary>The scene-fade trigger over a group of scenery and the main camera's vertical fog.</summary>
public sealed class SceneFadeTests
{
    /// <summary>
    /// The fog's colour before a fade, compared exactly afterwards to show that the fog got back
    /// its own value.
    /// </summary>
    private static readonly Color fogColor = new(0.2f, 0.4f, 0.8f);

    /// <summary>
    /// xUnit makes a new instance for each test, so the keywords are initialized before a test body
    /// compares them.
    /// </summary>
    public SceneFadeTests() => ShaderKeywordExtensions.Initialize();

    /// <summary>An actor whose event "fade" starts a scene fade of the default settings.</summary>
    private static SceneObject Fader()
    {
        // The trigger gives only its event name, so colour and timing come from the defaults; the
        // tests read the colour from the trigger instead of repeating it.
        var json = """
            {"root": {"name": "Fader", "components": [{"type": "Animator"},
              {"type": "ActorTriggers", "fields": {"sceneFades": [{"eventName": "fade"}]}}]}}
            """;
        return EngineObject.Instantiate(ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "fader.prefab").Value!);
    }

    /// <summary>
    /// Dispatches the event directly, so no clip or controller has to play. The template lists no
    /// AnimatorEventDispatcher, so one must have come with the components it does list, or this
    /// fails on null.
    /// </summary>
    private static void Raise(SceneObject actor) =>
        actor.Get<AnimatorEventDispatcher>()!.DispatchEvent("fade", "", default(AnimatorStateInfo));

    private static VerticalFog FoggyMainCamera(Camera camera)
    {
        camera.SceneObject.Tag = "MainCamera";
        var fog = camera.SceneObject.Add<VerticalFog>();
        fog.Color = fogColor;
        return fog;
    }

    private static CorvaneRenderer Scenery(MeshRenderer renderer)
    {
        // The renderer is put under the group before its wrapper is added, so the wrapper is below
        // SceneRenderers from its first moment.
        var group = new SceneObject("Scenery").Add<SceneRenderers>();
        renderer.Transform.SetParent(group.Transform);
        var wrapper = renderer.SceneObject.Add<CorvaneRenderer>();
        wrapper.Materials = [renderer.SharedMaterial];
        return wrapper;
    }

    [Fact]
    public void A_fade_tints_the_scenery_and_the_fog_holds_then_restores_both_and_one_runs_at_a_time()
    {
        using var engine = new TestEngine(step: 0.05f);
        var fog = FoggyMainCamera(new SceneObject("Main Camera").Add<Camera>());
        var wrapper = Scenery(new SceneObject("Rock").Add<MeshRenderer>());
        var (fader, other) = (Fader(), Fader());
        var fade = fader.Get<ActorTriggers>()!.SceneFades[0];

        Raise(fader);
        // Raised while the first fade runs; the second actor's trigger must stay idle, which is
        // checked below.
        Raise(other);
        // No frame has passed yet: the event itself switches the keywords on.
        Assert.True(wrapper.HasKeyword(ShaderKeywordExtensions.MainColor) && wrapper.HasKeyword(ShaderKeywordExtensions.TintColor));
        // Half a second is enough for the tint to reach the full fade colour, so the vectors can
        // be compared exactly.
        engine.Advance(0.5f);

        Assert.Equal((Vector4)fade.Color, wrapper.PropertyBlock.GetVector("_MainColor"));
        Assert.Equal((Vector4)fade.Color, wrapper.PropertyBlock.GetVector("_TintColor"));
        Assert.NotEqual(fogColor, fog.Color);
        Assert.True(other.Get<ActorTriggers>()!.SceneFades[0] is { IsRunning: false });
        // Now 2.6 s after the event, past the end of a default fade.
        engine.Advance(2.1f);

        Assert.False(ActorTriggerSceneFade.IsFading);
        Assert.False(wrapper.HasKeyword(ShaderKeywordExtensions.MainColor));
        // An empty block shows that the colours were taken out, not overwritten with neutral ones.
        Assert.True(wrapper.PropertyBlock.IsEmpty);
        Assert.Equal(fogColor, fog.Color);
    }

    [Fact]
    public void An_actor_destroyed_in_its_fade_restores_the_scenery_and_lets_the_next_fade_start()
    {
        using var engine = new TestEngine(step: 0.05f);
        var fog = FoggyMainCamera(new SceneObject("Main Camera").Add<Camera>());
        var wrapper = Scenery(new SceneObject("Rock").Add<MeshRenderer>());
        var fader = Fader();

        Raise(fader);
        engine.Advance(0.3f);
        // At 0.3 s the fade is still under way (the test above finds it tinting at 0.5 s), so the
        // restore can only come from the destruction. The frame after it lets the destruction take
        // effect.
        EngineObject.Destroy(fader);
        engine.Frame();

        Assert.False(ActorTriggerSceneFade.IsFading);
        Assert.False(wrapper.HasKeyword(ShaderKeywordExtensions.TintColor));
        Assert.Equal(fogColor, fog.Color);
        var next = Fader();
        Raise(next);
        Assert.True(next.Get<ActorTriggers>()!.SceneFades[0].IsRunning);
        // Ends the second fade too, so that the static fading state does not reach the next test.
        EngineObject.Destroy(next);
        engine.Frame();
    }

    [GraphicsFact]
    public void The_tint_shows_on_the_scenery_s_pixels_and_goes_again()
    {
        using var scene = new RenderScene();
        RenderSettings.AmbientLight = Color.White;
        FoggyMainCamera(scene.Camera);
        var material = RenderScene.Lit(Color.Red);
        Scenery(RenderScene.Add(PrimitiveMeshes.Quad(), material, new Vector3(0, 0, 2)));
        var before = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);
        var fader = Fader();

        Raise(fader);
        // One second in, the fade holds; two more seconds take it past its end.
        scene.Host.Advance(1f);
        var held = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);
        scene.Host.Advance(2f);
        var after = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        // Red only has to fall below half, which does not tie the test to the exact tint; the
        // pixel after the fade must match the first one exactly.
        Assert.True(held.R < before.R / 2, $"{held} against {before}");
        Assert.Equal(before, after);
        EngineObject.Destroy(fader);
    }
}
