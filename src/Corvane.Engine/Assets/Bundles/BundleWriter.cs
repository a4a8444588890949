using System.Buffers.Binary;
using Corvane.Engine.Platform;

namespace Corvane.Engine.Assets.Bundles;

/// <summary>
/// Builds a bundle file. The same entries and dependencies always give the same bytes, whatever order the entries
/// were added in: they are written in ordinal order of their paths, and compression is deterministic.
/// </summary>
public sealed class BundleWriter
{
    private readonly List<string> dependencies = [];
    private readonly SortedDictionary<string, Pending> entries = new(StringComparer.Ordinal);

    /// <param name="name">The name the bundle is listed under, such as "ui/icons"; it is stored in the file.</param>
    public BundleWriter(string name = "")
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Which checksum guards entries added from now on.</summary>
    public EntryChecksum Checksum { get; set; } = EntryChecksum.XxHash64;

    public int Count => entries.Count;

    /// <summary>Names a bundle whose assets this one's refer to; a name given twice is kept once.</summary>
    public void AddDependency(string bundleName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        if (!dependencies.Contains(bundleName))
            dependencies.Add(bundleName);
    }

    /// <summary>Adds an entry, compressed at once unless that does not shrink it.</summary>
    /// <param name="path">Its path in the bundle; it is stored in lower case with '/' between folders.</param>
    /// <param name="kind">Which decoder reads it, one of <see cref="AssetKinds"/> or a kind another layer registers.</param>
    /// <param name="typeName">The type that it holds, for decoders that make several.</param>
    /// <exception cref="ArgumentException">The path is not a bundle path or is taken already.</exception>
    public void Add(string path, string kind, string typeName, ReadOnlySpan<byte> bytes,
        EntryCompression compression = EntryCompression.Lz4)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        var normal = EntryNames.Normalize(path);
        if (entries.ContainsKey(normal))
            throw new ArgumentException($"The bundle already has an entry '{normal}'.", nameof(path));
        var (stored, used, checksum) = EntryCodec.Encode(bytes, compression, Checksum);
        entries.Add(normal, new Pending(kind, typeName, stored, bytes.Length, used, Checksum, checksum));
    }

    /// <summary>Adds a file kept as it is, which loads as a <see cref="TextAsset"/>.</summary>
    public void AddText(string path, ReadOnlySpan<byte> bytes) => Add(path, AssetKinds.Text, nameof(TextAsset), bytes);

    /// <summary>Adds a stored scene, which the scene manager loads by name once the bundle is open.</summary>
    public void AddScene(string path, ReadOnlySpan<byte> bytes) => Add(path, AssetKinds.Scene, nameof(Scene), bytes);

    /// <summary>Adds the manifest, under the path that manifest loads look for.</summary>
    public void AddManifest(BundleManifest manifest) =>
        Add(BundleManifest.EntryPath, AssetKinds.Manifest, nameof(BundleManifest), manifest.ToBytes());

    public byte[] ToArray()
    {
        var index = WriteIndex();
        var size = BundleFormat.HeaderSize + (long)index.Length;
        foreach (var entry in entries.Values)
            size += entry.Stored.Length;
        if (size > Array.MaxLength)
            throw new InvalidOperationException("The bundle is too large to build in memory; write it to a stream.");

        var bytes = new byte[size];
        using var stream = new MemoryStream(bytes);
        WriteTo(stream, index);
        return bytes;
    }

    public void WriteTo(Stream stream) => WriteTo(stream, WriteIndex());

    /// <summary>Writes the file whole under a temporary name and renames it, and gives its hash.</summary>
    public Hash128 WriteFile(string path)
    {
        var bytes = ToArray();
        AtomicFile.WriteAllBytes(path, bytes);
        return BundleHash.Of(bytes);
    }

    private void WriteTo(Stream stream, byte[] index)
    {
        Span<byte> header = stackalloc byte[BundleFormat.HeaderSize];
        BundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[BundleFormat.VersionOffset..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[BundleFormat.FlagsOffset..], Flags());
        BinaryPrimitives.WriteUInt32LittleEndian(header[BundleFormat.IndexLengthOffset..], (uint)index.Length);
        var seal = BundleIndex.Seal(header[..BundleFormat.SealedHeaderSize], index);
        BinaryPrimitives.WriteUInt64LittleEndian(header[BundleFormat.IndexChecksumOffset..], seal);

        stream.Write(header);
        stream.Write(index);
        foreach (var entry in entries.Values)
            stream.Write(entry.Stored);
    }

    private ushort Flags()
    {
        foreach (var entry in entries.Values)
        {
            if (entry.Kind == AssetKinds.Scene)
                return BundleFormat.HoldsScenesFlag;
        }

        return 0;
    }

    /// <summary>
    /// The index. Its records have a fixed size apart from their strings, so its length does not depend on the
    /// offsets in it: a first pass with no offsets measures it, and the second writes the real ones.
    /// </summary>
    private byte[] WriteIndex()
    {
        var length = WriteIndex(dataStart: 0).Length;
        return WriteIndex(BundleFormat.HeaderSize + (long)length).ToArray();
    }

    private IndexWriter WriteIndex(long dataStart)
    {
        var writer = new IndexWriter();
        writer.WriteString(Name);
        writer.WriteUInt32((uint)dependencies.Count);
        foreach (var dependency in dependencies)
            writer.WriteString(dependency);

        writer.WriteUInt32((uint)entries.Count);
        var offset = dataStart;
        foreach (var (path, entry) in entries)
        {
            writer.WriteString(path);
            writer.WriteString(entry.Kind);
            writer.WriteString(entry.TypeName);
            writer.WriteUInt64((ulong)offset);
            writer.WriteUInt32((uint)entry.Stored.Length);
            writer.WriteUInt32((uint)entry.RawSize);
            writer.WriteByte((byte)entry.Compression);
            writer.WriteByte((byte)entry.ChecksumKind);
            writer.WriteUInt64(entry.Checksum);
            offset += entry.Stored.Length;
        }

        return writer;
    }

    private sealed record Pending(
        string Kind,
        string TypeName,
        byte[] Stored,
        int RawSize,
        EntryCompression Compression,
        EntryChecksum ChecksumKind,
        ulong Checksum);
}
