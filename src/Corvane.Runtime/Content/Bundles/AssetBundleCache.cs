using System.Text;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Platform;

namespace Corvane.Runtime.Content.Bundles;

/// <summary>
/// Where the asset road finds bundle files: downloaded ones in the cache folder "AssetCache" of the persistent data
/// folder, else those packaged with the application, as far as the packaged "file_list.txt" names them. A cached copy
/// always wins. Bundle files are named by the bundle name, a dash and the hash text; the manifest bundle, which has
/// no hash, by its name alone.
/// </summary>
/// <remarks>
/// Bundle names come from a downloaded manifest, so every path made from one is checked to stay inside its folder; a
/// name that would leave it is found nowhere and cannot be written. Main thread only.
/// </remarks>
public sealed class AssetBundleCache
{
    public const string CacheFolderName = "AssetCache";
    public const string PackagedFolder = "AssetBundle/";
    public const string FileListName = "file_list.txt";
    public const string VersionFileName = "version.txt";

    private readonly string persistentFolder;
    private readonly string packagedRoot;
    private readonly HashSet<string> streamingFiles = new(StringComparer.Ordinal);

    /// <summary>The packaged list in its own order, which the any-hash lookups follow.</summary>
    private readonly List<string> streamingOrder = [];

    private string? cachePath;

    /// <summary>A cache over the running engine's data and package folders.</summary>
    public AssetBundleCache()
        : this(Application.PersistentDataPath, Application.StreamingAssetsPath)
    {
    }

    public AssetBundleCache(string persistentFolder, string packagedRoot)
    {
        this.persistentFolder = persistentFolder;
        this.packagedRoot = packagedRoot;
        ReadFileList();
    }

    /// <summary>The cache folder, made when it does not exist.</summary>
    public string CachePath
    {
        get
        {
            cachePath ??= Path.GetFullPath(Path.Combine(persistentFolder, CacheFolderName));
            Directory.CreateDirectory(cachePath);
            return cachePath;
        }
    }

    /// <summary>The cached file of a bundle without hash; null when the name would leave the cache folder.</summary>
    public string? GetCachePath(string bundleName) => ContainedPath.Resolve(CachePath, bundleName);

    public string? GetCachePath(string bundleName, Hash128 hash) =>
        ContainedPath.Resolve(CachePath, FileName(bundleName, hash));

    /// <summary>Whether the packaged list names the path; "\" counts as "/".</summary>
    public bool ExistedInStreaming(string filePath) => streamingFiles.Contains(filePath.Replace('\\', '/'));

    /// <summary>The cached file without hash, else the listed packaged one, else the empty text.</summary>
    public string GetLocalPath(string bundleName) => LocalPath(bundleName);

    public string GetLocalPath(string bundleName, Hash128 hash) => LocalPath(FileName(bundleName, hash));

    /// <summary>
    /// The file of that hash; else a cached file of the bundle with any hash, as the file system lists them; else
    /// the first packaged one with any hash, in the list's order; else the empty text. "Any hash" means a hash text
    /// after the dash and nothing more, so "ui" never takes "ui-common-..." for one of its own.
    /// </summary>
    public string GetLocalPathIgnoreHash(string bundleName, Hash128 hash)
    {
        var exact = GetLocalPath(bundleName, hash);
        if (exact.Length > 0)
            return exact;

        if (GetCachePath(bundleName, hash) is { } cached && Path.GetDirectoryName(cached) is { } folder &&
            Directory.Exists(folder))
        {
            var stem = LastPart(bundleName) + "-";
            foreach (var file in Directory.EnumerateFiles(folder, stem + "*"))
            {
                // The file system's pattern also reads "?" and "*" in a bundle name as wildcards.
                var name = Path.GetFileName(file.AsSpan());
                if (name.StartsWith(stem, StringComparison.Ordinal) && IsHashSuffix(name, stem.Length))
                    return file;
            }
        }

        var prefix = PackagedFolder + bundleName + "-";
        foreach (var entry in streamingOrder)
        {
            if (entry.StartsWith(prefix, StringComparison.Ordinal) && IsHashSuffix(entry, prefix.Length) &&
                PackagedPath(entry) is { } packaged)
                return packaged;
        }

        return "";
    }

    /// <summary>The bundle of that hash is on disk, cached or packaged.</summary>
    public bool IsVersionCached(string bundleName, Hash128 hash) => GetLocalPath(bundleName, hash).Length > 0;

    /// <summary>Opens the found file at once; null when none is found or it is not a bundle.</summary>
    public Bundle? LoadFromCacheSync(string bundleName) => OpenSync(GetLocalPath(bundleName));

    public Bundle? LoadFromCacheSync(string bundleName, Hash128 hash, bool ignoreHashCheck) =>
        OpenSync(ignoreHashCheck ? GetLocalPathIgnoreHash(bundleName, hash) : GetLocalPath(bundleName, hash));

    /// <summary>Opens the found file on a worker; null when none is found.</summary>
    public BundleLoadOperation? LoadFromCache(string bundleName) => OpenAsync(GetLocalPath(bundleName));

    public BundleLoadOperation? LoadFromCache(string bundleName, Hash128 hash, bool ignoreHashCheck) =>
        OpenAsync(ignoreHashCheck ? GetLocalPathIgnoreHash(bundleName, hash) : GetLocalPath(bundleName, hash));

    /// <summary>Deletes the cached file of that name; a packaged one is never touched.</summary>
    public void DeleteCache(string bundleName) => Delete(GetCachePath(bundleName));

    public void DeleteCache(string bundleName, Hash128 hash) => Delete(GetCachePath(bundleName, hash));

    /// <summary>Deletes the cache folder with all that is in it.</summary>
    public void ClearCache()
    {
        var folder = Path.GetFullPath(Path.Combine(persistentFolder, CacheFolderName));
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>The cached "version.txt", else the packaged one, else the empty text.</summary>
    public string LoadVersion()
    {
        var cached = Path.Combine(CachePath, VersionFileName);
        if (File.Exists(cached))
            return File.ReadAllText(cached);
        var packaged = Path.Combine(packagedRoot, PackagedFolder + VersionFileName);
        return packagedRoot.Length > 0 && File.Exists(packaged) ? File.ReadAllText(packaged) : "";
    }

    /// <summary>Replaces the cached "version.txt" whole.</summary>
    public void SaveVersion(string version)
    {
        var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(version);
        AtomicFile.WriteAllBytes(Path.Combine(CachePath, VersionFileName), bytes);
    }

    /// <summary>The first listed packaged file, in list order, that starts with the prefix; else the empty text.</summary>
    public string FindStreamingFileStartWith(string filePrefix)
    {
        var prefix = filePrefix.Replace('\\', '/');
        foreach (var entry in streamingOrder)
        {
            if (entry.StartsWith(prefix, StringComparison.Ordinal))
                return entry;
        }

        return "";
    }

    private static string FileName(string bundleName, Hash128 hash) => bundleName + "-" + hash;

    private static string LastPart(string bundleName) => bundleName[(bundleName.LastIndexOf('/') + 1)..];

    private static bool IsHashSuffix(ReadOnlySpan<char> name, int start) =>
        name.Length == start + Hash128.TextLength && Hash128.TryParse(name[start..], out _);

    private static Bundle? OpenSync(string path) => path.Length == 0 ? null : Bundle.LoadFromFile(path);

    private static BundleLoadOperation? OpenAsync(string path) => path.Length == 0 ? null : Bundle.LoadFromFileAsync(path);

    private static void Delete(string? path)
    {
        if (path is not null && File.Exists(path))
            File.Delete(path);
    }

    private string LocalPath(string fileName)
    {
        if (ContainedPath.Resolve(CachePath, fileName) is { } cached && File.Exists(cached))
            return cached;
        var entry = PackagedFolder + fileName;
        return streamingFiles.Contains(entry) && PackagedPath(entry) is { } packaged ? packaged : "";
    }

    private string? PackagedPath(string entry) => packagedRoot.Length == 0 ? null : ContainedPath.Resolve(packagedRoot, entry);

    /// <summary>
    /// The packaged list is ASCII, split at line feeds alone; every piece is an entry, so a carriage return stays part
    /// of its line. A package without a list has no packaged bundles.
    /// </summary>
    private void ReadFileList()
    {
        if (packagedRoot.Length == 0)
            return;
        var path = Path.Combine(packagedRoot, FileListName);
        if (!File.Exists(path))
            return;
        foreach (var entry in Encoding.ASCII.GetString(File.ReadAllBytes(path)).Split('\n'))
        {
            if (streamingFiles.Add(entry))
                streamingOrder.Add(entry);
        }
    }
}
