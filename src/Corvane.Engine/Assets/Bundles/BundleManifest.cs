namespace Corvane.Engine.Assets.Bundles;

/// <summary>One bundle as the manifest lists it.</summary>
/// <param name="Name">The name it is requested by, variant suffix included, such as "ui/atlas.hd".</param>
/// <param name="Variant">The variant, such as "hd"; empty for a bundle without variants.</param>
/// <param name="Dependencies">The bundles that its assets refer to directly.</param>
public sealed record ManifestBundle(string Name, Hash128 Hash, string Variant, IReadOnlyList<string> Dependencies);

/// <summary>
/// The list of a package's bundles: their hashes, variants and dependencies. The packer stores it in a bundle of its
/// own, under <see cref="EntryPath"/>; like any asset it outlives that bundle when the bundle is unloaded without
/// its objects.
/// </summary>
public sealed class BundleManifest : Asset
{
    /// <summary>The path that the manifest is stored under in its bundle.</summary>
    public const string EntryPath = "manifest";

    private static ReadOnlySpan<byte> Magic => "CVMANIFEST"u8;

    private const ushort Version = 1;

    /// <summary>The fewest bytes a listed bundle takes: two empty strings, a hash and a count of dependencies.</summary>
    private const int MinBundleRecordSize = 2 + 2 + 16 + 4;

    private readonly ManifestBundle[] bundles;
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> allDependencies = new(StringComparer.Ordinal);

    /// <param name="bundles">In the order that the manifest lists them; a name listed twice keeps its first entry.</param>
    public BundleManifest(IEnumerable<ManifestBundle> bundles, string name = "manifest")
        : base(name)
    {
        this.bundles = [.. bundles];
        for (var i = 0; i < this.bundles.Length; i++)
            byName.TryAdd(this.bundles[i].Name, i);
    }

    /// <summary>Every bundle's name, in the manifest's order.</summary>
    public string[] GetAllBundles() => Array.ConvertAll(bundles, static b => b.Name);

    /// <summary>The names of the bundles that have a variant, in the manifest's order.</summary>
    public string[] GetAllBundlesWithVariant() =>
        [.. bundles.Where(static b => b.Variant.Length > 0).Select(static b => b.Name)];

    /// <summary>The bundle's hash; <see cref="Hash128.Invalid"/> when the manifest does not list it.</summary>
    public Hash128 GetBundleHash(string? bundleName) =>
        bundleName is not null && byName.TryGetValue(bundleName, out var i) ? bundles[i].Hash : Hash128.Invalid;

    /// <summary>The bundles that this one's assets refer to directly, in the listed order; empty when unlisted.</summary>
    public string[] GetDirectDependencies(string? bundleName) =>
        bundleName is not null && byName.TryGetValue(bundleName, out var i) ? [.. bundles[i].Dependencies] : [];

    /// <summary>
    /// Every bundle that this one needs, directly or through others, each once, nearest first. A cycle ends where it
    /// comes back, and the bundle itself is never among its own dependencies.
    /// </summary>
    public string[] GetAllDependencies(string? bundleName)
    {
        if (bundleName is null)
            return [];
        if (!allDependencies.TryGetValue(bundleName, out var found))
            allDependencies[bundleName] = found = Walk(bundleName);
        return [.. found];
    }

    /// <summary>The stored form that the packer writes into the manifest bundle.</summary>
    public byte[] ToBytes()
    {
        var writer = new IndexWriter();
        foreach (var b in Magic)
            writer.WriteByte(b);
        writer.WriteUInt16(Version);
        writer.WriteUInt32((uint)bundles.Length);
        foreach (var bundle in bundles)
        {
            writer.WriteString(bundle.Name);
            writer.WriteString(bundle.Variant);
            writer.WriteHash(bundle.Hash);
            writer.WriteUInt32((uint)bundle.Dependencies.Count);
            foreach (var dependency in bundle.Dependencies)
                writer.WriteString(dependency);
        }

        return writer.ToArray();
    }

    /// <summary>Reads the stored form back.</summary>
    /// <exception cref="BundleFormatException">The bytes are not a manifest of this version, or are damaged.</exception>
    internal static BundleManifest Read(string name, ReadOnlySpan<byte> bytes)
    {
        if (!bytes.StartsWith(Magic))
            throw new BundleFormatException("it is not a manifest");
        var reader = new IndexReader(bytes[Magic.Length..]);
        var version = reader.ReadUInt16();
        if (version != Version)
            throw new BundleFormatException($"it is a manifest of version {version}, and this reader knows {Version}");

        var bundles = new ManifestBundle[reader.ReadCount(MinBundleRecordSize)];
        for (var i = 0; i < bundles.Length; i++)
        {
            var bundleName = reader.ReadString();
            var variant = reader.ReadString();
            var hash = reader.ReadHash();
            var dependencies = new string[reader.ReadCount(minRecordSize: 2)];
            for (var d = 0; d < dependencies.Length; d++)
                dependencies[d] = reader.ReadString();
            bundles[i] = new ManifestBundle(bundleName, hash, variant, dependencies);
        }

        if (reader.Remaining != 0)
            throw new BundleFormatException("it has bytes after its last bundle");
        return new BundleManifest(bundles, name);
    }

    private string[] Walk(string bundleName)
    {
        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        var next = new Queue<string>();
        next.Enqueue(bundleName);
        while (next.TryDequeue(out var current))
        {
            if (!byName.TryGetValue(current, out var i))
                continue;
            foreach (var dependency in bundles[i].Dependencies)
            {
                if (seen.Add(dependency))
                {
                    found.Add(dependency);
                    next.Enqueue(dependency);
                }
            }
        }

        return [.. found];
    }

    /// <summary>Makes the manifest from its stored form; a damaged one gives null and an error.</summary>
    internal sealed class Decoder : AssetDecoder
    {
        public override bool CanMake(Type requested, string typeName) => requested.IsAssignableFrom(typeof(BundleManifest));

        public override EngineObject? Decode(in AssetDecodeRequest request)
        {
            try
            {
                return Read(request.AssetName, request.Bytes);
            }
            catch (BundleFormatException e)
            {
                Log.Error($"The manifest '{request.Path}' of the bundle {request.Bundle} could not be read: {e.Message}.");
                return null;
            }
        }
    }
}
