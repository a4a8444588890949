/*
 * Checks how MaterialMgr gives a renderer its own material clones, remembers the shared materials
 * they came from and later puts those back or replaces them. The Renderer helper builds an object
 * with a given number of distinct shared materials; a test clones them through the manager,
 * changes something and looks at which materials sit on the renderer and which are destroyed.
 * Shared materials must outlive their clones in these exchanges. Destruction is checked after a
 * frame has run, and sync tests also depend on registering before the shared material is edited.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.Materials;

namespace Corvane.Runtime.Tests.Render;

public sealed class MaterialMgrTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the shader is looked up before the
    /// test body creates its engine.
    /// </summary>
    private readonly Shader unlit = Shader.Find("Corvane/Unlit")!;

    [Fact]
    public void Cloning_and_resuming_leaves_the_shared_materials_alive_and_every_clone_destroyed()
    {
        using var engine = new TestEngine();
        var manager = new MaterialMgr();
        var (renderer, shared) = Renderer(3);

        // Cloning slot 0 alone and then the whole array must reuse the first clone; a second one
        // would leave the first without an owner.
        var single = manager.GetClonedMaterial(renderer);
        var clones = manager.GetClonedMaterials(renderer);
        // Asked while the clones are on the renderer, so the answer has to come from the manager's
        // memory and not from the renderer's slots.
        var remembered = manager.GetSharedMaterials(renderer);
        manager.ResumeSharedMaterials(renderer);
        // The frame runs before the checks so that a destroy put off until the frame's end has
        // taken effect.
        engine.Frame();

        Assert.Same(single, clones[0]);
        Assert.Equal(shared, remembered);
        Assert.Same(shared[0], manager.GetSharedMaterial(renderer));
        Assert.Equal(shared, renderer.SharedMaterials);
        Assert.All(clones, clone => Assert.True(clone.IsMissing));
        Assert.All(shared, material => Assert.False(material.IsMissing));
    }

    [GraphicsFact]
    public void A_tinted_clone_draws_until_resumed_and_then_the_shared_material_draws_again()
    {
        using var scene = new RenderScene();
        var manager = new MaterialMgr();
        var shared = RenderScene.Unlit(Color.Red);
        var renderer = RenderScene.Add(PrimitiveMeshes.Quad(), shared, new Vector3(0, 0, 2));

        var clone = manager.GetClonedMaterials(renderer)[0]!;
        // The tint goes on the clone only. If it reached the shared material, the picture after
        // resuming would stay green.
        clone.Color = Color.Green;
        var tinted = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);
        manager.ResumeSharedMaterials(renderer);
        var resumed = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        Assert.Equal(new Color32(0, 255, 0, 255), tinted);
        Assert.Equal(new Color32(255, 0, 0, 255), resumed);
        Assert.True(clone.IsMissing);
        Assert.False(shared.IsMissing);
    }

    [Fact]
    public void Setting_one_shared_material_leaves_one_slot_and_an_empty_array_changes_nothing()
    {
        using var engine = new TestEngine();
        var manager = new MaterialMgr();
        var (renderer, shared) = Renderer(3);
        var clones = manager.GetClonedMaterials(renderer);
        var replacement = new Material(unlit) { Name = "Replacement" };

        // An empty array is ignored and does not clear the slots, so the clones must still be in
        // place and alive here.
        manager.SetSharedMaterials(renderer, []);
        var untouched = renderer.SharedMaterials;
        // One material replaces the whole array: three slots become one, and the clones of the
        // dropped slots are destroyed with the first.
        manager.SetSharedMaterial(renderer, replacement);
        engine.Frame();

        Assert.Equal(clones, untouched);
        Assert.Equal([replacement], renderer.SharedMaterials);
        Assert.All(clones, clone => Assert.True(clone.IsMissing));
        Assert.All(shared, material => Assert.False(material.IsMissing));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Replacing_the_materials_of_a_renderer_cloned_singly_destroys_its_clone(bool asArray)
    {
        using var engine = new TestEngine();
        var manager = new MaterialMgr();
        var (renderer, shared) = Renderer(2);
        // Only slot 0 has a clone here, a state that both ways of replacing materials must clean
        // up. The array form keeps shared[1] in the second slot.
        var clone = manager.GetClonedMaterial(renderer);
        var replacement = new Material(unlit) { Name = "Replacement" };

        if (asArray)
            manager.SetSharedMaterials(renderer, [replacement, shared[1]]);
        else
            manager.SetSharedMaterial(renderer, replacement);
        engine.Frame();

        Assert.True(clone.IsMissing);
        Assert.Same(replacement, renderer.SharedMaterial);
        Assert.All(shared, material => Assert.False(material.IsMissing));
    }

    [Fact]
    public void Clones_take_back_the_queue_and_keywords_of_the_shared_material_they_came_from()
    {
        using var engine = new TestEngine();
        var manager = new MaterialMgr();
        var (renderer, shared) = Renderer(1);
        // Set before cloning, so these are the values the clone has to return to.
        shared[0].RenderQueue = 2100;
        shared[0].EnableKeyword("_EMISSION");
        var clone = manager.GetClonedMaterials(renderer)[0]!;
        clone.RenderQueue = 3100;
        clone.ShaderKeywords = ["ENABLE_RIM"];

        // Works on the clone in place: the queue goes from 3100 back to 2100, and the keyword list
        // is replaced, not merged, so ENABLE_RIM is gone.
        manager.ResumeMaterialsKeywordsAndRenderQueue(renderer);

        Assert.Equal(2100, clone.RenderQueue);
        Assert.Equal(["_EMISSION"], clone.ShaderKeywords);
    }

    [Fact]
    public void Each_update_forgets_one_destroyed_renderer()
    {
        using var engine = new TestEngine();
        var manager = new MaterialMgr();
        var (first, _) = Renderer(1);
        var (second, _) = Renderer(1);
        manager.GetClonedMaterials(first);
        manager.GetClonedMaterials(second);
        // Destroyed at once, so both renderers are already gone when Update first runs and no
        // frame is needed between.
        EngineObject.DestroyImmediate(first.SceneObject);
        EngineObject.DestroyImmediate(second.SceneObject);

        // One call drops one entry: two remembered renderers become one, then none. Cleaning up
        // after many destroyed renderers therefore takes as many updates.
        manager.Update();
        var afterOne = manager.RememberedCount;
        manager.Update();

        Assert.Equal((1, 0), (afterOne, manager.RememberedCount));
    }

    [Fact]
    public void Sync_registers_nothing_with_the_switches_off_and_keeps_exclusions_when_on()
    {
        using var engine = new TestEngine();
        var (plain, plainShared) = Renderer(1);
        // The default constructor leaves syncing off, so registering has no effect and the green
        // below must not reach this clone.
        var off = new MaterialMgr();
        var plainClone = off.GetClonedMaterials(plain)[0]!;
        off.RegisterSyncMaterials(plain, [], []);
        plainShared[0].Color = Color.Green;
        off.UpdateSyncMaterials();

        var (edited, shared) = Renderer(1);
        var editing = new MaterialMgr(isNeedSyncMaterial: true, isLimitMaterialClone: false, isArtEdit: true);
        var clone = editing.GetClonedMaterials(edited)[0]!;
        // These three values belong to the clone. The cutoff and the keyword are listed as
        // exclusions below; the queue is not listed and must survive all the same.
        clone.SetFloat("_Cutoff", 0.25f);
        clone.EnableKeyword("KEEP");
        clone.RenderQueue = 2600;
        editing.RegisterSyncMaterials(edited, ["KEEP"], ["_Cutoff"]);
        // Registering the same renderer twice must give the same result as once.
        editing.RegisterSyncMaterials(edited, ["KEEP"], ["_Cutoff"]);
        shared[0].Color = Color.Green;
        shared[0].SetFloat("_Cutoff", 0.75f);
        shared[0].EnableKeyword("COPIED");
        editing.UpdateSyncMaterials();

        Assert.NotEqual(Color.Green, plainClone.Color);
        Assert.Equal(Color.Green, clone.Color);
        Assert.Equal(0.25f, clone.GetFloat("_Cutoff"));
        Assert.Equal(2600, clone.RenderQueue);
        // The shared keyword is added and the excluded one kept. Sorting makes the check
        // independent of the order in which keywords are stored.
        Assert.Equal(["COPIED", "KEEP"], clone.ShaderKeywords.Order(StringComparer.Ordinal));
        Assert.True(editing.IsArtEdit() && editing.IsNeedSyncMaterial() && !off.IsNeedSyncMaterial());
    }

    [Fact]
    public void A_missing_renderer_gives_empty_answers()
    {
        var manager = new MaterialMgr();

        Assert.Empty(manager.GetClonedMaterials(null));
        Assert.Null(manager.GetClonedMaterial(null));
        Assert.Empty(manager.GetSharedMaterials(null));
        Assert.Null(manager.GetSharedMaterial(null));
        // Nothing is asserted here; the test fails if the call throws on null.
        manager.ResumeSharedMaterials(null);
    }

    private (MeshRenderer Renderer, Material[] Shared) Renderer(int slots)
    {
        // The filter gets no mesh, as most tests here look only at material slots. The materials
        // are separate objects, so a mixed-up slot shows.
        var item = new SceneObject("Actor");
        item.Add<MeshFilter>();
        var renderer = item.Add<MeshRenderer>();
        var shared = Enumerable.Range(0, slots).Select(i => new Material(unlit) { Name = $"Shared {i}" }).ToArray();
        renderer.SharedMaterials = shared;
        return (renderer, shared);
    }
}
