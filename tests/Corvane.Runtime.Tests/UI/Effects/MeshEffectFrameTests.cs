using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>The pooled vertex list and the frame that list-based mesh effects run in.</summary>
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
