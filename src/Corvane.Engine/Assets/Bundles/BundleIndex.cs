using System.Buffers.Binary;
using System.IO.Hashing;

namespace Corvane.Engine.Assets.Bundles;

/// <summary>
/// What opening a bundle reads: its header and index, checked whole. Every offset and size in it has been checked
/// against the file's length before anything was allocated for it, so entries can be read without further doubt
/// about where they are; only their checksums remain to be tested, when they load.
/// </summary>
internal sealed class BundleIndex
{
    private BundleIndex(string name, bool holdsScenes, string[] dependencies, BundleEntry[] entries)
    {
        Name = name;
        HoldsScenes = holdsScenes;
        Dependencies = dependencies;
        Entries = entries;
    }

    /// <summary>The name the bundle was packed under; empty if it was given none.</summary>
    public string Name { get; }

    public bool HoldsScenes { get; }

    /// <summary>The bundles whose assets this one's refer to, by name.</summary>
    public string[] Dependencies { get; }

    /// <summary>In the order of the file, which is ordinal order of their paths.</summary>
    public BundleEntry[] Entries { get; }

    /// <exception cref="BundleFormatException">The file is not a bundle, is damaged or is of a newer version.</exception>
    /// <exception cref="IOException">The file could not be read.</exception>
    public static BundleIndex Read(BundleSource source)
    {
        var length = source.Length;
        if (length < BundleFormat.HeaderSize)
            throw new BundleFormatException("the file is shorter than a bundle header");

        Span<byte> header = stackalloc byte[BundleFormat.HeaderSize];
        source.Read(0, header);
        if (!header.StartsWith(BundleFormat.Magic))
            throw new BundleFormatException("the file is not a bundle");

        var version = BinaryPrimitives.ReadUInt16LittleEndian(header[BundleFormat.VersionOffset..]);
        if (version != BundleFormat.Version)
            throw new BundleFormatException($"the bundle is of format version {version}, and this reader knows {BundleFormat.Version}");

        var flags = BinaryPrimitives.ReadUInt16LittleEndian(header[BundleFormat.FlagsOffset..]);
        var indexLength = BinaryPrimitives.ReadUInt32LittleEndian(header[BundleFormat.IndexLengthOffset..]);
        var checksum = BinaryPrimitives.ReadUInt64LittleEndian(header[BundleFormat.IndexChecksumOffset..]);
        if (indexLength > length - BundleFormat.HeaderSize)
            throw new BundleFormatException("the index runs past the end of the file");

        var index = new byte[indexLength];
        source.Read(BundleFormat.HeaderSize, index);
        if (Seal(header[..BundleFormat.SealedHeaderSize], index) != checksum)
            throw new BundleFormatException("the header or index is damaged");

        var dataStart = BundleFormat.HeaderSize + (long)indexLength;
        return Parse(index, (flags & BundleFormat.HoldsScenesFlag) != 0, dataStart, length);
    }

    /// <summary>The index checksum: XxHash64 over the sealed header bytes, then the index.</summary>
    public static ulong Seal(ReadOnlySpan<byte> sealedHeader, ReadOnlySpan<byte> index)
    {
        var hash = new XxHash64();
        hash.Append(sealedHeader);
        hash.Append(index);
        return hash.GetCurrentHashAsUInt64();
    }

    private static BundleIndex Parse(ReadOnlySpan<byte> index, bool holdsScenes, long dataStart, long fileLength)
    {
        var reader = new IndexReader(index);
        var name = reader.ReadString();

        var dependencies = new string[reader.ReadCount(minRecordSize: 2)];
        for (var i = 0; i < dependencies.Length; i++)
            dependencies[i] = reader.ReadString();

        var entries = new BundleEntry[reader.ReadCount(BundleFormat.MinEntryRecordSize)];
        var paths = new HashSet<string>(entries.Length, StringComparer.Ordinal);
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = ReadEntry(ref reader, dataStart, fileLength);
            if (!paths.Add(entry.Path))
                throw new BundleFormatException($"the entry '{entry.Path}' is listed twice");
            entries[i] = entry;
        }

        if (reader.Remaining != 0)
            throw new BundleFormatException("the index has bytes after its last entry");
        return new BundleIndex(name, holdsScenes, dependencies, entries);
    }

    private static BundleEntry ReadEntry(ref IndexReader reader, long dataStart, long fileLength)
    {
        var path = reader.ReadString();
        var kind = reader.ReadString();
        var typeName = reader.ReadString();
        var offset = reader.ReadUInt64();
        var stored = reader.ReadUInt32();
        var raw = reader.ReadUInt32();
        var compression = (EntryCompression)reader.ReadByte();
        var checksumKind = (EntryChecksum)reader.ReadByte();
        var checksum = reader.ReadUInt64();

        if (path.Length == 0)
            throw new BundleFormatException("an entry has no path");
        if (offset < (ulong)dataStart || offset > (ulong)fileLength || stored > (ulong)fileLength - offset)
            throw new BundleFormatException($"the entry '{path}' lies outside the file");
        if (raw > Array.MaxLength || stored > Array.MaxLength)
            throw new BundleFormatException($"the entry '{path}' is too large to load");
        if (checksumKind is not (EntryChecksum.XxHash64 or EntryChecksum.Crc32))
            throw new BundleFormatException($"the entry '{path}' has an unknown checksum kind");

        var fits = compression switch
        {
            EntryCompression.None => raw == stored,
            EntryCompression.Lz4 => stored > 0 && raw <= stored * BundleFormat.MaxLz4Expansion,
            _ => throw new BundleFormatException($"the entry '{path}' has an unknown compression"),
        };
        if (!fits)
            throw new BundleFormatException($"the entry '{path}' cannot decompress to the size it claims");

        return new BundleEntry(path, kind, typeName, (long)offset, (int)stored, (int)raw, compression, checksumKind, checksum);
    }
}
