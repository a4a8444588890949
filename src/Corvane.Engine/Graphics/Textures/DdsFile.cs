using System.Buffers.Binary;
using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Graphics.Textures;

/// <summary>
/// Reads a DDS picture of DXT5 blocks: the file's 128-byte header ("DDS ", a header of 124 bytes whose pixel format
/// names "DXT5", or names "DX10" with 20 more bytes giving a BC3 format), then the blocks of each level, largest
/// first, block rows from the top. Other DDS formats, cubes and volumes are not read.
/// </summary>
public static class DdsFile
{
    private const int HeaderBytes = 128;
    private const int ExtendedHeaderBytes = 20;
    private const int HeaderSize = 124;
    private const int PixelFormatSize = 32;
    private const uint HasFourCc = 0x4;
    private const uint HasMipCount = 0x20000;
    private const uint CubeOrVolume = 0xFE00 | 0x200000;
    private const uint Bc3Unorm = 77, Bc3UnormSrgb = 78;

    private static ReadOnlySpan<byte> Magic => "DDS "u8;

    /// <summary>Whether the bytes start as a DDS file does.</summary>
    public static bool IsDds(ReadOnlySpan<byte> bytes) => bytes.Length >= 4 && bytes[..4].SequenceEqual(Magic);

    /// <summary>What keeps the bytes from being a DDS picture that loads as a DXT5 texture; null when nothing does.</summary>
    public static string? Fault(ReadOnlySpan<byte> bytes)
    {
        Read(bytes, keepChain: true, out var fault);
        return fault;
    }

    /// <summary>
    /// The picture's size and its blocks turned to rows from the bottom: every level when the file holds the whole
    /// chain and <paramref name="keepChain"/> asks for it, else the full size alone. Null, with the fault, for bytes
    /// that are not such a picture.
    /// </summary>
    internal static (int Width, int Height, bool Chain, byte[] Blocks)? Read(ReadOnlySpan<byte> bytes, bool keepChain,
        out string? fault)
    {
        fault = Header(bytes, out var width, out var height, out var levels, out var start);
        if (fault is not null)
            return null;

        var chain = keepChain && levels == TextureDescription.FullChain(width, height);
        var kept = chain ? levels : 1;
        var blocks = new byte[Dxt5Blocks.ChainBytes(width, height, kept)];
        var (from, to) = (start, 0);
        for (var level = 0; level < kept; level++)
        {
            var (levelWidth, levelHeight) = (Math.Max(width >> level, 1), Math.Max(height >> level, 1));
            var size = TextureDescription.Bc3LevelBytes(levelWidth, levelHeight);
            Dxt5Blocks.FlipRows(bytes.Slice(from, size), levelWidth, levelHeight, blocks.AsSpan(to, size));
            (from, to) = (from + size, to + size);
        }

        return (width, height, chain, blocks);
    }

    private static string? Header(ReadOnlySpan<byte> bytes, out int width, out int height, out int levels,
        out int start)
    {
        (width, height, levels, start) = (0, 0, 1, HeaderBytes);
        if (!IsDds(bytes) || bytes.Length < HeaderBytes || UInt(bytes, 4) != HeaderSize || UInt(bytes, 76) != PixelFormatSize)
            return "it is not a DDS file";
        if ((UInt(bytes, 80) & HasFourCc) == 0 || !IsDxt5(bytes, ref start))
            return "its blocks are not DXT5: only DXT5 pictures are read";
        if ((UInt(bytes, 112) & CubeOrVolume) != 0)
            return "it is a cube or a volume: only flat pictures are read";

        var (high, wide) = (UInt(bytes, 12), UInt(bytes, 16));
        if (wide is 0 or > 16384 || high is 0 or > 16384)
            return $"its size of {wide} x {high} is not from 1 to 16384 a side";
        (width, height) = ((int)wide, (int)high);
        var mips = (UInt(bytes, 8) & HasMipCount) != 0 ? UInt(bytes, 28) : 1;
        levels = (int)Math.Clamp(mips, 1, (uint)TextureDescription.FullChain(width, height));
        var needed = start + (long)Dxt5Blocks.ChainBytes(width, height, levels);
        return bytes.Length < needed ? $"it is cut short: {levels} levels need {needed} bytes, it has {bytes.Length}" : null;
    }

    private static bool IsDxt5(ReadOnlySpan<byte> bytes, ref int start)
    {
        var fourCc = bytes.Slice(84, 4);
        if (fourCc.SequenceEqual("DXT5"u8))
            return true;
        if (!fourCc.SequenceEqual("DX10"u8) || bytes.Length < HeaderBytes + ExtendedHeaderBytes)
            return false;
        start = HeaderBytes + ExtendedHeaderBytes;
        return UInt(bytes, HeaderBytes) is Bc3Unorm or Bc3UnormSrgb;
    }

    private static uint UInt(ReadOnlySpan<byte> bytes, int at) => BinaryPrimitives.ReadUInt32LittleEndian(bytes[at..]);
}
