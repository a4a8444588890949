/*
 * Exercises small scene components on bare scene objects: display-bound effects, renderer lists,
 * ambient presets, mip bias and an authoring box. Each test builds its objects in code, changes a
 * parent, an active state or a preset, and compares the state read before and after. Many values
 * are read with no frame in between, so the component has to react within the call itself. The
 * engine field must exist before any scene object is made.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.Scenery;
using Corvane.Runtime.Render.Wrappers;
using Corvane.Runtime.UI.Embedding;

namespace Corvane.Runtime.Tests.Render;

/// <summary>The small components that scenes carry.</summary>
public sealed class SceneryComponentTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Limited_effects_show_only_under_a_model_display_and_keep_their_state_until_first_checked()
    {
        var holder = new SceneObject("Effects");
        var effect = new SceneObject("Sparks");
        effect.SetActive(true);
        var limit = holder.Add<LimitSceneEffects>();
        // The null entry stands for an empty slot in the list, which the component has to step
        // over.
        limit.Effects = [effect, null];
        // No display is above the holder yet, and two frames of running must still leave the
        // effect active.
        engine.Frames(2);
        var untouched = effect.ActiveSelf;

        var display = new SceneObject("Display").Add<UI3DDisplay>();
        // The new parent alone triggers the check; the effect's state is read right after each
        // SetParent, with no frame run.
        holder.Transform.SetParent(display.Transform);
        var inside = effect.ActiveSelf;
        holder.Transform.SetParent(null);
        var outside = effect.ActiveSelf;

        Assert.Equal((true, true, false), (untouched, inside, outside));
    }

    [Fact]
    public void The_scene_parts_list_lives_ones_in_waking_order_and_each_looks_its_wrappers_up_once()
    {
        var first = new SceneObject("Town").Add<SceneRenderers>();
        var second = new SceneObject("Fields").Add<SceneRenderers>();
        var child = new SceneObject("House");
        child.Transform.SetParent(first.Transform);
        child.Add<CorvaneRenderer>();
        // Switched off before the list is first read, so the count of 1 shows that inactive
        // children are found as well.
        child.SetActive(false);

        var found = first.Renderers.Length;
        // Added after the first lookup: the list still holds a single entry at the end, which
        // shows that the lookup is not repeated.
        var late = new SceneObject("Barn");
        late.Transform.SetParent(first.Transform);
        late.Add<CorvaneRenderer>();
        EngineObject.DestroyImmediate(second.SceneObject);

        Assert.Equal(1, found);
        Assert.Single(first.Renderers);
        Assert.Equal([first], SceneRenderers.Instances);
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Empty(SceneRenderers.Instances);
    }

    [Fact]
    public void A_light_switch_swaps_the_ambient_preset_and_its_light_groups()
    {
        var lights = new SceneObject("Switch").Add<SceneLightSwitch>();
        var warmGroup = new SceneObject("Lanterns");
        var coolGroup = new SceneObject("Moon");
        lights.Warm.lightGroup = warmGroup;
        lights.Warm.ambientSkyColor = new Color(1f, 0.8f, 0.6f);
        lights.Warm.ambientMode = AmbientMode.Trilight;
        lights.Cool.lightGroup = coolGroup;
        lights.Cool.ambientSkyColor = new Color(0.3f, 0.4f, 0.8f);
        lights.Cool.fog = true;

        lights.ActiveCool();
        var cool = (warmGroup.ActiveSelf, coolGroup.ActiveSelf, RenderSettings.AmbientSkyColor, RenderSettings.Fog);
        // Warm never sets fog, so going back to it must also turn off the fog that Cool turned on.
        lights.ActiveWarm();

        Assert.Equal((false, true, new Color(0.3f, 0.4f, 0.8f), true), cool);
        Assert.Equal((true, false), (warmGroup.ActiveSelf, coolGroup.ActiveSelf));
        Assert.Equal((AmbientMode.Trilight, new Color(1f, 0.8f, 0.6f), false),
            (RenderSettings.AmbientMode, RenderSettings.AmbientSkyColor, RenderSettings.Fog));
    }

    [Fact]
    public void A_mip_bias_holds_while_its_control_is_enabled_and_an_authoring_box_removes_itself()
    {
        var texture = new Texture2D(4, 4);
        var holder = new SceneObject("Terrain");
        // The holder is inactive while the control is added, so that the textures are in place
        // before it is first enabled. Enabling then gives a bias of -1, and disabling gives back
        // 0.
        holder.SetActive(false);
        var control = holder.Add<MipmapControl>();
        control.Textures = [texture, null];
        holder.SetActive(true);
        var enabled = texture.MipMapBias;
        control.Enabled = false;

        var box = new SceneObject("Box").Add<DrawColorBoxColider>();
        engine.Frame();

        Assert.Equal((-1f, 0f), (enabled, texture.MipMapBias));
        Assert.True(box.IsMissing);
    }
}
