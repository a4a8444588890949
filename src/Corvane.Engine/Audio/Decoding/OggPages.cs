using System.Buffers.Binary;

namespace Corvane.Engine.Audio.Decoding;

/// <summary>
/// Walks an Ogg file's pages: each must lie whole inside the file and match its checksum, and every stream in it must
/// end with its end-of-stream page. The Vorbis reader passes over what it cannot read, so a file cut short or damaged
/// would otherwise give part of its sound, or none, as if that were all of it.
/// </summary>
internal static class OggPages
{
    private const int HeaderLength = 27;
    private const int FlagsAt = 5;
    private const int SerialAt = 14;
    private const int ChecksumAt = 22;
    private const int SegmentCountAt = 26;
    private const byte EndOfStream = 0x04;

    private static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>What is wrong with the Ogg file, or null when it is whole.</summary>
    public static string? Fault(ReadOnlySpan<byte> file)
    {
        var open = new HashSet<uint>();
        var ended = new HashSet<uint>();
        var at = 0;
        for (var index = 0; at < file.Length; index++)
        {
            var page = file[at..];
            if (page.Length < HeaderLength || page[SegmentCountAt] > page.Length - HeaderLength)
                return $"it is cut short inside page {index}";
            if (!page.StartsWith("OggS"u8) || page[4] != 0)
                return $"page {index} does not begin where the one before it ends";

            var segments = page.Slice(HeaderLength, page[SegmentCountAt]);
            var length = HeaderLength + segments.Length;
            foreach (var segment in segments)
                length += segment;
            if (length > page.Length)
                return $"it is cut short inside page {index}";
            if (Checksum(page[..length]) != BinaryPrimitives.ReadUInt32LittleEndian(page[ChecksumAt..]))
                return $"page {index} fails its checksum";

            var serial = BinaryPrimitives.ReadUInt32LittleEndian(page[SerialAt..]);
            open.Add(serial);
            if ((page[FlagsAt] & EndOfStream) != 0)
                ended.Add(serial);
            at += length;
        }

        if (open.Count == 0)
            return "it holds no pages";
        return open.IsSubsetOf(ended) ? null : "it is cut short: a stream has no end-of-stream page";
    }

    /// <summary>The page's checksum, taken with the checksum's own four bytes as zero.</summary>
    private static uint Checksum(ReadOnlySpan<byte> page)
    {
        var crc = 0u;
        for (var i = 0; i < page.Length; i++)
        {
            var value = i is >= ChecksumAt and < ChecksumAt + 4 ? (byte)0 : page[i];
            crc = (crc << 8) ^ crcTable[(crc >> 24) ^ value];
        }

        return crc;
    }

    /// <summary>
    /// The Ogg checksum is a CRC-32 of polynomial 0x04C11DB7, taken high bit first, from 0 and not inverted.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var r = n << 24;
            for (var bit = 0; bit < 8; bit++)
                r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[n] = r;
        }

        return table;
    }
}
