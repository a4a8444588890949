using System.Buffers.Binary;
using Corvane.Engine.Graphics.Textures;
using Xunit;

namespace Corvane.Testing;

/// <summary>DXT5 blocks, textures and DDS files made by hand, for tests that need real compressed pictures.</summary>
public static class Dxt5Pictures
{
    public const int BlockBytes = 16;

    /// <summary>
    /// One block: colour end points <paramref name="first"/> and <paramref name="second"/> (their alphas ignored),
    /// alpha end points, and each texel's colour and alpha index by its number, row x 4 + column, row 0 first.
    /// </summary>
    public static byte[] Block(Color32 first, Color32 second, byte firstAlpha, byte secondAlpha,
        Func<int, int>? colorIndex = null, Func<int, int>? alphaIndex = null)
    {
        var block = new byte[BlockBytes];
        block[0] = firstAlpha;
        block[1] = secondAlpha;
        ulong alphas = 0;
        for (var texel = 0; texel < 16; texel++)
            alphas |= (ulong)(alphaIndex?.Invoke(texel) ?? 0) << (texel * 3);
        for (var i = 0; i < 6; i++)
            block[2 + i] = (byte)(alphas >> (i * 8));
        BinaryPrimitives.WriteUInt16LittleEndian(block.AsSpan(8), To565(first));
        BinaryPrimitives.WriteUInt16LittleEndian(block.AsSpan(10), To565(second));
        for (var texel = 0; texel < 16; texel++)
            block[12 + texel / 4] |= (byte)((colorIndex?.Invoke(texel) ?? 0) << (texel % 4 * 2));
        return block;
    }

    /// <summary>A block of one colour and alpha, whose channels should be exact in 5:6:5 (0 or 255 each).</summary>
    public static byte[] Solid(Color32 color) => Block(color, color, color.A, color.A);

    /// <summary>A DXT5 texture without a chain whose block at (x, y), rows from the bottom, is given.</summary>
    public static Texture2D Texture(int width, int height, Func<int, int, byte[]> block)
    {
        var texture = new Texture2D(width, height, TextureFormat.DXT5, mipChain: false);
        Assert.True(texture.LoadRawTextureData(Blocks(width, height, block)));
        return texture;
    }

    /// <summary>The blocks of one level, the block at (x, y) given, in the order of <paramref name="block"/>'s y.</summary>
    public static byte[] Blocks(int width, int height, Func<int, int, byte[]> block)
    {
        var (across, down) = ((width + 3) / 4, (height + 3) / 4);
        var bytes = new byte[across * down * BlockBytes];
        for (var y = 0; y < down; y++)
        {
            for (var x = 0; x < across; x++)
                block(x, y).CopyTo(bytes, (y * across + x) * BlockBytes);
        }

        return bytes;
    }

    /// <summary>
    /// A DDS file of DXT5 levels, as image tools write it: the header, then each level's blocks from the top row of
    /// blocks down, and in each block its texel rows from the top.
    /// </summary>
    public static byte[] Dds(int width, int height, params byte[][] levels)
    {
        var header = new byte[128];
        "DDS "u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(4), 124);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(8), 0x1007 | (levels.Length > 1 ? 0x20000u : 0u));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(12), (uint)height);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(20), (uint)levels[0].Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(28), (uint)levels.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(76), 32);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(80), 0x4);
        "DXT5"u8.CopyTo(header.AsSpan(84));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(108), 0x1000);
        return [.. header, .. levels.SelectMany(static level => level)];
    }

    private static ushort To565(Color32 color) => (ushort)((color.R >> 3) << 11 | (color.G >> 2) << 5 | color.B >> 3);
}
