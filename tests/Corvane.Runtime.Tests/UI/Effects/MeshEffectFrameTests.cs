using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>The pooled vertex list and the frame that list-based mesh effects run in, and how their setters mark it.</summary>
public sealed class MeshEffectFrameTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void The_pool_hands_out_its_one_list_as_it_was_and_keeps_the_first_given_back()
    {
        var first = UIVertexListPool.Get();
        var second = UIVertexListPool.Get();
        Assert.NotSame(first, second);

        // The slot may already hold an earlier user's list, with what it left.
        first.Clear();
        first.Add(UIVertex.Simple);
        UIVertexListPool.Release(first);
        UIVertexListPool.Release(second);

        var again = UIVertexListPool.Get();
        Assert.Same(first, again);
        Assert.Single(again);
        Assert.NotSame(first, UIVertexListPool.Get());
        UIVertexListPool.Release(again);
    }

    [Theory]
    [InlineData("replaces", true, true, 3)]
    [InlineData("returns null", true, false, 6)]
    [InlineData("disabled", false, true, 6)]
    public void An_effect_rebuilds_the_mesh_from_what_it_returns_only_while_active(string name, bool enabled,
        bool replace, int expected)
    {
        var image = UiParts.Image(UiParts.Overlay(), Color.White, 0, 0, 10, 10);
        var effect = image.SceneObject.Add<FirstTriangle>();
        effect.Replace = replace;
        effect.Enabled = enabled;

        var stream = MeshCapture.Of(image);

        Assert.True(expected == stream.Count, name);
        Assert.Equal(enabled ? 1 : 0, effect.Calls);
        // The list went back to the pool, so the next user gets the one the effect worked in.
        if (enabled)
            Assert.Same(effect.Seen, UIVertexListPool.Get());
    }

    [Fact]
    public void An_effect_on_an_empty_mesh_is_not_called()
    {
        var text = UiParts.Add<Text>(UiParts.Overlay(), 0, 0, 100, 30);
        var effect = text.SceneObject.Add<FirstTriangle>();

        Assert.Empty(MeshCapture.Of(text));
        Assert.Equal(0, effect.Calls);
    }

    [Theory]
    [InlineData(typeof(UIOuterBevel))]
    [InlineData(typeof(UIDepthEffect))]
    [InlineData(typeof(UIInnerBevel))]
    [InlineData(typeof(UIOverlayTexture))]
    [InlineData(typeof(UIGradient))]
    public void An_effect_allocates_nothing_once_its_lists_have_grown(Type effect)
    {
        var image = UiParts.Image(UiParts.Overlay(), Color.White, 0, 0, 10, 10);
        var modifier = (UIListMeshEffect)image.SceneObject.Add(effect);
        var helper = new VertexHelper();
        var quad = new UIVertex[4];
        for (var i = 0; i < 4; i++)
            quad[i] = new UIVertex { Position = new Vector3(i % 3 == 0 ? 0f : 10f, i < 2 ? 0f : 10f, 0f) };

        long allocated = 0;
        for (var round = 0; round < 4; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            helper.Clear();
            helper.AddUIVertexQuad(quad);
            modifier.ModifyMesh(helper);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.True(helper.CurrentVertCount >= 6);
    }

    /// <summary>
    /// A colour nudged by less than the tolerance (a squared distance of 1e-10) is no change: the effect keeps the one
    /// it has and the mesh is not rebuilt; a larger nudge is taken. The inner bevel writes its key on a change rather
    /// than rebuilding, so only what it keeps is looked at.
    /// </summary>
    [Theory]
    [InlineData("gradient's first colour", true)]
    [InlineData("outer bevel's shadow", true)]
    [InlineData("depth's colour", true)]
    [InlineData("inner bevel's highlight", false)]
    public void A_colour_within_the_tolerance_of_the_one_held_changes_nothing(string property, bool rebuilds)
    {
        var image = UiParts.Image(UiParts.Overlay(), Color.White, 0, 0, 10, 10);
        var (set, get) = ColourProperty(image.SceneObject, property);
        var capture = image.SceneObject.Add<MeshCapture>();
        var held = new Color(0.5f, 0.5f, 0.5f, 1f);
        set(held);
        engine.Frame();
        var before = capture.Rebuilds;

        set(new Color(0.5f + 5e-6f, 0.5f, 0.5f, 1f));
        engine.Frame();
        Assert.Equal(held, get());
        Assert.Equal(before, capture.Rebuilds);

        var moved = new Color(0.5f, 0.5f + 2e-5f, 0.5f, 1f);
        set(moved);
        engine.Frame();
        Assert.Equal(moved, get());
        Assert.Equal(rebuilds ? before + 1 : before, capture.Rebuilds);
    }

    private static (Action<Color> Set, Func<Color> Get) ColourProperty(SceneObject owner, string property)
    {
        switch (property)
        {
            case "gradient's first colour":
                var gradient = owner.Add<UIGradient>();
                return (c => gradient.Color1 = c, () => gradient.Color1);
            case "outer bevel's shadow":
                var outer = owner.Add<UIOuterBevel>();
                return (c => outer.ShadowColor = c, () => outer.ShadowColor);
            case "depth's colour":
                var depth = owner.Add<UIDepthEffect>();
                return (c => depth.EffectColor = c, () => depth.EffectColor);
            default:
                var inner = owner.Add<UIInnerBevel>();
                return (c => inner.HighlightColor = c, () => inner.HighlightColor);
        }
    }

    /// <summary>Keeps the stream's first triangle, or leaves the mesh alone.</summary>
    private sealed class FirstTriangle : UIListMeshEffect
    {
        public bool Replace { get; set; } = true;

        public int Calls { get; private set; }

        public List<UIVertex>? Seen { get; private set; }

        public override List<UIVertex>? Modify(List<UIVertex> verts)
        {
            Calls++;
            Seen = verts;
            if (!Replace)
                return null;
            verts.RemoveRange(3, verts.Count - 3);
            return verts;
        }
    }
}
