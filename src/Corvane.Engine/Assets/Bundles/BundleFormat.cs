namespace Corvane.Engine.Assets.Bundles;

/// <summary>How an entry's bytes are stored in its bundle.</summary>
public enum EntryCompression : byte
{
    None = 0,

    /// <summary>One LZ4 block.</summary>
    Lz4 = 1,
}

/// <summary>Which checksum guards an entry's stored bytes.</summary>
public enum EntryChecksum : byte
{
    XxHash64 = 1,

    /// <summary>CRC-32, kept in the low half of the 64-bit checksum field.</summary>
    Crc32 = 2,
}

/// <summary>The fixed numbers of the bundle file: see docs/bundle-format.md.</summary>
internal static class BundleFormat
{
    public const ushort Version = 1;

    /// <summary>Magic, version, flags, index length, then the index checksum.</summary>
    public const int HeaderSize = 24;

    /// <summary>The leading header bytes that the index checksum covers too: all but the checksum itself.</summary>
    public const int SealedHeaderSize = 16;

    public const int VersionOffset = 8;
    public const int FlagsOffset = 10;
    public const int IndexLengthOffset = 12;
    public const int IndexChecksumOffset = 16;

    /// <summary>Set when the bundle holds scenes.</summary>
    public const ushort HoldsScenesFlag = 1;

    /// <summary>
    /// The most that LZ4 can expand a block: each byte of a match can stand for 255 more. A raw size past this bound
    /// cannot be true, so the reader refuses it before allocating.
    /// </summary>
    public const long MaxLz4Expansion = 255;

    /// <summary>
    /// The fewest bytes an entry record takes: three empty strings, offset, sizes, compression, checksum kind and
    /// checksum. A count of entries that could not fit the index is refused before anything is allocated for it.
    /// </summary>
    public const int MinEntryRecordSize = 3 * 2 + 8 + 4 + 4 + 1 + 1 + 8;

    public static ReadOnlySpan<byte> Magic => "CVBUNDLE"u8;
}
