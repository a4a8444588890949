using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Platform;
using Corvane.Engine.Web;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Core.Singletons;
using Corvane.Runtime.DevTools.TestScene;

namespace Corvane.Runtime.DevTools.Login;

/// <summary>
/// The developer GUI's own small bundle loader, for the scene viewer and the test scenes: it fetches the developer
/// asset server's bundle manifest and digest list, and loads bundles, templates and map scenes from the package or
/// the "BundleCache" folder, downloading what neither holds. Nothing it loads is ever unloaded.
/// </summary>
/// <remarks>
/// Its requests block the main thread, each for at most <see cref="FetchTimeoutSeconds"/>. What a request brings is
/// written only when it succeeded, and whole, so a failed fetch keeps the file that was there; names and digests from
/// the server's lists become file names only where they stay inside their folders.
/// </remarks>
public sealed class RuntimeGUIResMgr : Singleton<RuntimeGUIResMgr>
{
    /// <summary>The longest that one blocking request may hold the game.</summary>
    public const float FetchTimeoutSeconds = 30f;

    public const string CacheFolderName = "BundleCache";

    /// <summary>The server's manifest bundle, and its copy in the cache folder.</summary>
    public const string ManifestFileName = "AssetBundle";

    public const string DigestListName = "md5_list.txt";

    /// <summary>The packaged bundles' folder below the packaged files.</summary>
    private const string PackagedFolder = "AssetBundle";

    /// <summary>Where scenes of the map lie: "scenes/map/" and the scene's name in lower case.</summary>
    private const string MapScenePrefix = "scenes/map/";

    /// <summary>How long after a scene has loaded its report waits, in real seconds.</summary>
    private const float SceneReportDelay = 0.5f;

    private readonly Dictionary<string, Bundle> bundleDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> md5Dic = new(StringComparer.Ordinal);
    private BundleManifest? manifest;
    private string updateUrl = "";
    private bool toldNoManifest;

    public void SetUpdateUrl(string url) => updateUrl = url ?? "";

    /// <summary>Fetches the manifest and the digest list; adds to what an earlier start-up read.</summary>
    public void Startup()
    {
        if (updateUrl.Length == 0)
        {
            Log.Error("[RuntimeGUIResMgr] startup 失败，没有指定UpdateUrl");
            return;
        }

        RequestManifest();
        RequestMd5();
    }

    /// <summary>
    /// Fetches the server's manifest bundle into the cache folder and reads the manifest from the cached copy; after a
    /// failed fetch, from the copy stored before.
    /// </summary>
    public void RequestManifest()
    {
        var url = updateUrl + "/" + ManifestFileName;
        Log.Info("[RuntimeGUIResMgr] RequestManifest, " + url);
        var path = CacheFile(ManifestFileName);
        FetchInto(url, path, "RequestManifest");
        if (!File.Exists(path))
            return;

        var bundle = Bundle.LoadFromFile(path);
        if (bundle?.LoadAsset<BundleManifest>(BundleManifest.EntryPath) is { } read)
        {
            manifest = read;
            toldNoManifest = false;
        }
        else
            Log.Error("[RuntimeGUIResMgr] RequestManifest, no bundle manifest in " + path);

        // The manifest outlives its bundle, and the file stays free to be replaced by the next fetch.
        bundle?.Unload(unloadAllLoadedObjects: false);
    }

    /// <summary>
    /// Fetches the server's digest list into the cache folder and reads its lines; after a failed fetch, the list
    /// stored before.
    /// </summary>
    public void RequestMd5()
    {
        var url = updateUrl + "/" + DigestListName;
        Log.Info("[RuntimeGUIResMgr] RequestMd5, " + url);
        var path = CacheFile(DigestListName);
        FetchInto(url, path, "RequestMd5");
        if (!File.Exists(path))
            return;
        foreach (var (name, digest) in DigestList.Read(path))
            md5Dic[name] = digest;
    }

    /// <summary>The bundle's digest from the list, or the empty text.</summary>
    public string GetAssetVersion(string bundleName) => md5Dic.GetValueOrDefault(bundleName ?? "", "");

    /// <summary>The packaged file of the bundle at that digest; the empty text for a name that leaves the folder.</summary>
    public string GetStreamPath(string bundleName, string version) =>
        Inside(Application.StreamingAssetsPath + "/" + PackagedFolder, bundleName + "-" + version) ?? "";

    /// <summary>The cached file of the bundle at that digest; the empty text for a name that leaves the folder.</summary>
    public string GetCachePath(string bundleName, string version) =>
        Inside(Application.PersistentDataPath + "/" + CacheFolderName, bundleName + "-" + version) ?? "";

    /// <summary>
    /// The packaged file of the bundle at its listed digest when there is one, else its place in the cache folder;
    /// the empty text when the list gives no digest, or the name leads out of both folders.
    /// </summary>
    public string GetAssetPath(string bundleName)
    {
        var version = GetAssetVersion(bundleName);
        if (version.Length == 0)
        {
            Log.Error("[RuntimeResMgr]不存在资源的版本号, " + bundleName);
            return "";
        }

        var packaged = GetStreamPath(bundleName, version);
        if (packaged.Length > 0 && File.Exists(packaged))
            return packaged;
        var cached = GetCachePath(bundleName, version);
        if (cached.Length == 0)
            Log.Error($"[RuntimeGUIResMgr] {bundleName}-{version} leads out of {CacheFolderName}; skipped");
        return cached;
    }

    /// <summary>Downloads the bundle into the cache folder when neither the package nor the cache holds it.</summary>
    public void TryDownloadBundle(string bundleName)
    {
        var path = GetAssetPath(bundleName);
        if (path.Length == 0 || File.Exists(path))
            return;
        var url = updateUrl + "/" + bundleName;
        Log.Info("[RuntimeGUIResMgr] TryDownloadBundle, " + url);
        FetchInto(url, path, "TryDownloadBundle");
    }

    /// <summary>
    /// The bundle, loaded with every bundle it depends on, downloading what is missing; null when it has no digest or
    /// cannot be had.
    /// </summary>
    public Bundle? LoadAssetBundle(string bundleName)
    {
        if (GetAssetPath(bundleName).Length == 0)
        {
            Log.Error("[RuntimeResMgr] LoadAssetBundle 不存在资源, " + bundleName);
            return null;
        }

        foreach (var dependency in Dependencies(bundleName))
        {
            if (!bundleDic.ContainsKey(dependency) && GetAssetPath(dependency).Length > 0)
                Keep(dependency);
        }

        return bundleDic.TryGetValue(bundleName, out var loaded) ? loaded : Keep(bundleName);
    }

    /// <summary>A template of the bundle; null, logged, when the bundle or the asset is not there.</summary>
    public Template? LoadPrefab(string bundleName, string assetName)
    {
        if (LoadAssetBundle(bundleName) is not { } bundle)
        {
            Log.Error($"[RuntimeGUIResMgr] LoadGameObject 失败，不存在Bundle, {bundleName}, {assetName}");
            return null;
        }

        var template = bundle.LoadAsset<Template>(assetName);
        if (template is null)
            Log.Error($"[RuntimeGUIResMgr] LoadGameObject 失败，不存在资源, {bundleName}, {assetName}");
        return template;
    }

    /// <summary>
    /// Loads the map scene from its bundle, "scenes/map/" and the name in lower case, in place of the loaded scenes,
    /// and half a second later reports it and adds the test-ground driver to its "Main" object, unless it has one.
    /// </summary>
    public void LoadScene(string sceneName)
    {
        LoadAssetBundle(MapScenePrefix + sceneName.ToLowerInvariant());
        var scene = SceneManager.Load(sceneName, SceneLoadMode.Single);
        if (scene is null || !scene.IsLoaded)
        {
            Log.Error("加载场景失败, " + sceneName);
            return;
        }

        Scheduler.Delay(() => ReportScene(scene), SceneReportDelay);
    }

    private static void ReportScene(Scene scene)
    {
        Log.Info($"加载场景成功 {scene.Name} {scene.RootCount}");
        foreach (var root in scene.GetRootObjects())
        {
            if (root.Name != "Main")
                continue;
            if (root.Get<RuntimeSceneDriver>() is null)
                root.Add<RuntimeSceneDriver>();
            return;
        }

        Log.Error($"[RuntimeGUIResMgr] {scene.Name} has no root object \"Main\" for the scene driver");
    }

    /// <summary>
    /// The bundles that the manifest says the bundle needs, at every level; none without a manifest, which is logged
    /// once until a manifest is read.
    /// </summary>
    private string[] Dependencies(string bundleName)
    {
        if (manifest is not null)
            return manifest.GetAllDependencies(bundleName);
        if (!toldNoManifest)
        {
            toldNoManifest = true;
            Log.Error("[RuntimeGUIResMgr] no bundle manifest: bundles load without their dependencies");
        }

        return [];
    }

    /// <summary>Downloads the bundle when missing, opens it and keeps it; null, logged, when it does not open.</summary>
    private Bundle? Keep(string bundleName)
    {
        TryDownloadBundle(bundleName);
        var path = GetAssetPath(bundleName);
        var bundle = path.Length > 0 && File.Exists(path) ? Bundle.LoadFromFile(path) : null;
        if (bundle is null)
        {
            Log.Error($"[RuntimeGUIResMgr] {bundleName} could not be opened from {path}");
            return null;
        }

        bundleDic[bundleName] = bundle;
        return bundle;
    }

    /// <summary>
    /// Fetches the address and, only when that succeeded, replaces the file with what came, whole; a failure is
    /// logged with the address and leaves the file as it was.
    /// </summary>
    private static void FetchInto(string url, string path, string step)
    {
        using var request = new WebRequest(url) { Timeout = FetchTimeoutSeconds };
        if (!request.WaitForCompletion())
        {
            Log.Error($"[RuntimeGUIResMgr] {step} failed, {url}: {request.Error}");
            return;
        }

        try
        {
            AtomicFile.WriteAllBytes(path, request.Data ?? []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RuntimeGUIResMgr] {step}, {path} could not be written: {e.Message}");
        }
    }

    /// <summary>
    /// Deletes the bundle cache with its content and every stored preference, as the login's and the GM view's
    /// "清理缓存" do; a cache that cannot be deleted is logged and the preferences go all the same.
    /// </summary>
    internal static void ClearCache()
    {
        var cache = Path.Combine(Application.PersistentDataPath, CacheFolderName);
        try
        {
            if (Directory.Exists(cache))
                Directory.Delete(cache, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RuntimeGUIResMgr] {cache} could not be deleted: {e.Message}");
        }

        Preferences.DeleteAll();
    }

    private static string CacheFile(string name) =>
        Path.Combine(Application.PersistentDataPath, CacheFolderName, name);

    private static string? Inside(string folder, string name) => ContainedPath.Resolve(folder, name);
}
