/*
 * Packs small single-coloured pictures into an atlas and checks the rectangles handed back, which
 * are fractions of the atlas size with one for each picture in input order. One colour a picture
 * lets a single texel tell which picture landed in a rectangle.
 */
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Textures;

public sealed class TexturePackingTests
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);

    /// <summary>
    /// At 4096 the pictures keep their size. At 8 the 12 texel wide one cannot fit, so they are all
    /// halved, to 2x2, 6x2 and 1x1.
    /// </summary>
    [Theory]
    [InlineData(4096, 1f)]
    [InlineData(8, 0.5f)]
    public void Packed_pictures_keep_their_colours_in_rectangles_given_in_input_order(int maximum, float shrink)
    {
        using var engine = new TestEngine();
        Texture2D[] pictures = [Solid(4, 4, red), Solid(12, 4, green), Solid(2, 2, blue)];
        var atlas = new Texture2D(1, 1);

        var rects = atlas.PackTextures(pictures, 1, maximum);

        Assert.InRange(Math.Max(atlas.Width, atlas.Height), 1, maximum);
        for (var i = 0; i < pictures.Length; i++)
        {
            var place = rects[i];
            Assert.Equal(pictures[i].Width * shrink / atlas.Width, place.Width, 1e-5f);
            // Read at the middle of the rectangle, away from its edges and the padding around it.
            Assert.Equal(pictures[i].GetPixel32(0, 0), atlas.GetPixel32(
                (int)((place.X + place.Width / 2) * atlas.Width), (int)((place.Y + place.Height / 2) * atlas.Height)));
            // Comparing with the earlier rectangles alone still covers each pair once.
            for (var j = 0; j < i; j++)
                Assert.False(place.Overlaps(rects[j]), $"rectangles {j} and {i} overlap");
        }
    }

    [Fact]
    public void An_atlas_packed_as_no_longer_readable_logs_an_error_for_a_pixel_read()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        var atlas = new Texture2D(1, 1) { Name = "Atlas" };

        var rects = atlas.PackTextures([Solid(2, 2, red)], 0, 64, makeNoLongerReadable: true);

        Assert.False(atlas.IsReadable);
        // The read does not throw: it gives the default colour and logs one error naming the
        // atlas.
        Assert.Equal(default, atlas.GetPixel32(0, 0));
        Assert.Contains("\"Atlas\" is not readable", Assert.Single(log.OfKind(LogKind.Error)).Text);
        // A single picture without padding fills the atlas, so its rectangle is the whole unit
        // square.
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), rects[0]);
        Assert.Empty(new Texture2D(1, 1).PackTextures([], 0, 64));
    }

    private static Texture2D Solid(int width, int height, Color32 color)
    {
        var texture = new Texture2D(width, height, mipChain: false);
        var pixels = new Color32[width * height];
        Array.Fill(pixels, color);
        texture.SetPixels32(pixels);
        return texture;
    }
}
