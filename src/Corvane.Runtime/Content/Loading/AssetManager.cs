using System.Collections;
using Corvane.Engine.Assets.Bundles;
using Corvane.Runtime.Content.Bundles;
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Content.Loading;

/// <summary>
/// The entry point of the asset road: objects and scenes load through it by bundle and asset name. It owns the
/// bundle cache, the downloader, the bundle loader, the bundle manager and the file-size list, and drives them from
/// one frame listener of the scheduler, which the first manifest load registers. Each load is a wait that the engine
/// polls as an operation; the road keeps the unfinished ones, to end them when it is disposed. Requests are served
/// only once a manifest is loaded.
/// </summary>
/// <remarks>
/// Each successful object or scene request counts one user of its bundle on the caller's behalf; the caller gives
/// it back with <see cref="UnloadAsseBundle"/>. The road belongs to the running engine: a new engine gets a new one.
/// Main thread only.
/// </remarks>
[Script("Corvane")]
public static class AssetManager
{
    /// <summary>Called once a frame with a bundle update's progress, speed in bytes a second, bytes and length.</summary>
    public delegate void UpdateDelegate(float progress, int downloadSpeed, int bytesDownloaded, int contentLength);

    /// <summary>The error of the waits that were not done yet when the asset road was disposed.</summary>
    public const string DisposedError = "The asset manager was disposed before the load ended.";

    private static readonly Logger logger = LogSystem.GetLogger("AssetManager");

    public static event Action<string>? DownloadStartEvent
    {
        add => Current.bundleDownloader.DownloadStartEvent += value;
        remove => Current.bundleDownloader.DownloadStartEvent -= value;
    }

    public static event Action<string>? DownloadFinishEvent
    {
        add => Current.bundleDownloader.DownloadFinishEvent += value;
        remove => Current.bundleDownloader.DownloadFinishEvent -= value;
    }

    public static string CachePath => Current.bundleCache.CachePath;

    public static string DownloadingURL
    {
        get => Current.bundleLoader.DownloadingURL;
        set => Current.bundleLoader.DownloadingURL = value ?? "";
    }

    public static string AssetVersion
    {
        get => Current.bundleLoader.AssetVersion;
        set => Current.bundleLoader.AssetVersion = value ?? "";
    }

    public static bool IgnoreHashCheck
    {
        get => Current.bundleLoader.IgnoreHashCheck;
        set => Current.bundleLoader.IgnoreHashCheck = value;
    }

    public static string[] ActiveVariants
    {
        get => Current.bundleManager.ActiveVariants;
        set => Current.bundleManager.ActiveVariants = value;
    }

    public static BundleManifest? Manifest => Current.bundleManager.Manifest;

    [Script]
    public static bool HasManifest => Current.bundleManager.Manifest is not null;

    /// <summary>The bundle manager's base budget of loads in flight, and the cache writes allowed per frame.</summary>
    public static void SetAssetBundleLoadMaxCount(int loadCount, int writeCount)
    {
        Current.bundleManager.MaxLoadingCount = loadCount;
        AssetBundleLoadTask.SetMaxWriteCountLimit(writeCount);
    }

    /// <summary>A flag kept for callers; the asset road does not read it.</summary>
    public static void SetIsUseOBB(bool flag) => Current.isUseObb = flag;

    public static bool GetIsUseOBB() => Current.isUseObb;

    public static void ClearCache() => Current.bundleCache.ClearCache();

    public static string LoadVersion() => Current.bundleCache.LoadVersion();

    public static void SaveVersion(string version) => Current.bundleCache.SaveVersion(version);

    public static bool ExistedInStreaming(string filePath) => Current.bundleCache.ExistedInStreaming(filePath);

    /// <summary>
    /// Whether the bundle is on disk with the hash that the manifest gives. Before any manifest nothing counts as
    /// cached, so callers take the road that reports the missing manifest.
    /// </summary>
    [Script]
    public static bool IsVersionCached(string bundleName) =>
        Manifest is { } manifest && Current.bundleCache.IsVersionCached(bundleName, manifest.GetBundleHash(bundleName));

    public static bool IsVersionCached(string bundleName, Hash128 hash) => Current.bundleCache.IsVersionCached(bundleName, hash);

    /// <summary>Every dependency that the manifest lists, direct and indirect.</summary>
    [Script]
    public static string[] GetDependBundles(string assetBundleName) =>
        Manifest?.GetAllDependencies(assetBundleName) ?? [];

    public static string[] GetBundlesWithoutCached(string assetBundleName) =>
        Current.bundleManager.GetBundlesWithoutCached(assetBundleName);

    [Script]
    public static bool UnloadAsseBundle(string assetBundle) => Current.bundleManager.UnloadAsseBundle(assetBundle);

    [Script]
    public static void UnloadAllUnUsedAssetBundle() => Current.bundleManager.UnloadAllUnusedAssetBundle();

    /// <summary>Opens the manifest bundle from disk, cache first; null, with an error logged, when it is not there.</summary>
    public static WaitLoadAsset? LoadLocalManifest(string manifestAssetBundleName)
    {
        var current = Current;
        current.Register();
        if (!current.bundleManager.LoadLocalManifest(manifestAssetBundleName))
        {
            logger.LogError("Can not load local manifest: {0}", manifestAssetBundleName);
            return null;
        }

        return current.Track(new WaitLoadManifest(current.bundleManager, manifestAssetBundleName));
    }

    /// <summary>Downloads the manifest bundle into the cache, replacing the cached one, and loads the manifest.</summary>
    public static WaitLoadAsset LoadRemoteManifest(string manifestAssetBundleName)
    {
        var current = Current;
        current.Register();
        if (!current.bundleManager.LoadRemoteManifest(manifestAssetBundleName))
            return new WaitLoadObjectFull("Can not load remote manifest: {0}", manifestAssetBundleName);
        return current.Track(new WaitLoadManifest(current.bundleManager, manifestAssetBundleName));
    }

    /// <summary>Loads the remote manifest and calls back with the error, null on success.</summary>
    public static void LoadRemoteManifest(string manifestAssetBundleName, Action<string?> complete) =>
        Scheduler.RunCoroutine(RemoteManifestTask(manifestAssetBundleName, complete));

    /// <summary>The server's file-size list, downloaded once; callers meanwhile share the download.</summary>
    public static WaitLoadFileInfo LoadFileInfo()
    {
        Log.Assert(DownloadingURL.Length > 0, "The downloading URL is empty.");
        return Current.fileInfo.Load(DownloadingURL + "/file_info.txt");
    }

    public static void LoadFileInfo(Action<string?, AssetBundleFileInfo> complete) =>
        Scheduler.RunCoroutine(FileInfoTask(complete));

    /// <summary>Downloads the bundle of the manifest's hash into the cache without opening it.</summary>
    public static WaitUpdateAssetBundle UpdateBundle(string bundleName) =>
        UpdateBundle(bundleName, Manifest?.GetBundleHash(bundleName) ?? Hash128.Invalid);

    public static WaitUpdateAssetBundle UpdateBundle(string bundleName, Hash128 hash) =>
        Current.bundleLoader.UpdateBundle(bundleName, hash);

    public static void UpdateBundle(string bundleName, UpdateDelegate? update, Action<string?> complete) =>
        Scheduler.RunCoroutine(UpdateTask(UpdateBundle(bundleName), update, complete));

    public static void UpdateBundle(string bundleName, Hash128 hash, UpdateDelegate? update, Action<string?> complete) =>
        Scheduler.RunCoroutine(UpdateTask(UpdateBundle(bundleName, hash), update, complete));

    /// <summary>Opens the bundle from disk at once, counting one user; null when it is not on disk.</summary>
    public static Bundle? LoadBundleLocal(string assetBundleName) =>
        Current.bundleManager.LoadAssetBundleSyncIntenal(assetBundleName)?.AssetBundle;

    public static EngineObject? LoadObjectLocal(AssetID assetID, Type assetType) =>
        LoadObjectLocal(assetID.BundleName ?? "", assetID.AssetName ?? "", assetType);

    /// <summary>Opens the bundle from disk and loads the asset at once; null when either is missing.</summary>
    [Script]
    public static EngineObject? LoadObjectLocal(string assetBundleName, string assetName, Type assetType) =>
        LoadBundleLocal(assetBundleName)?.LoadAsset(assetName, assetType);

    /// <summary>The names of the bundle's assets, cut after their last "/" unless full names are asked for.</summary>
    [Script]
    public static string[] GetAssetsNamesInBundle(string assetBundleName, bool isFullName)
    {
        if (LoadBundleLocal(assetBundleName) is not { } bundle)
            return [];
        var names = bundle.GetAllAssetNames();
        if (!isFullName)
        {
            for (var i = 0; i < names.Length; i++)
                names[i] = names[i][(names[i].LastIndexOf('/') + 1)..];
        }

        return names;
    }

    public static WaitLoadObject LoadObject(AssetID assetID, Type assetType) =>
        LoadObject(assetID.BundleName ?? "", assetID.AssetName ?? "", assetType);

    [Script]
    public static WaitLoadObject LoadObject(string assetBundleName, string assetName, Type assetType)
    {
        var current = Current;
        if (current.bundleManager.LoadAssetBundleInternal(assetBundleName, sync: false) is null)
            return FailedObject(assetBundleName, assetName);
        return current.Track(new WaitLoadObjectFull(current.bundleManager, assetBundleName, assetName, assetType));
    }

    public static WaitLoadObject LoadObjectSync(AssetID assetID, Type assetType) =>
        LoadObjectSync(assetID.BundleName ?? "", assetID.AssetName ?? "", assetType);

    [Script]
    public static WaitLoadObject LoadObjectSync(string assetBundleName, string assetName, Type assetType)
    {
        var current = Current;
        if (current.bundleManager.LoadAssetBundleInternal(assetBundleName, sync: true) is null)
            return FailedObject(assetBundleName, assetName);
        return current.Track(new WaitLoadObjectFullSync(current.bundleManager, assetBundleName, assetName, assetType));
    }

    public static WaitLoadLevel LoadLevel(AssetID assetID, SceneLoadMode loadMode) =>
        LoadLevel(assetID.BundleName ?? "", assetID.AssetName ?? "", loadMode);

    [Script]
    public static WaitLoadLevel LoadLevel(string assetBundleName, string sceneName, SceneLoadMode loadMode)
    {
        var current = Current;
        if (current.bundleManager.LoadAssetBundleInternal(assetBundleName, sync: false) is null)
            return FailedLevel(assetBundleName, sceneName);
        return current.Track(new WaitLoadLevelFull(current.bundleManager, assetBundleName, sceneName, loadMode));
    }

    public static WaitLoadLevel LoadLevelSync(AssetID assetID, SceneLoadMode loadMode) =>
        LoadLevelSync(assetID.BundleName ?? "", assetID.AssetName ?? "", loadMode);

    [Script]
    public static WaitLoadLevel LoadLevelSync(string assetBundleName, string sceneName, SceneLoadMode loadMode)
    {
        var current = Current;
        if (current.bundleManager.LoadAssetBundleInternal(assetBundleName, sync: true) is null)
            return FailedLevel(assetBundleName, sceneName);
        return current.Track(new WaitLoadLevelFullSync(current.bundleManager, assetBundleName, sceneName, loadMode));
    }

    public static void LoadObject(AssetID assetID, Type assetType, Action<EngineObject?> complete) =>
        Scheduler.RunCoroutine(ObjectTask(LoadObject(assetID, assetType), complete));

    [Script]
    public static void LoadObject(string assetBundleName, string assetName, Type assetType,
        Action<EngineObject?> complete) =>
        Scheduler.RunCoroutine(ObjectTask(LoadObject(assetBundleName, assetName, assetType), complete));

    public static void LoadObjectSync(AssetID assetID, Type assetType, Action<EngineObject?> complete) =>
        Scheduler.RunCoroutine(ObjectTask(LoadObjectSync(assetID, assetType), complete));

    [Script]
    public static void LoadObjectSync(string assetBundleName, string assetName, Type assetType,
        Action<EngineObject?> complete) =>
        Scheduler.RunCoroutine(ObjectTask(LoadObjectSync(assetBundleName, assetName, assetType), complete));

    public static void LoadLevel(AssetID assetID, SceneLoadMode loadMode, Action? complete) =>
        LoadLevel(assetID.BundleName ?? "", assetID.AssetName ?? "", loadMode, complete, null);

    /// <summary>Loads the scene and calls back once it is in; <paramref name="progress"/> hears of it each frame.</summary>
    [Script]
    public static void LoadLevel(string assetBundleName, string levelName, SceneLoadMode loadMode, Action? complete,
        Action<float>? progress) =>
        Scheduler.RunCoroutine(LevelTask(LoadLevel(assetBundleName, levelName, loadMode), complete, progress));

    public static void LoadLevelSync(AssetID assetID, SceneLoadMode loadMode, Action? complete) =>
        Scheduler.RunCoroutine(LevelTask(LoadLevelSync(assetID, loadMode), complete, null));

    public static void LoadLevelSync(string assetBundleName, string levelName, SceneLoadMode loadMode,
        Action? complete) =>
        Scheduler.RunCoroutine(LevelTask(LoadLevelSync(assetBundleName, levelName, loadMode), complete, null));

    /// <summary>Forgets the bundles that were unloaded all at once, such as by a restart; the road lives on.</summary>
    public static void ForgetUnloadedBundles() => EngineModules.Current.Find<Road>()?.bundleManager.ForgetUnloaded();

    /// <summary>The per-frame work: the loader's tasks, then the manager.</summary>
    [PerFrame]
    public static void Update() => Current.Update();

    /// <summary>
    /// Lets the manifest and every bundle go. Running downloads finish into the cache unopened; the returned task,
    /// which the caller yields, ends once nothing loads any more, and a new manifest load starts the road again.
    /// </summary>
    public static IEnumerator Dispose()
    {
        var current = Current;
        current.bundleLoader.Dispose();
        current.bundleManager.Manifest = null;

        // Their bundles go; without an end, the tasks that yield them would wait for ever.
        foreach (var wait in current.TakeUnfinished())
            wait.Abandon(DisposedError);

        // Downloads turned into updates never give their items a bundle, so the wait ends with the loader's tasks.
        while (current.bundleManager.HasLoadingBundles() && current.bundleLoader.HasTasks)
            yield return null;
        current.Unregister();
        current.bundleManager.UnloadAll();
    }

    private static Road Current => EngineModules.Current.Get<Road>();

    private static WaitLoadObjectFull FailedObject(string bundleName, string assetName) =>
        new("Load asset bundle {0}:{1} failed.", bundleName, assetName);

    private static WaitLoadLevelFull FailedLevel(string bundleName, string sceneName) =>
        new("Load Level {0}:{1} failed.", bundleName, sceneName);

    private static IEnumerator RemoteManifestTask(string name, Action<string?> complete)
    {
        var wait = LoadRemoteManifest(name);
        yield return wait;
        complete(wait.Error);
    }

    private static IEnumerator FileInfoTask(Action<string?, AssetBundleFileInfo> complete)
    {
        var wait = LoadFileInfo();
        yield return wait;
        complete(wait.Error, wait.FileInfo);
    }

    private static IEnumerator UpdateTask(WaitUpdateAssetBundle wait, UpdateDelegate? update, Action<string?> complete)
    {
        if (wait.Error is { Length: > 0 })
        {
            complete(wait.Error);
            yield break;
        }

        var listener = update is null
            ? null
            : Scheduler.AddFrameListener(() =>
                update(wait.Progress, wait.DownloadSpeed, wait.BytesDownloaded, wait.ContentLength));
        try
        {
            yield return wait;
        }
        finally
        {
            Scheduler.RemoveFrameListener(listener);
        }

        complete(wait.Error);
    }

    private static IEnumerator ObjectTask(WaitLoadObject wait, Action<EngineObject?> complete)
    {
        yield return wait;
        if (wait.Error is not null)
            logger.LogError(wait.Error);
        complete(wait.Error is null ? wait.GetObject() : null);
    }

    private static IEnumerator LevelTask(WaitLoadLevel wait, Action? complete, Action<float>? progress)
    {
        var listener = progress is null ? null : Scheduler.AddFrameListener(() => progress(wait.Progress));
        try
        {
            yield return wait;
        }
        finally
        {
            Scheduler.RemoveFrameListener(listener);
        }

        if (wait.Error is not null)
            logger.LogError(wait.Error);
        complete?.Invoke();
    }

    /// <summary>The road's parts, made together in this order on first use.</summary>
    private sealed class Road
    {
        /// <summary>The waits given out and not done yet, in the order they were made.</summary>
        private readonly List<WaitLoadAsset> unfinished = [];

        private readonly Action<AsyncOperation> forgetFinished;
        private LinkedListNode<Action>? updateHandle;

        public Road()
        {
            bundleCache = new AssetBundleCache();
            bundleDownloader = new AssetBundleDownloader();
            bundleLoader = new AssetBundleLoader(bundleCache, bundleDownloader);
            bundleManager = new AssetBundleManager(bundleLoader);
            fileInfo = new AssetBundleFileInfo();
            forgetFinished = operation => unfinished.Remove((WaitLoadAsset)operation);
        }

        // The facade's state, under the names its documentation gives it.
        public readonly AssetBundleCache bundleCache;
        public readonly AssetBundleDownloader bundleDownloader;
        public readonly AssetBundleLoader bundleLoader;
        public readonly AssetBundleManager bundleManager;
        public readonly AssetBundleFileInfo fileInfo;

        public bool isUseObb;

        public void Register() => updateHandle ??= Scheduler.AddFrameListener(AssetManager.Update);

        public void Unregister()
        {
            Scheduler.RemoveFrameListener(updateHandle);
            updateHandle = null;
        }

        /// <summary>Has the engine poll the wait once a frame until it is done, and keeps it until then.</summary>
        public T Track<T>(T wait) where T : WaitLoadAsset
        {
            if (wait.IsDone)
                return wait;
            unfinished.Add(wait);
            wait.Completed += forgetFinished;
            EngineHost.Current?.Track(wait);
            return wait;
        }

        /// <summary>The waits not done yet, which the road forgets.</summary>
        public WaitLoadAsset[] TakeUnfinished()
        {
            var taken = unfinished.ToArray();
            unfinished.Clear();
            return taken;
        }

        [PerFrame]
        public void Update()
        {
            bundleLoader.Update();
            bundleManager.Update();
        }
    }
}
