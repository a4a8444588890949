/*
 * Checks what a "step" event does through an actor's footstep triggers: a sound, a puff of dust
 * and a print on the ground. CombatFixture supplies the booted content and the pooled sound, while
 * the local Assets dictionary resolves the material, footprint and dust that the template names
 * directly. Step raises the event, and the tests look for the resulting objects in the scene.
 */
using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.Footprints;
using Corvane.Runtime.Services.Audio;
using Corvane.Runtime.World.Animators;
using Corvane.Runtime.World.Effects;

namespace Corvane.Runtime.Tests.World.Combat;

public sealed class FootstepTests : IDisposable
{
    private readonly CombatFixture combat = new();
    private readonly Assets assets = new();

    /// <summary>
    /// Order matters: reading "print.asset" resolves "print.mat" through the same dictionary, so
    /// the material has to be stored first.
    /// </summary>
    public FootstepTests()
    {
        assets["print.mat"] = new Material(Shader.Find("Corvane/Unlit")!) { Name = "print" };
        assets["print.asset"] = ContentFiles.ReadDataAsset("""
            {"type": "Footprint", "fields": {"material": {"asset": "print.mat"}}}
            """u8, "print.asset", assets).Value!;
        assets["dust.prefab"] = ContentFiles.ReadTemplate("""
            {"root": {"name": "Dust", "components": [{"type": "EffectControl", "fields": {"duration": 0.2, "fadeout": 0}}]}}
            """u8, "dust.prefab").Value!.Root;
    }

    public void Dispose() => combat.Dispose();

    /// <summary>
    /// Footsteps need nothing from the animator state, so an empty one will do.
    /// </summary>
    private static void Step(SceneObject actor) =>
        actor.Get<AnimatorEventDispatcher>()!.DispatchEvent("step", "", default(AnimatorStateInfo));

    [Fact]
    public void A_step_without_a_foot_only_sounds_at_the_actor()
    {
        var actor = combat.Actor($$$"""
            {"type": "ActorTriggers", "fields": {"footsteps": [
              {"eventName": "step", "audioAsset": {{{CombatFixture.IdText("beep.asset")}}} }]} }
            """);

        Step(actor);
        // Once the sound has started, the step has been handled, so the missing print and dust
        // below are not just late.
        combat.FramesUntil(() => AudioManager.Instance.ControllerCount == 1);

        Assert.Null(SceneObject.Find("Footprint: print"));
        Assert.DoesNotContain(SceneObject.FindComponents<EffectControl>(), e => e.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_step_puffs_dust_at_the_foot_and_prints_the_ground_below_it_along_the_actor()
    {
        WorldScene.Ground();
        var actor = combat.Actor("""
            {"type": "ActorTriggers", "fields": {"footsteps": [{"eventName": "step", "footNode": {"ref": 2},
              "footprint": {"asset": "print.asset"}, "footsetpDust": {"asset": "dust.prefab"}}]}}
            """, new Vector3(0, 0.5f, 0), assets: assets);
        combat.Engine.Frame();

        Step(actor);
        // No frame runs between the step and these lookups: dust and print must both exist when
        // the dispatch returns.
        var dust = SceneObject.FindComponents<EffectControl>().Single(e => e.SceneObject.ActiveInHierarchy);
        var prints = SceneObject.Find("Footprint: print")!.Get<MeshFilter>()!.SharedMesh!;

        Assert.Equal(actor.Transform.Find("Hand")!.Position, dust.Transform.Position);
        // The foot is at (0.5, 1.5, 0), the actor's height of 0.5 plus the hand's 1. The print's
        // first corner lies 0.075 to its side and 0.25 ahead along the actor, at height 0.02, just
        // above the ground instead of at the foot.
        Assert.Equal(new Vector3(0.5f - 0.075f, 0.02f, 0.25f), prints.Vertices[0]);
        // The dust lasts 0.2 s with no fade-out, so it is inactive by now.
        combat.Engine.Advance(0.5f);
        Assert.False(dust.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, CombatFixture.SpawnedOut());
    }

    /// <summary>
    /// A path that was not stored resolves to null, and the requested type is ignored, so keys must
    /// match the template text exactly.
    /// </summary>
    private sealed class Assets : Dictionary<string, EngineObject>, Engine.Assets.IAssetResolver
    {
        public EngineObject? Resolve(string path, Type type) => TryGetValue(path, out var found) ? found : null;

        public string? PathOf(EngineObject asset) => null;
    }
}
