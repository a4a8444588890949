/*
 * Checks the mesh and the layout figures that UIImageMirror gives an image. Mirrored places a 100
 * by 50 image with the effect on it, on the canvas or under a layout row. The mesh tests hand that
 * image to MeshCapture.Of, which forces a rebuild and returns the triangle stream, and Quads boils
 * the stream down to corners and texture coordinates. The layout test runs an engine frame instead
 * and reads the size the row gave. The engine and canvas are shared by the helpers and belong to
 * one test, as xUnit builds a new instance for each.
 */
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Layout;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>The image mirror: the quads it makes of a simple image, and the room it asks of layout.</summary>
public sealed class ImageMirrorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the engine exists before the canvas is made.
    /// </summary>
    private readonly TestEngine engine = new();
    private readonly Canvas canvas = UiParts.Overlay();

    public void Dispose() => engine.Dispose();

    /// <summary>A sprite of 100 by 50 pixels, with a border of 10 all round for sliced use.</summary>
    private static Sprite Half() =>
        Sprite.Create(new Texture2D(100, 50), new Rect(0, 0, 100, 50), new Vector2(0.5f, 0.5f), 100f,
            new Vector4(10, 10, 10, 10));

    private Image Mirrored(UIImageMirror.MirrorModeType mode, Component? parent = null)
    {
        var image = UiParts.Add<Image>(parent ?? canvas, 0, 0, 100, 50);
        image.Sprite = Half();
        // The mirror goes on before MeshCapture.Of adds its capture, which sees only the effects
        // ahead of it.
        image.SceneObject.Add<UIImageMirror>().MirrorMode = mode;
        return image;
    }

    /// <summary>Each quad of the stream as its bottom-left and top-right corners, and the texture's u at its left.</summary>
    private static (Vector2 Min, Vector2 Max, float LeftU, float BottomV)[] Quads(List<UIVertex> stream) =>
        Enumerable.Range(0, stream.Count / 6).Select(q =>
        {
            // A quad is two triangles, so six vertices in a row.
            var quad = stream.Skip(6 * q).Take(6).ToList();
            var min = new Vector2(quad.Min(v => v.Position.X), quad.Min(v => v.Position.Y));
            var max = new Vector2(quad.Max(v => v.Position.X), quad.Max(v => v.Position.Y));
            // Exact comparison finds a vertex, as min was taken from these same positions.
            var leftU = quad.First(v => v.Position.X == min.X).Uv0.X;
            var bottomV = quad.First(v => v.Position.Y == min.Y).Uv0.Y;
            return (min, max, leftU, bottomV);
        }).ToArray();

    [Fact]
    public void Mirrored_left_to_right_the_picture_takes_the_left_half_and_its_flipped_copy_the_right()
    {
        var quads = Quads(MeshCapture.Of(Mirrored(UIImageMirror.MirrorModeType.Horizontal)));

        // The copy starts at x 50 with u 1, the texture's right edge: that is what shows it
        // flipped.
        Assert.Equal([(new(0, 0), new(50, 50), 0f, 0f), (new(50, 0), new(100, 50), 1f, 0f)], quads);
    }

    [Fact]
    public void Mirrored_both_ways_each_quadrant_gets_a_copy_flipped_towards_it()
    {
        var quads = Quads(MeshCapture.Of(Mirrored(UIImageMirror.MirrorModeType.Quad)));

        // The picture comes first, top left, then its copies to the right, below and diagonally. A
        // bottom v of 1 marks those flipped upside down.
        Assert.Equal(
        [
            (new(0, 25), new(50, 50), 0f, 0f),
            (new(50, 25), new(100, 50), 1f, 0f),
            (new(0, 0), new(50, 25), 0f, 1f),
            (new(50, 0), new(100, 25), 1f, 1f),
        ], quads);
    }

    [Fact]
    public void Mirrored_upside_down_the_picture_takes_the_top_half()
    {
        var quads = Quads(MeshCapture.Of(Mirrored(UIImageMirror.MirrorModeType.Vertical)));

        Assert.Equal([(new(0, 25), new(100, 50), 0f, 0f), (new(0, 0), new(100, 25), 0f, 1f)], quads);
    }

    [Theory]
    [InlineData(UIImageMirror.MirrorModeType.Horizontal, 200f, 50f)]
    [InlineData(UIImageMirror.MirrorModeType.Vertical, 100f, 100f)]
    [InlineData(UIImageMirror.MirrorModeType.Quad, 200f, 100f)]
    public void Layout_gives_the_image_room_for_its_mirror(UIImageMirror.MirrorModeType mode, float width,
        float height)
    {
        var row = UiParts.Add<HorizontalLayoutGroup>(canvas, 0, 0, 400, 200, "Row");
        // Without forced expansion the row keeps its spare room to itself, so the image's size
        // shows what it asked for.
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var image = Mirrored(mode, row);
        var mirror = image.Get<UIImageMirror>()!;

        engine.Frame();

        Assert.Equal(new Vector2(width, height), image.RectTransform.Rect.Size);
        Assert.Equal((width, height), (mirror.PreferredWidth, mirror.PreferredHeight));
        Assert.Equal(new Vector2(width, height), new Vector2(LayoutUtility.GetPreferredWidth(image.RectTransform),
            LayoutUtility.GetPreferredHeight(image.RectTransform)));
    }

    [Fact]
    public void A_sliced_image_keeps_its_mesh_but_still_asks_for_double()
    {
        var image = Mirrored(UIImageMirror.MirrorModeType.Horizontal);
        image.Type = ImageType.Sliced;

        var stream = MeshCapture.Of(image);

        // Nine slices of six vertices: a mirrored copy would have doubled them.
        Assert.Equal(9 * 6, stream.Count);
        Assert.Equal(100f, stream.Max(v => v.Position.X));
        // The borders alone, 10 + 10, make 20, and the mirror doubles that.
        Assert.Equal(40f, image.Get<UIImageMirror>()!.PreferredWidth);
    }

    [Fact]
    public void Without_an_image_it_asks_for_nothing_and_leaves_the_mesh()
    {
        var dots = UiParts.Add<Dots>(canvas, 0, 0, 100, 50);
        // Both points lie in the right half, so squeezing the mesh into the left would move them.
        dots.Points = [new Vector3(80, 10, 0), new Vector3(90, 10, 0)];
        var mirror = dots.SceneObject.Add<UIImageMirror>();

        var after = Dots.After(MeshCapture.Of(dots));

        Assert.Equal([new Vector3(80, 10, 0), new Vector3(90, 10, 0)], after);
        Assert.Equal((0f, 0f), (mirror.PreferredWidth, mirror.PreferredHeight));
    }
}
