/*
 * Checks the vertices a Shadow adds to an image, read by a second mesh effect on the same object
 * that copies the triangle stream it is handed.
 */
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.Tests.UI;

public sealed class ShadowTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Canvas canvas = UiFixture.Overlay();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_shadow_draws_a_moved_copy_in_its_color_behind_the_graphic()
    {
        var image = UiFixture.Image(canvas, new Color(1f, 1f, 1f, 0.5f), 0, 0, 10, 10);
        var shadow = image.SceneObject.Add<Shadow>();
        shadow.EffectDistance = new Vector2(3, -2);
        shadow.EffectColor = new Color(1f, 0f, 0f, 1f);
        // Added after the shadow, so it receives the stream with the shadow's copy already in it.
        var after = image.SceneObject.Add<StreamAfter>();
        engine.Frame();

        var half = after.Stream.Count / 2;
        // A quad is two triangles, six vertices; the copy's six come first, so the image is drawn
        // over them.
        Assert.Equal(12, after.Stream.Count);
        for (var i = 0; i < half; i++)
        {
            var copy = after.Stream[i];
            var own = after.Stream[half + i];
            Assert.Equal(own.Position + new Vector3(3, -2, 0), copy.Position);
            // The shadow's full alpha is scaled by the image's own, so the copy ends at 128 too.
            Assert.Equal(new Color32(255, 0, 0, own.Color.A), copy.Color);
            Assert.Equal(new Color32(255, 255, 255, 128), own.Color);
        }

        shadow.Enabled = false;
        engine.Frame();
        Assert.Equal(6, after.Stream.Count);
    }

    /// <summary>Keeps the triangle stream that the effects before it left.</summary>
    private sealed class StreamAfter : BaseMeshEffect
    {
        public List<UIVertex> Stream { get; } = [];

        public override void ModifyMesh(VertexHelper vertices) => vertices.GetUIVertexStream(Stream);
    }
}
