using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Graphics.Textures;

/// <summary>
/// The DXT5 block layout: 16 bytes for each 4 x 4 texels, block rows from the bottom of the picture and the texel rows
/// of a block from its bottom, as the device takes them. A block is two alpha end points (bytes 0 and 1) with a 3-bit
/// index a texel (bytes 2 to 7), then two RGB 5:6:5 colour end points (bytes 8 to 11, little-endian) with a 2-bit
/// index a texel (bytes 12 to 15, a byte a row).
/// </summary>
internal static class Dxt5Blocks
{
    private const int Side = 4;
    private const int AlphaIndexBits = 3;
    private const int ColorIndexBits = 2;

    /// <summary>Bytes of the levels from the full size down, <paramref name="levels"/> of them.</summary>
    public static int ChainBytes(int width, int height, int levels)
    {
        var bytes = 0;
        for (var level = 0; level < levels; level++)
            bytes += TextureDescription.Bc3LevelBytes(Math.Max(width >> level, 1), Math.Max(height >> level, 1));
        return bytes;
    }

    /// <summary>
    /// Decodes one level into 8-bit RGBA, rows from the bottom; texels of edge blocks that fall outside the picture
    /// are left out.
    /// </summary>
    public static void Decode(ReadOnlySpan<byte> blocks, int width, int height, Span<byte> rgba)
    {
        var across = (width + Side - 1) / Side;
        var down = (height + Side - 1) / Side;
        Span<byte> alphas = stackalloc byte[8];
        Span<byte> colors = stackalloc byte[16];
        for (var blockY = 0; blockY < down; blockY++)
        {
            for (var blockX = 0; blockX < across; blockX++)
            {
                var block = blocks.Slice((blockY * across + blockX) * TextureDescription.Bc3BlockBytes,
                    TextureDescription.Bc3BlockBytes);
                AlphaPalette(block[0], block[1], alphas);
                ColorPalette(block[8] | block[9] << 8, block[10] | block[11] << 8, colors);
                var alphaIndices = AlphaIndices(block);
                for (var row = 0; row < Side; row++)
                {
                    var y = blockY * Side + row;
                    if (y >= height)
                        break;
                    for (var column = 0; column < Side; column++)
                    {
                        var x = blockX * Side + column;
                        if (x >= width)
                            break;
                        var texel = row * Side + column;
                        var color = (block[12 + row] >> (column * ColorIndexBits) & 3) * 4;
                        var at = (y * width + x) * 4;
                        rgba[at] = colors[color];
                        rgba[at + 1] = colors[color + 1];
                        rgba[at + 2] = colors[color + 2];
                        rgba[at + 3] = alphas[(int)(alphaIndices >> (texel * AlphaIndexBits) & 7)];
                    }
                }
            }
        }
    }

    /// <summary>
    /// Copies one level whose block rows run from the top of the picture, as image files store them, turning it
    /// upside down: block rows from the bottom, and each block's texel rows too.
    /// </summary>
    public static void FlipRows(ReadOnlySpan<byte> topDown, int width, int height, Span<byte> bottomUp)
    {
        var rowBytes = (width + Side - 1) / Side * TextureDescription.Bc3BlockBytes;
        var down = (height + Side - 1) / Side;
        for (var blockY = 0; blockY < down; blockY++)
        {
            var from = topDown.Slice(blockY * rowBytes, rowBytes);
            var to = bottomUp.Slice((down - 1 - blockY) * rowBytes, rowBytes);
            for (var at = 0; at < rowBytes; at += TextureDescription.Bc3BlockBytes)
                FlipBlock(from.Slice(at, TextureDescription.Bc3BlockBytes), to.Slice(at, TextureDescription.Bc3BlockBytes));
        }
    }

    private static void FlipBlock(ReadOnlySpan<byte> from, Span<byte> to)
    {
        from[..2].CopyTo(to);
        var indices = AlphaIndices(from);
        ulong flipped = 0;
        for (var row = 0; row < Side; row++)
            flipped |= (indices >> (row * 12) & 0xFFF) << ((Side - 1 - row) * 12);
        for (var i = 0; i < 6; i++)
            to[2 + i] = (byte)(flipped >> (i * 8));
        from.Slice(8, 4).CopyTo(to[8..]);
        for (var row = 0; row < Side; row++)
            to[12 + row] = from[15 - row];
    }

    /// <summary>The 48 bits of alpha indices, texel 0 in the lowest three.</summary>
    private static ulong AlphaIndices(ReadOnlySpan<byte> block)
    {
        ulong indices = 0;
        for (var i = 0; i < 6; i++)
            indices |= (ulong)block[2 + i] << (i * 8);
        return indices;
    }

    /// <summary>
    /// Eight alphas: the end points, then six steps between them when the first is the larger, else four steps,
    /// transparent and opaque.
    /// </summary>
    private static void AlphaPalette(int first, int second, Span<byte> alphas)
    {
        alphas[0] = (byte)first;
        alphas[1] = (byte)second;
        if (first > second)
        {
            for (var i = 1; i < 7; i++)
                alphas[i + 1] = (byte)(((7 - i) * first + i * second + 3) / 7);
            return;
        }

        for (var i = 1; i < 5; i++)
            alphas[i + 1] = (byte)(((5 - i) * first + i * second + 2) / 5);
        alphas[6] = 0;
        alphas[7] = 255;
    }

    /// <summary>Four RGBA colours: the end points and the two thirds between them, as DXT5 always has four.</summary>
    private static void ColorPalette(int first, int second, Span<byte> colors)
    {
        Expand(first, colors);
        Expand(second, colors[4..]);
        for (var channel = 0; channel < 3; channel++)
        {
            colors[8 + channel] = (byte)((2 * colors[channel] + colors[4 + channel] + 1) / 3);
            colors[12 + channel] = (byte)((colors[channel] + 2 * colors[4 + channel] + 1) / 3);
        }

        colors[11] = colors[15] = 255;
    }

    /// <summary>A 5:6:5 colour widened to 8 bits a channel, the high bits repeated into the low ones.</summary>
    private static void Expand(int color, Span<byte> rgba)
    {
        var (red, green, blue) = (color >> 11 & 31, color >> 5 & 63, color & 31);
        rgba[0] = (byte)(red << 3 | red >> 2);
        rgba[1] = (byte)(green << 2 | green >> 4);
        rgba[2] = (byte)(blue << 3 | blue >> 2);
        rgba[3] = 255;
    }
}
