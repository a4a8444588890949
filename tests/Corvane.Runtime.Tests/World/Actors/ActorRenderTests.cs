/*
 * Checks what an actor render leaves on its renderers: the quality variant, the post effect
 * values, the layers and the main texture. Each test builds a render from fixture items, calls its
 * setters and reads the renderers back, mostly through SharedMaterial. Shared variants keep their
 * plain name while copies end in "(Instance)", and the tests use this, or object identity, to tell
 * them apart. Effects live on copies, so a change of material has to write them again.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Render;
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.World.Actors.Attach;
using Corvane.Runtime.World.Actors.Looks;
using static Corvane.Runtime.Tests.World.Actors.ActorFixture;

namespace Corvane.Runtime.Tests.World.Actors;

/// <summary>The actor render's material switching, post effects, layers and texture swaps, as its renderers see them.</summary>
public sealed class ActorRenderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees scene objects from
    /// another's engine. The layer table is passed in because the shadow and culling test compares
    /// layers by their GameLayers values.
    /// </summary>
    private readonly TestEngine engine = new(settings: WorldScene.LayerTable);

    public void Dispose() => engine.Dispose();

    private static Renderer First(ActorRender render) => render.GetRenderers()[0]!;

    [Fact]
    public void A_quality_picks_its_variant_once_and_values_outside_zero_to_three_change_nothing()
    {
        var render = Actor(actor => Item(Part(actor, Vector3.Zero)));
        var renderer = First(render);

        render.SetMaterialQuality(2);
        Assert.Equal("high", renderer.SharedMaterial!.Name);

        // A second switch to the same quality would destroy the copy and the keyword written on it.
        MaterialMgr.Instance.GetClonedMaterial(renderer)!.EnableKeyword("MARK");
        // The repeated 2 and the out-of-range 4 and -1 must all leave the marked copy in place and
        // the stored quality at 2.
        render.SetMaterialQuality(2);
        render.SetMaterialQuality(4);
        render.SetMaterialQuality(-1);

        Assert.True(renderer.SharedMaterial!.IsKeywordEnabled("MARK"));
        Assert.Equal(2, render.GetMaterialQuality());

        render.SetMaterialQuality(1);
        Assert.Equal("ui", renderer.SharedMaterial!.Name);
        render.SetMaterialQuality(3);
        Assert.Equal("low", renderer.SharedMaterial!.Name);
    }

    /// <summary>
    /// Quality 0 and 2 share the "high" variant. Quality 3 leaves a single material, so the extra
    /// one has to be removed and not just hidden.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "high", "glow" })]
    [InlineData(1, new[] { "ui", "glow" })]
    [InlineData(2, new[] { "high", "glow" })]
    [InlineData(3, new[] { "low" })]
    public void The_extra_material_is_drawn_second_at_every_quality_but_the_low_one(int quality, string[] names)
    {
        var render = Actor(actor => Item(Part(actor, Vector3.Zero), extra: Lit(Color.Blue, "glow")));

        render.SetMaterialQuality(quality);

        Assert.Equal(names, First(render).SharedMaterials.Select(material => material!.Name));
    }

    [Fact]
    public void Gray_is_written_again_after_a_quality_switch_and_multi_color_written_last_wins()
    {
        var render = Actor(actor => Item(Part(actor, Vector3.Zero)), actor => Item(Part(actor, Vector3.One)));
        render.SetMaterialQuality(2);
        render.SetIsGray(true);

        // The switch replaces the materials that carried the gray values, so they must be written
        // onto new copies, on both renderers and not only the first.
        render.SetMaterialQuality(3);
        foreach (var renderer in render.GetRenderers())
        {
            Assert.Equal("low (Instance)", renderer!.SharedMaterial!.Name);
            Assert.True(renderer.SharedMaterial.IsKeywordEnabled("ENABLE_POST_EFFECT"));
            Assert.Equal(1f, renderer.SharedMaterial.GetFloat("_PostEffectType"));
        }

        // Gray stays on, so both effects now compete for the same two properties. After the switch
        // type 2 stands in place of gray's 1, and the colour arrives as the vector (0, 1, 0, 1).
        render.SetIsMultiColor(true, new Color(0f, 1f, 0f, 1f));
        render.SetMaterialQuality(2);
        var copy = First(render).SharedMaterial!;
        Assert.Equal(2f, copy.GetFloat("_PostEffectType"));
        Assert.Equal(new Vector4(0f, 1f, 0f, 1f), copy.GetVector("_PostEffectParam"));

        // Gray off switches the one keyword off, though multi-colour still wants it.
        render.SetIsGray(false);
        Assert.All(render.GetRenderers(), r => Assert.False(r!.SharedMaterial!.IsKeywordEnabled("ENABLE_POST_EFFECT")));
    }

    [Fact]
    public void An_override_shows_at_every_quality_without_the_post_effects_until_it_is_cleared()
    {
        var render = Actor(actor => Item(Part(actor, Vector3.Zero)));
        var overriding = Lit(Color.Yellow, "override");
        render.SetIsGray(true);

        render.SetRenderOverrideMaterial(overriding);
        render.SetMaterialQuality(3);
        // The renderer holds the override object itself, not a copy. Writing gray to it would
        // change the caller's material, hence the check that its keyword stays off.
        Assert.Same(overriding, First(render).SharedMaterial);
        Assert.False(overriding.IsKeywordEnabled("ENABLE_POST_EFFECT"));

        // Clearing brings in the quality chosen while the override was showing, 3, and writes the
        // gray that was set before it.
        render.SetRenderOverrideMaterial(null);
        Assert.Equal("low (Instance)", First(render).SharedMaterial!.Name);
        Assert.True(First(render).SharedMaterial!.IsKeywordEnabled("ENABLE_POST_EFFECT"));
    }

    [Fact]
    public void Shadow_casting_spares_marked_items_while_unculling_puts_every_renderer_on_the_shadow_layer()
    {
        var render = Actor(actor => Item(Part(actor, Vector3.Zero)), actor => Item(Part(actor, Vector3.One),
            notCastShadow: true));
        // The lambda reads the layers afresh on each call, in renderer order: the unmarked item
        // first, the one marked notCastShadow second.
        var layers = () => render.GetRenderers().Select(r => r!.SceneObject.Layer).ToArray();

        render.SetIsCastShadow(true);
        Assert.Equal([GameLayers.CastShadow, GameLayers.Default], layers());

        render.SetIsCulled(true);
        Assert.Equal([GameLayers.Invisible, GameLayers.Invisible], layers());
        // The marked item was on Default before culling but comes back on CastShadow: unculling
        // does not look at the mark.
        render.SetIsCulled(false);
        Assert.Equal([GameLayers.CastShadow, GameLayers.CastShadow], layers());
        // Guards the comparisons above against passing merely because Invisible has the value -1.
        Assert.NotEqual(-1, GameLayers.Invisible);
    }

    [Fact]
    public void Culling_switches_the_attach_spots_off_and_unculling_reports_them_live_again()
    {
        var boot = new SceneObject("Boot").Add<EventDispatcher>();
        var render = Actor(actor =>
        {
            // The spot is hung under the actor while its item is being made, so it is already in
            // the hierarchy when the render is asked for its attach effects.
            var spot = new SceneObject("Spot");
            spot.Transform.SetParent(actor.Transform);
            spot.Add<GameObjectAttach>();
            return Item(Part(actor, Vector3.Zero));
        });
        var spot = render.GetAllAttachEffects().Single();
        engine.Frame();

        render.SetIsCulled(true);
        Assert.True(spot.IsSceneOptimize());
        render.SetIsCulled(false);

        Assert.False(spot.IsSceneOptimize());
        Assert.NotNull(boot);
    }

    [Fact]
    public void Resetting_the_main_texture_after_two_swaps_restores_the_one_from_before_the_first()
    {
        var render = Actor(actor => Item(Part(actor, Vector3.Zero)));
        var authored = new Engine.Graphics.Textures.Texture2D(2, 2);
        // The texture is put on the renderer's copy before any swap, which makes it the one that a
        // reset has to find.
        MaterialMgr.Instance.GetClonedMaterial(First(render))!.MainTexture = authored;

        render.SetMainTexture(new Engine.Graphics.Textures.Texture2D(2, 2));
        // The second swap must not overwrite the saved texture, or the reset would bring back the
        // first replacement.
        render.SetMainTexture(new Engine.Graphics.Textures.Texture2D(2, 2));
        render.ResetMainTexture();

        Assert.Same(authored, First(render).SharedMaterial!.MainTexture);
    }

    [Fact]
    public void Each_render_effect_is_made_once_with_the_list_of_its_time()
    {
        var render = Actor(actor => Item(Part(actor, Vector3.Zero)));
        var noise = new Engine.Graphics.Textures.Texture2D(2, 2);

        render.PlayDissolveEffect(noise);
        var first = render.GetRenderEffect(ActoRenderEffectType.DissolveEffect);
        // Playing again has to reuse the effect object, so state that callers hold through
        // GetRenderEffect stays current.
        render.PlayDissolveEffect(noise);

        Assert.Same(first, render.GetRenderEffect(ActoRenderEffectType.DissolveEffect));
        // A value without an effect gives null and does not throw.
        Assert.Null(render.GetRenderEffect((ActoRenderEffectType)7));
        Assert.Equal(3f, First(render).SharedMaterial!.GetFloat("_PostEffectType"));
    }

    [Fact]
    public void Items_of_a_renderer_take_new_variants_without_a_switch_and_the_animator_comes_from_its_cull()
    {
        var render = Actor(actor => Item(Part(actor, Vector3.Zero)));
        var replacement = Lit(Color.Cyan, "part high");

        // Only the variant used at quality 0 is replaced. The renderer goes on showing "authored"
        // until a quality is set, since UpdateRender stores the variants without applying them.
        render.UpdateRender(First(render), null, null, replacement, null);
        Assert.Equal("authored", First(render).SharedMaterial!.Name);
        render.SetMaterialQuality(0);

        Assert.Same(replacement, First(render).SharedMaterial);
        Assert.Same(render.GetAnimatorCull(), render.SceneObject.Get<Runtime.Render.Culling.AnimatorCull>());
        Assert.Null(render.GetAnimator());
        // One plain part counts as a mesh renderer only, so the skinned list is empty and not
        // null.
        Assert.Single(render.GetMeshRenderers());
        Assert.Empty(render.GetSkinnedMeshRenderers());
    }
}
