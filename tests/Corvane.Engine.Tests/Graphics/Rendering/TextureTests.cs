/*
 * Exercises Texture2D purely in memory: pixel access at and beyond the edges, and PNG and JPEG
 * round trips through LoadImage. LoadImage reports bad data by returning false instead of
 * throwing, and on success gives the texture the image's size.
 */
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>CPU pixels and image files, which need no window.</summary>
public sealed class TextureTests
{
    [Fact]
    public void An_encoded_image_decodes_into_another_texture_with_its_size_and_row_0_at_the_bottom()
    {
        var source = new Texture2D(3, 2);
        // Marks two opposite corners of an image that is not square, so a flip, a mirror image or
        // swapped width and height would move a mark.
        source.SetPixel32(0, 0, new Color32(255, 0, 0, 255));
        source.SetPixel32(2, 1, new Color32(0, 0, 255, 255));
        var target = new Texture2D(8, 8);

        var loaded = target.LoadImage(source.EncodeToPng());

        Assert.True(loaded);
        Assert.Equal((3, 2), (target.Width, target.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), target.GetPixel32(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), target.GetPixel32(2, 1));
    }

    [Fact]
    public void Bytes_that_are_no_image_leave_the_texture_as_it_was()
    {
        var texture = new Texture2D(4, 4);
        // A mark to show that a refused load keeps the pixels as well as the size.
        texture.SetPixel32(1, 1, new Color32(9, 9, 9, 9));

        Assert.False(texture.LoadImage([1, 2, 3, 4]));
        Assert.False(texture.LoadImage([]));
        Assert.Equal((4, 4), (texture.Width, texture.Height));
        Assert.Equal(new Color32(9, 9, 9, 9), texture.GetPixel32(1, 1));
    }

    [Fact]
    public void Writes_outside_the_image_are_ignored_and_reads_outside_it_clamp()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixel32(1, 0, new Color32(0, 255, 0, 255));

        texture.SetPixel32(-1, 0, new Color32(255, 0, 0, 255));
        texture.SetPixel32(2, 5, new Color32(255, 0, 0, 255));

        // Column 7 clamps to 1 and row -3 to 0, which is the green texel. Had the writes above
        // been clamped in the same way, red would be found in the image.
        Assert.Equal(new Color32(0, 255, 0, 255), texture.GetPixel32(7, -3));
        Assert.DoesNotContain(new Color32(255, 0, 0, 255), texture.GetPixels32());
    }

    [Fact]
    public void A_jpeg_round_trip_keeps_the_colors_near_and_half_a_jpeg_is_refused()
    {
        var source = new Texture2D(16, 16, mipChain: false);
        // 256 is 16 * 16, one color for each texel.
        source.SetPixels32(Enumerable.Repeat(new Color32(200, 100, 50, 255), 256).ToArray());
        var target = new Texture2D(1, 1);

        var jpeg = source.EncodeToJpg(95);
        // The truncated data is tried first on the same target, so the refusal must also leave it
        // able to load the whole file.
        Assert.False(target.LoadImage(jpeg[..(jpeg.Length / 2)]));
        Assert.True(target.LoadImage(jpeg));
        var pixel = target.GetPixel32(8, 8);
        // JPEG is lossy, so each channel may stray by up to 10.
        Assert.InRange(pixel.R, 190, 210);
        Assert.InRange(pixel.G, 90, 110);
        Assert.InRange(pixel.B, 40, 60);
    }
}
