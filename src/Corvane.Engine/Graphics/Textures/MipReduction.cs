namespace Corvane.Engine.Graphics.Textures;

/// <summary>Smaller copies of an image, each level the average of the four texels above it, as a mip chain has them.</summary>
internal static class MipReduction
{
    private const int BytesPerPixel = 4;

    /// <summary>
    /// The 8-bit RGBA <paramref name="pixels"/> of a <paramref name="width"/> by <paramref name="height"/> image,
    /// halved <paramref name="levels"/> times. A side that is odd, or already one texel, rounds down and stops at one.
    /// </summary>
    public static byte[] Halve(byte[] pixels, int width, int height, int levels)
    {
        var level = pixels;
        for (var i = 0; i < levels; i++)
        {
            level = HalveOnce(level, width, height, out var halfWidth, out var halfHeight);
            (width, height) = (halfWidth, halfHeight);
        }

        return level;
    }

    private static byte[] HalveOnce(byte[] pixels, int width, int height, out int halfWidth, out int halfHeight)
    {
        halfWidth = Math.Max(width / 2, 1);
        halfHeight = Math.Max(height / 2, 1);
        var half = new byte[halfWidth * halfHeight * BytesPerPixel];
        for (var y = 0; y < halfHeight; y++)
        {
            var (row0, row1) = (Math.Min(y * 2, height - 1), Math.Min(y * 2 + 1, height - 1));
            for (var x = 0; x < halfWidth; x++)
            {
                var (column0, column1) = (Math.Min(x * 2, width - 1), Math.Min(x * 2 + 1, width - 1));
                for (var channel = 0; channel < BytesPerPixel; channel++)
                {
                    var sum = pixels[(row0 * width + column0) * BytesPerPixel + channel]
                              + pixels[(row0 * width + column1) * BytesPerPixel + channel]
                              + pixels[(row1 * width + column0) * BytesPerPixel + channel]
                              + pixels[(row1 * width + column1) * BytesPerPixel + channel];

                    // Rounded to the nearest, so that a flat colour comes through exactly.
                    half[(y * halfWidth + x) * BytesPerPixel + channel] = (byte)((sum + 2) / 4);
                }
            }
        }

        return half;
    }
}
