/*
 * Checks that textures and render targets report the format and shape they were declared with,
 * even where the bytes behind them are counted otherwise. The expected sizes and counts are worked
 * out by hand from small dimensions. xUnit builds a new instance of the class for each test case,
 * so the engine field is started before a case and disposed after it.
 */
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Textures;

public sealed class DeclaredFormatTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(TextureFormat.Etc2Rgba8)]
    [InlineData(TextureFormat.Astc6x6)]
    [InlineData(TextureFormat.Rgb565)]
    [InlineData(TextureFormat.RgbaFloat)]
    [InlineData(TextureFormat.EtcRgb4Crunched)]
    public void A_texture_reports_its_declared_format_while_its_copy_stays_in_8_bit_rgba(TextureFormat format)
    {
        var texture = new Texture2D(16, 8, format, mipChain: false);
        var colour = new Color32(10, 200, 30, 77);

        texture.SetPixel32(3, 5, colour);

        Assert.Equal(format, texture.Format);
        Assert.Equal(colour, texture.GetPixel32(3, 5));
        // Four bytes a texel whatever the declared format, so 16 * 8 * 4 = 512 even for the
        // compressed ones.
        Assert.Equal(16 * 8 * 4, texture.ByteSize);
    }

    /// <summary>
    /// The larger side sets the count, halved and rounded down until it is 1: 5 by 3 goes 5, 2, 1
    /// and has 3 levels.
    /// </summary>
    [Theory]
    [InlineData(256, 256, true, 9)]
    [InlineData(256, 64, true, 9)]
    [InlineData(5, 3, true, 3)]
    [InlineData(1, 1, true, 1)]
    [InlineData(256, 256, false, 1)]
    public void The_mip_count_is_the_whole_chain_down_to_one_texel_or_one_level(int width, int height, bool mips,
        int count)
    {
        Assert.Equal(count, new Texture2D(width, height, TextureFormat.Rgba32, mips).MipCount);
    }

    [Theory]
    [InlineData(RenderTextureFormat.Argb64, 8, 24)]
    [InlineData(RenderTextureFormat.ArgbFloat, 8, 24)]
    [InlineData(RenderTextureFormat.ArgbInt, 4, 24)]
    [InlineData(RenderTextureFormat.Shadowmap, 0, 24)]
    public void A_target_keeps_its_declared_format(RenderTextureFormat format, int colourBytes, int depthBits)
    {
        var target = new RenderTexture(4, 4, 24, format);

        Assert.Equal(format, target.Format);
        Assert.Equal(depthBits, target.DepthBits);
        // Colour bytes plus 3 for the 24 depth bits: Argb64 takes 16 * (8 + 3) = 176. The shadow
        // map has no colour and counts 4 a texel, so 64.
        Assert.Equal(4 * 4 * (colourBytes == 0 ? 4 : colourBytes + 3), target.ByteSize);
    }

    [Fact]
    public void A_target_describes_its_shape_chain_and_samples_and_a_pooled_one_comes_back_plain()
    {
        var target = new RenderTexture(8, 8);
        Assert.Equal(
            (TextureDimension.Flat, 1, false, true, 1),
            (target.Dimension, target.VolumeDepth, target.UseMipMap, target.AutoGenerateMips, target.AntiAliasing));

        int[] asked = [0, 1, 2, 3, 4, 7, 8, 16];
        // Select is lazy, so each count is written and read back while the assertion enumerates. A
        // request falls to the nearest of 1, 2, 4 and 8 below it, as 7 does to 4, and 0 rises to
        // 1.
        var kept = asked.Select(samples =>
        {
            target.AntiAliasing = samples;
            return target.AntiAliasing;
        });
        Assert.Equal([1, 1, 2, 4, 4, 8, 8, 8], kept);
        target.VolumeDepth = 0;
        Assert.Equal(1, target.VolumeDepth);

        // The pool hands the same object out again, so what one borrower changed must be undone
        // before the next one gets it.
        var temporary = RenderTexture.GetTemporary(8, 8);
        (temporary.Dimension, temporary.VolumeDepth, temporary.UseMipMap) = (TextureDimension.Cube, 6, true);
        (temporary.AutoGenerateMips, temporary.AntiAliasing) = (false, 4);
        RenderTexture.ReleaseTemporary(temporary);
        var again = RenderTexture.GetTemporary(8, 8);

        Assert.Same(temporary, again);
        Assert.Equal(
            (TextureDimension.Flat, 1, false, true, 1),
            (again.Dimension, again.VolumeDepth, again.UseMipMap, again.AutoGenerateMips, again.AntiAliasing));
    }
}
