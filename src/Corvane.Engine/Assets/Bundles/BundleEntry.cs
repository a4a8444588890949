namespace Corvane.Engine.Assets.Bundles;

/// <summary>One record of a bundle's index: where an entry's bytes are, how they are stored, and what they hold.</summary>
/// <param name="Path">The lower-case full path, with '/' between folders.</param>
/// <param name="Kind">Which decoder reads the bytes, such as "text" or "scene".</param>
/// <param name="TypeName">The engine type that the entry holds, such as "TextAsset", for decoders that make many.</param>
/// <param name="Offset">From the start of the file, in bytes.</param>
internal readonly record struct BundleEntry(
    string Path,
    string Kind,
    string TypeName,
    long Offset,
    int StoredSize,
    int RawSize,
    EntryCompression Compression,
    EntryChecksum ChecksumKind,
    ulong Checksum);
