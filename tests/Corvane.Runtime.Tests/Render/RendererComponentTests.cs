/*
 * Checks components that write materials and sorting orders onto renderers. The material tests
 * build an object from a JSON template through Instantiate, where asset names resolve to the
 * test's own stone, moss and bark, so results can be compared by reference. The sorting tests
 * build a small hierarchy in code with Child and either read the orders straight back or let
 * TestEngine run frames first. Where a CorvaneRenderer sits beside the mesh renderer, the expected
 * materials are read from it instead.
 */
using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.Components;
using Corvane.Runtime.Render.Wrappers;

namespace Corvane.Runtime.Tests.Render;

/// <summary>The components that content puts on objects to set materials and draw order.</summary>
public sealed class RendererComponentTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so these objects are not shared
    /// between cases. They are created before the test body starts its TestEngine.
    /// </summary>
    private readonly Material stone = new(Shader.Find("Corvane/Unlit")!) { Name = "Stone" };
    private readonly Material moss = new(Shader.Find("Corvane/Unlit")!) { Name = "Moss" };
    private readonly Texture2D bark = new(2, 2) { Name = "Bark" };

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_batch_renderer_gives_its_object_a_private_copy_with_its_own_texture(bool wrapped, bool textured)
    {
        using var engine = new TestEngine();
        // The fragment brings its own leading comma, and the wrapper below its trailing one, so
        // leaving either out still gives valid JSON.
        var texture = textured ? """, "mainTexture": {"asset": "bark"}""" : "";
        var wrapper = wrapped ? """{"type": "CorvaneRenderer"},""" : "";
        var made = Instantiate($$$"""
            {"root": {"components": [{"type": "MeshFilter"}, {"type": "MeshRenderer"}, {{{wrapper}}}
              {"type": "BatchRenderer", "fields": {"templateMaterial": {"asset": "stone"}{{{texture}}} }}]}}
            """);
        // A second object from the same template and texture, without the wrapper. Its material
        // must be another instance, which shows that copies are not shared between objects.
        var again = Instantiate($$$"""
            {"root": {"components": [{"type": "MeshFilter"}, {"type": "MeshRenderer"},
              {"type": "BatchRenderer", "fields": {"templateMaterial": {"asset": "stone"}{{{texture}}} }}]}}
            """);

        // SingleOrDefault gives null for an empty list and throws on more than one entry, so a
        // stray second material fails the test as well.
        var copy = wrapped ? made.Get<CorvaneRenderer>()!.Materials?.SingleOrDefault() : made.Get<MeshRenderer>()!.SharedMaterial;

        if (!textured)
        {
            // Without a texture no copy is made, and the template itself is not assigned either.
            Assert.Null(copy);
            return;
        }

        Assert.NotSame(stone, copy);
        Assert.NotSame(again.Get<MeshRenderer>()!.SharedMaterial, copy);
        Assert.Same(bark, copy!.MainTexture);
        Assert.Equal("Stone:Bark (Texture2D)", copy.Name);
        Assert.Equal(HideFlags.HideAndDontSave, copy.HideFlags);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_material_switcher_activates_a_record_by_index_or_exact_name(bool wrapped)
    {
        using var engine = new TestEngine();
        // The switcher refers to the mesh renderer by id 2 in both cases; with a wrapper present
        // the materials must still end up on the wrapper.
        var wrapper = wrapped ? """{"type": "CorvaneRenderer", "id": 3},""" : "";
        var made = Instantiate($$$"""
            {"root": {"components": [{"type": "MeshFilter"}, {"type": "MeshRenderer", "id": 2}, {{{wrapper}}}
              {"type": "MaterialSwitcher", "fields": {"renderer": {"ref": 2}, "materials": [
                {"name": "dry", "materials": [{"asset": "stone"}]},
                {"name": "wet", "materials": [{"asset": "moss"}, {"asset": "stone"}]}]}}]}}
            """);
        var switcher = made.Get<MaterialSwitcher>()!;
        Material?[]? Current() =>
            wrapped ? made.Get<CorvaneRenderer>()!.Materials : made.Get<MeshRenderer>()!.SharedMaterials;

        // Two records give the valid indices 0 and 1, so -1 and 2 fall just outside, and "Wet"
        // differs from "wet" only in case. All three calls must change nothing and throw nothing.
        switcher.Switch(-1);
        switcher.Switch(2);
        switcher.Switch("Wet");
        var untouched = Current();
        switcher.Switch("wet");
        var wet = Current();
        switcher.Switch(0);

        Assert.True(untouched is null or []);
        Assert.Equal([moss, stone], wet);
        // Going from two materials to one must shorten the list, not just replace its first entry.
        Assert.Equal([stone], Current());
    }

    [Fact]
    public void A_sorting_order_overrider_sets_every_renderer_below_it_inactive_ones_too()
    {
        using var engine = new TestEngine();
        var root = new SceneObject("Root");
        var (first, second) = (Child(root, 5), Child(root, 7));
        // Switched off before the overrider is added, so a search that skips inactive objects
        // would leave this one at 7.
        second.SceneObject.SetActive(false);

        var overrider = root.Add<SortingOrderOverrider>();
        overrider.SortingOrder = 40;

        // No frame runs after the order is set, so the renderers must already carry it.
        Assert.Equal((40, 40), (first.SortingOrder, second.SortingOrder));
    }

    [Fact]
    public void A_sorting_render_order_adds_its_offset_to_the_first_renderers_order_every_frame()
    {
        using var engine = new TestEngine();
        var root = new SceneObject("Root");
        var (first, second) = (Child(root, 5), Child(root, 9));
        var sorting = root.Add<SortingRenderOrder>();
        sorting.SortingOrder = 10;
        engine.Advance(1.1f);

        // Overwrites the applied order to show that it is written again. The result is 5 + 10 =
        // 15, from the order the first renderer began with; reading the 0 back would give 10. The
        // second renderer gets 15 too, not 9 + 10 = 19.
        first.SortingOrder = 0;
        engine.Frame();

        Assert.Equal((15, 15), (first.SortingOrder, second.SortingOrder));
    }

    [Fact]
    public void A_sorting_render_order_made_before_its_renderers_finds_them_at_the_first_check()
    {
        using var engine = new TestEngine();
        var root = new SceneObject("Root");
        var sorting = root.Add<SortingRenderOrder>();
        sorting.SortingOrder = 10;
        engine.Frame();
        var late = Child(root, 5);

        // The late renderer keeps its 5 after an advance of 0.5 and has 5 + 10 = 15 once the total
        // reaches 1.1, so the search for renderers runs at intervals, not in each frame.
        engine.Advance(0.5f);
        var beforeCheck = late.SortingOrder;
        engine.Advance(0.6f);

        Assert.Equal((5, 15), (beforeCheck, late.SortingOrder));
    }

    private static MeshRenderer Child(SceneObject parent, int order)
    {
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        child.Add<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
        var renderer = child.Add<MeshRenderer>();
        renderer.SortingOrder = order;
        return renderer;
    }

    private SceneObject Instantiate(string json)
    {
        // Read errors are asserted first, so a mistake in a test's JSON shows up here and not as a
        // missing component later.
        var result = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "test.prefab", new Assets(this));
        Assert.Empty(result.Errors);
        return result.Value!.Instantiate();
    }

    private sealed class Assets(RendererComponentTests owner) : IAssetResolver
    {
        public EngineObject? Resolve(string path, Type type) => path switch
        {
            "stone" => owner.stone,
            "moss" => owner.moss,
            "bark" => owner.bark,
            _ => null,
        };
    }
}
