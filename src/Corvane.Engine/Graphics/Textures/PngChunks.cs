using System.Buffers.Binary;
using System.IO.Hashing;

namespace Corvane.Engine.Graphics.Textures;

/// <summary>
/// Walks a PNG file's chunks: each must lie whole inside the file and match its checksum, and the image must end with
/// its end chunk. The image decoder goes on past a cut or damaged stream and fills what it could not read, so this is
/// what tells a whole picture from part of one.
/// </summary>
internal static class PngChunks
{
    private const int LengthTypeAndCrc = 12;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> EndType => "IEND"u8;

    public static bool IsPng(ReadOnlySpan<byte> file) => file.StartsWith(Signature);

    /// <summary>What is wrong with the PNG file, or null when it is whole.</summary>
    public static string? Fault(ReadOnlySpan<byte> file)
    {
        var at = Signature.Length;
        for (var index = 0; ; index++)
        {
            var left = file.Length - at;
            if (left == 0)
                return "it ends without its end chunk";
            if (left < LengthTypeAndCrc)
                return $"it is cut short inside chunk {index}";
            var length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            if (length > left - LengthTypeAndCrc)
                return $"it is cut short inside chunk {index}";

            var typeAndData = file.Slice(at + 4, 4 + (int)length);
            var stored = BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + (int)length)..]);
            if (Crc32.HashToUInt32(typeAndData) != stored)
                return $"chunk {index} fails its checksum";
            if (typeAndData[..4].SequenceEqual(EndType))
                return null;
            at += LengthTypeAndCrc + (int)length;
        }
    }
}
