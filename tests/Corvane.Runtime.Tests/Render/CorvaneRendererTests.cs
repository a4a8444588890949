/*
 * Checks CorvaneRenderer, which draws an object with its source material or with a copy changed by
 * keywords and render queue. Wrap attaches a wrapper to a mesh renderer, a frame is rendered, and
 * the tests then look at the engine renderer's SharedMaterial and at pixels, since the choice of
 * material shows up with the next draw. Further tests cover the ShaderKeywords bit set, the
 * property block and the allocation cost of switching. RimManager and RimEffect form a small
 * render effect: the effect names its manager, and the manager adds a keyword during the draw
 * without changing the wrapper's own set.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.Render.Wrappers;

namespace Corvane.Runtime.Tests.Render;

/// <summary>The wrapper's variants, seen on what the renderer draws with and on rendered pixels.</summary>
public sealed class CorvaneRendererTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);

    /// <summary>
    /// The test framework builds the class anew for each test, so the keyword names are registered
    /// before the test body runs, and Initialize has to bear repeated calls.
    /// </summary>
    public CorvaneRendererTests() => ShaderKeywordExtensions.Initialize();

    [GraphicsFact]
    public void A_keyword_changes_the_next_draw_and_unsetting_it_draws_the_source_again()
    {
        using var scene = new RenderScene();
        // Full white ambient light makes the lit material show its plain red, so the pixel can be
        // compared exactly.
        RenderSettings.AmbientLight = Color.White;
        var source = RenderScene.Lit(Color.Red);
        var wrapper = Wrap(RenderScene.Add(PrimitiveMeshes.Quad(), source, new Vector3(0, 0, 2)), source);
        // The block already holds black, yet the first frame is red: the colour has no effect
        // until the keyword turns it on.
        wrapper.PropertyBlock.SetColor("_MainColor", new Color(0f, 0f, 0f, 1f));

        Assert.Equal(red, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));
        Assert.Same(source, wrapper.EngineRenderer!.SharedMaterial);

        wrapper.SetKeyword(ShaderKeywordExtensions.MainColor);
        var faded = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);
        var variant = wrapper.EngineRenderer.SharedMaterial!;

        // Back without keywords and with the default queue, the wrapper draws with the source
        // itself, not with an equal copy.
        wrapper.UnsetKeyword(ShaderKeywordExtensions.MainColor);
        Assert.Equal(red, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));

        Assert.Equal(new Color32(0, 0, 0, 255), faded);
        Assert.NotSame(source, variant);
        Assert.True(variant.IsKeywordEnabled("ENABLE_MAIN_COLOR"));
        Assert.False(source.IsKeywordEnabled("ENABLE_MAIN_COLOR"));
        Assert.Same(source, wrapper.EngineRenderer.SharedMaterial);
    }

    [GraphicsFact]
    public void Wrappers_with_equal_material_queue_and_keywords_draw_with_the_very_same_copy()
    {
        using var scene = new RenderScene();
        var source = RenderScene.Unlit(Color.Red);
        var mesh = PrimitiveMeshes.Quad();
        // The first two agree in source, queue and keyword and must share one copy. The third
        // lacks the keyword and so gets another material; the fourth sets no queue, so its copy
        // keeps the source's.
        var first = Wrap(RenderScene.Add(mesh, source, new Vector3(-0.6f, 0, 2)), source, queue: 3000, keyword: 0);
        var second = Wrap(RenderScene.Add(mesh, source, new Vector3(0.6f, 0, 2)), source, queue: 3000, keyword: 0);
        var third = Wrap(RenderScene.Add(mesh, source, new Vector3(0, 0.6f, 2)), source, queue: 3000);
        var fourth = Wrap(RenderScene.Add(mesh, source, new Vector3(0, -0.6f, 2)), source, keyword: 0);

        scene.Host.RunFrame();

        var shared = first.EngineRenderer!.SharedMaterial!;
        Assert.Same(shared, second.EngineRenderer!.SharedMaterial);
        Assert.NotSame(shared, third.EngineRenderer!.SharedMaterial);
        Assert.Equal(3000, shared.RenderQueue);
        Assert.Equal(source.RenderQueue, fourth.EngineRenderer!.SharedMaterial!.RenderQueue);
        Assert.NotSame(source, fourth.EngineRenderer.SharedMaterial);
        Assert.Equal(red, scene.Pixel(RenderScene.Width / 2 - 12, RenderScene.Height / 2));
    }

    [Fact]
    public void Empty_slots_stay_empty_and_the_variants_are_rebuilt_to_the_sources_length()
    {
        using var engine = new TestEngine();
        var source = new Material(Engine.Graphics.Shaders.Shader.Find("Corvane/Unlit")!);
        var item = new SceneObject("Wrapped");
        item.Add<MeshFilter>();
        var renderer = item.Add<MeshRenderer>();
        var wrapper = item.Add<CorvaneRenderer>();
        wrapper.Materials = [source, null];
        // A changed queue is enough to call for variants, so the empty second slot has to pass
        // through the copying as well.
        wrapper.RenderQueue = 2500;

        var applied = wrapper.AppliedMaterials;
        wrapper.Materials = [source, null, source];

        Assert.Equal(2, applied.Length);
        Assert.Equal(3, wrapper.AppliedMaterials.Length);
        Assert.Empty(wrapper.FindAllEffect());
        Assert.Same(renderer, wrapper.EngineRenderer);
    }

    [GraphicsFact]
    public void A_wrapper_without_a_renderer_draws_nothing_and_fails_nothing()
    {
        using var scene = new RenderScene();
        using var log = new LogCapture();
        var wrapper = new SceneObject("Alone").Add<CorvaneRenderer>();
        wrapper.Materials = [RenderScene.Unlit(Color.Red)];
        wrapper.SetKeyword(ShaderKeywordExtensions.Rim);

        scene.Host.RunFrame();

        Assert.Null(wrapper.EngineRenderer);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_cleared_property_block_is_made_anew_and_empty_on_the_next_read()
    {
        using var engine = new TestEngine();
        var item = new SceneObject("Wrapped");
        item.Add<MeshFilter>();
        item.Add<MeshRenderer>();
        var wrapper = item.Add<CorvaneRenderer>();
        var block = wrapper.PropertyBlock;
        block.SetFloat("_RimIntensity", 2f);

        wrapper.ClearPropertyBlock();

        // The old block is still held here, so the comparison shows that a new object was made and
        // not the same one emptied.
        Assert.NotSame(block, wrapper.PropertyBlock);
        Assert.True(wrapper.PropertyBlock.IsEmpty);
    }

    [Fact]
    public void Keyword_sets_enumerate_their_bits_in_order_and_refuse_indices_outside_32()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        var set = new ShaderKeywords();
        set.SetKeyword(31);
        set.SetKeyword(0);
        set.SetKeyword(2);
        set.ToggleKeyword(5);
        // Toggled twice, bit 5 is off again and must be missing from the enumeration.
        set.ToggleKeyword(5);
        var other = new ShaderKeywords();
        other.SetKeyword(7);

        var bits = new List<int>();
        foreach (var index in set)
            bits.Add(index);
        set.SetKeyword(32);
        set.Merge(other);

        Assert.Equal([0, 2, 31], bits);
        Assert.True(set.HasKeyword(0) && set.HasKeyword(7));
        Assert.False(set.HasKeyword(-1));
        // One assertion message comes from SetKeyword(32) and one from HasKeyword(-1); neither
        // call throws.
        Assert.Equal(2, log.OfKind(LogKind.Assert).Count());
        Assert.Equal("ENABLE_RIM", ShaderKeywords.GetKeywordName(2));
        // The hash is the bit pattern itself: bits 0, 2 and 7 give 1 + 4 + 128 = 0x85, and bit 31
        // adds 0x80000000.
        Assert.Equal(unchecked((int)0x80000085), set.GetHashCode());

        // Of bits 0, 2, 7 and 31 only the two named ones become keywords of a variant.
        var variant = RendererMaterialCache.CreateMaterial(RenderScene.Unlit(Color.Red), -1, set);
        Assert.Equal(["ENABLE_MAIN_COLOR", "ENABLE_RIM"], variant.ShaderKeywords.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Switching_keywords_every_frame_allocates_nothing()
    {
        using var engine = new TestEngine();
        var wrapper = new SceneObject("Actor").Add<CorvaneRenderer>();
        // One round before measuring keeps first-use allocations out of the count.
        wrapper.SetKeyword(ShaderKeywordExtensions.Rim);
        wrapper.UnsetKeyword(ShaderKeywordExtensions.Rim);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++)
        {
            wrapper.SetKeyword(ShaderKeywordExtensions.Rim);
            _ = wrapper.HasKeyword(ShaderKeywordExtensions.Rim);
            wrapper.UnsetKeyword(ShaderKeywordExtensions.Rim);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [GraphicsFact]
    public void A_render_effect_manager_adds_keywords_for_one_draw_only()
    {
        using var scene = new RenderScene();
        var source = RenderScene.Unlit(Color.Red);
        var wrapper = Wrap(RenderScene.Add(PrimitiveMeshes.Quad(), source, new Vector3(0, 0, 2)), source);
        using var manager = new RimManager();
        // Set before the effect is added, because EffectManager returns this static property and
        // would otherwise give null.
        RimEffect.Manager = manager;
        var effect = wrapper.SceneObject.Add<RimEffect>();

        scene.Host.RunFrame();
        var during = wrapper.EngineRenderer!.SharedMaterial!;
        // Destroyed at once and not at the end of a frame, so the second frame already runs
        // without the effect.
        EngineObject.DestroyImmediate(effect);
        scene.Host.RunFrame();

        Assert.True(during.IsKeywordEnabled("ENABLE_RIM"));
        Assert.False(wrapper.HasKeyword(ShaderKeywordExtensions.Rim));
        Assert.Same(source, wrapper.EngineRenderer.SharedMaterial);
        // SetupRendererStart ran in both frames, with and without an effect; SetupRendererEffect
        // ran in the first alone.
        Assert.Equal((2, 1), (manager.Starts, manager.Effects));
    }

    /// <summary>
    /// A value of -1 leaves things as they are: the queue stays the source's, and no keyword is
    /// set. Keyword 0 is a real index, hence the test for &gt;= 0.
    /// </summary>
    private static CorvaneRenderer Wrap(MeshRenderer renderer, Material source, int queue = -1, int keyword = -1)
    {
        var wrapper = renderer.SceneObject.Add<CorvaneRenderer>();
        wrapper.Materials = [source];
        wrapper.RenderQueue = queue;
        if (keyword >= 0)
            wrapper.SetKeyword(keyword);
        return wrapper;
    }

    private sealed class RimManager : RenderEffectManager
    {
        public int Starts { get; private set; }

        public int Effects { get; private set; }

        protected override void SetupRendererStart(CorvaneRenderer renderer, ref ShaderKeywords keywords,
            ref MaterialPropertyBlock? propertyBlock) => Starts++;

        protected override void SetupRendererEffect(CorvaneRenderer renderer, RenderEffect effect,
            ref ShaderKeywords keywords, ref MaterialPropertyBlock? propertyBlock)
        {
            Effects++;
            // The keyword goes into the set passed by reference for this draw, which is why the
            // wrapper itself does not report it afterwards.
            keywords.SetKeyword(ShaderKeywordExtensions.Rim);
        }

        protected override void SetupRendererEnd(CorvaneRenderer renderer, ref ShaderKeywords keywords,
            ref MaterialPropertyBlock? propertyBlock)
        {
        }
    }

    private sealed class RimEffect : RenderEffect
    {
        public static RimManager? Manager { get; set; }

        public override bool IsStatic => false;

        public override RenderEffectManager EffectManager => Manager!;

        /// <summary>
        /// Limits the effect to the renderer on its own object.
        /// </summary>
        public override bool IsTakeEffect(CorvaneRenderer renderer) => renderer.SceneObject == SceneObject;
    }
}
