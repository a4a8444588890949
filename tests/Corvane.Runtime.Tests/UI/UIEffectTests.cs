/*
 * Checks particle effects and the grey look under a panel canvas at sorting order 100. Effect
 * builds an inactive holder with its renderers in place; activating it lets the UIEffect gather
 * them, so options such as the order offset are set first. Under adds UI children to a parent that
 * already exists. The tests then read sorting orders, cloned materials, particle time or image
 * materials.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Particles;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.UI.Embedding;
using Corvane.Runtime.UI.Ordering;

namespace Corvane.Runtime.Tests.UI;

/// <summary>Particle effects and grey looks inside a panel at sorting order 100.</summary>
public sealed class UIEffectTests : IDisposable
{
    private readonly TestEngine engine = new(settings: PanelLayers.Settings);
    private readonly Canvas panel;
    private readonly Shader unlit = Shader.Find("Corvane/Unlit")!;

    public UIEffectTests()
    {
        panel = new SceneObject("Panel").Add<Canvas>();
        panel.SceneObject.Add<CanvasScaler>();
        panel.SortingOrder = 100;
    }

    public void Dispose() => engine.Dispose();

    private static T Under<T>(Component parent, string name) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Add<RectTransform>().SetParent(parent.Transform, keepWorldPose: false);
        return obj.Add<T>();
    }

    /// <summary>An effect object with renderers of the given authored orders, made before the effect wakes.</summary>
    private (UIEffect Effect, MeshRenderer[] Renderers) Effect(params int[] orders)
    {
        var holder = new SceneObject("Effect");
        holder.Add<RectTransform>().SetParent(panel.Transform, keepWorldPose: false);
        holder.SetActive(false);
        var renderers = orders.Select(order =>
        {
            var part = new SceneObject("Part");
            part.Transform.SetParent(holder.Transform, keepWorldPose: false);
            var renderer = part.Add<MeshRenderer>();
            renderer.SharedMaterial = new Material(unlit);
            renderer.SortingOrder = order;
            return renderer;
        }).ToArray();
        var effect = holder.Add<UIEffect>();
        return (effect, renderers);
    }

    [Fact]
    public void Renderers_keep_their_authored_order_from_one_above_the_panel_shifted_by_the_offset()
    {
        var (effect, renderers) = Effect(0, 0, 3);
        effect.orderOffset = 1000;
        effect.SceneObject.SetActive(true);
        // Made after the effect woke, so it is not among the renderers gathered, and its order of
        // 7 must stay untouched.
        var late = Under<MeshRenderer>(effect, "Late");
        late.SortingOrder = 7;

        var inc = 0;
        effect.SetOverrideOrder(101, 60, 159, ref inc);
        // The authored orders 0, 0 and 3 become 101, 101 and 102: equal orders stay equal and the
        // gap closes. The offset of 1000 is added on top, and the counter rises by one for the
        // second distinct order, not by the offset.
        Assert.Equal([1101, 1101, 1102], renderers.Select(r => r.SortingOrder));
        Assert.Equal(1, inc);
        Assert.Equal(7, late.SortingOrder);
        Assert.All(renderers, r => Assert.Equal("UIEffect1", Corvane.Engine.Scenes.Layers.LayerToName(r.SceneObject.Layer)));
    }

    [Fact]
    public void Group_alpha_and_the_depth_test_reach_the_cloned_materials_on_enabling()
    {
        var (plain, others) = Effect(0);
        plain.SceneObject.SetActive(true);
        // Without a canvas group above it, the clone doesn't even get the alpha property.
        Assert.False(MaterialMgr.Instance.GetClonedMaterial(others[0])!.HasProperty("_AlphaMultiplier"));

        var (effect, renderers) = Effect(0);
        // The group is added before the second effect is activated, because enabling is when its
        // alpha is read and written to the clone.
        panel.SceneObject.Add<CanvasGroup>().Alpha = 0.5f;
        effect.isOffZTest = true;
        effect.SceneObject.SetActive(true);

        var clone = MaterialMgr.Instance.GetClonedMaterial(renderers[0])!;
        Assert.Equal(0.5f, clone.GetFloat("_AlphaMultiplier"));
        Assert.Equal(8f, clone.GetFloat("_ZTest"));
    }

    [Fact]
    public void At_a_standing_clock_the_particles_move_by_real_time_a_frame_at_a_time()
    {
        var (effect, _) = Effect();
        var system = Under<ParticleSystem>(effect, "Sparks");
        effect.IsIgnoreTimeScale = true;
        // These frames pass while the effect is still asleep. If they were counted at waking, the
        // particle time would end far above the range.
        engine.Frames(50);
        effect.SceneObject.SetActive(true);
        system.Play();
        // With the scaled clock stopped, the system can advance only by real time.
        Time.Scale = 0f;
        engine.Frames(10);
        // Ten frames may add between 0.015 and 0.025 seconds each, so neither a standing system
        // nor one large jump passes.
        Assert.InRange(system.Time, 0.15f, 0.25f);
    }

    [Fact]
    public void A_grey_panel_skips_its_effects_and_comes_back_to_the_default_materials()
    {
        var grey = panel.SceneObject.Add<UIGrey>();
        var icon = Under<Image>(panel, "Icon");
        var tagged = Under<Image>(panel, "Glow");
        // The tag is what makes the grey look skip this image, and it is set before the first call
        // so that it counts when the images are collected.
        tagged.SceneObject.Tag = "UIEffect";
        var material = new Material(unlit);

        // Asking for grey without a material is refused, and the state stays off.
        grey.SetIsGrey(true, null);
        Assert.False(grey.GetIsGrey());
        grey.SetIsGrey(true, material);
        Assert.Same(material, icon.Material);
        Assert.NotSame(material, tagged.Material);
        grey.SetIsGrey(false, null);
        // Turning grey off needs no material: the icon goes back to the one it had, here the
        // shared default.
        Assert.Same(Graphic.DefaultGraphicMaterial, icon.Material);
    }
}
