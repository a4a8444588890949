using Corvane.Engine.Assets.Bundles;
using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.Content.Bundles;

/// <summary>
/// Keeps one counted item per bundle, resolves dependencies from the manifest, starts queued loads under a budget
/// and unloads bundles that nobody has used for a while. A bundle is kept while any user, or any open bundle that
/// depends on it, holds it.
/// </summary>
/// <remarks>
/// Unloading is spread out: a sweep at most every 0.2 s of scaled time, at most two unloads a sweep. Everything runs
/// on the scaled game clock, so at a time scale of 0 nothing is unloaded. Main thread only.
/// </remarks>
public sealed class AssetBundleManager
{
    /// <summary>Seconds of scaled game time between sweeps.</summary>
    private const float SweepInterval = 0.2f;

    private const int UnloadsPerSweep = 2;

    /// <summary>Queued loads that earn one more load in flight.</summary>
    private const int QueuedPerExtraLoad = 10;

    private static readonly Logger logger = LogSystem.GetLogger("AssetBundleManager");

    private readonly AssetBundleLoader loader;
    private readonly LinkedList<AssetBundleItem> loadingAssetBundles = new();
    private readonly Dictionary<string, AssetBundleItem> assetBundles = new(StringComparer.Ordinal);
    private readonly Queue<AssetBundleItem> waitLoadQueue = new();
    private readonly Func<string, AssetBundleItem, bool> sweepChecker;
    private readonly List<string> swept = [];
    private BundleManifest? manifest;
    private float lastCheckSweepTime;
    private int unloadedCountInTime;
    private string[] activeVariants = [];
    private int maxLoadingCount = 5;

    public AssetBundleManager(AssetBundleLoader loader)
    {
        this.loader = loader;
        sweepChecker = CheckSweep;
    }

    /// <summary>The base budget of loads in flight.</summary>
    public int MaxLoadingCount
    {
        set => maxLoadingCount = value;
    }

    /// <summary>Kept for callers; loading does not read it.</summary>
    public string[] ActiveVariants
    {
        get => activeVariants;
        set => activeVariants = value ?? [];
    }

    public BundleManifest? Manifest
    {
        get => manifest;
        set => manifest = value;
    }

    /// <summary>
    /// The item once the bundle and all its dependencies are usable, or failed; null while something loads. A load
    /// that has ended is taken in here as well as by the next update, so that a wait polled before it, such as one
    /// over a bundle opened synchronously, finds its bundle at once.
    /// </summary>
    public AssetBundleItem? GetAssetBundle(string assetBundleName)
    {
        if (!assetBundles.TryGetValue(assetBundleName, out var item))
            return null;
        item.CheckLoading();
        if (item.Error is not null)
            return item;
        if (item.AssetBundle is null)
            return null;
        if (item.Dependencies is { } dependencies)
        {
            foreach (var dependency in dependencies)
            {
                if (dependency is null)
                    continue;
                dependency.CheckLoading();
                if (dependency.Error is not null)
                {
                    item.Error = dependency.Error;
                    return item;
                }

                if (dependency.AssetBundle is null)
                    return null;
            }
        }

        return item;
    }

    public bool LoadAssetBundle(string assetBundleName, bool sync) =>
        LoadAssetBundleInternal(assetBundleName, sync) is not null;

    /// <summary>
    /// Counts one more user of the bundle, making its item (and requesting its dependencies) when it is new.
    /// Null, with an error logged, when there is no manifest, the manifest does not list it, or a synchronous
    /// request finds no way to open it.
    /// </summary>
    public AssetBundleItem? LoadAssetBundleInternal(string assetBundleName, bool sync)
    {
        if (assetBundles.TryGetValue(assetBundleName, out var known))
        {
            known.Retain();
            return known;
        }

        if (manifest is null)
        {
            logger.LogError("The manifest is null, can not load {0}", assetBundleName);
            return null;
        }

        var hash = manifest.GetBundleHash(assetBundleName);
        if (!hash.IsValid)
        {
            logger.LogError("The bundle {0} is not record in the manifest.", assetBundleName);
            return null;
        }

        AssetBundleItem item;
        if (sync)
        {
            var wait = loader.Load(assetBundleName, hash, sync: true);
            if (wait is null || wait.Error is not null)
            {
                logger.LogError("Load bundle {0} with hash {1} is failed.", assetBundleName, hash);
                return null;
            }

            item = new AssetBundleItem(wait, assetBundleName);
            assetBundles.Add(assetBundleName, item);
            loadingAssetBundles.AddLast(item);
        }
        else
        {
            item = new AssetBundleItem(assetBundleName);
            assetBundles.Add(assetBundleName, item);
            waitLoadQueue.Enqueue(item);
        }

        // The item is listed before its dependencies are asked for, so that a cycle ends at a known name.
        var names = manifest.GetAllDependencies(assetBundleName);
        var dependencies = new AssetBundleItem?[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            dependencies[i] = LoadAssetBundleInternal(names[i], sync);
            if (dependencies[i] is null)
                logger.LogError("Missing dependency bundle {0}.", names[i]);
        }

        item.Dependencies = dependencies;
        item.Retain();
        return item;
    }

    public Bundle? LoadAssetBundleSync(string assetBundleName) =>
        LoadAssetBundleSyncIntenal(assetBundleName)?.AssetBundle;

    /// <summary>Opens the bundle and its dependencies from disk at once, never downloading; null when it cannot.</summary>
    public AssetBundleItem? LoadAssetBundleSyncIntenal(string assetBundleName)
    {
        if (assetBundles.TryGetValue(assetBundleName, out var known))
        {
            known.Retain();
            return known;
        }

        Log.Assert(manifest is not null, "The manifest is null.");
        var hash = manifest?.GetBundleHash(assetBundleName) ?? Hash128.Invalid;
        if (!hash.IsValid)
        {
            logger.LogError("The bundle {0} is not record in the manifest.", assetBundleName);
            return null;
        }

        if (loader.LoadLocalSync(assetBundleName, hash) is not { } bundle)
            return null;

        var item = new AssetBundleItem(bundle, assetBundleName);
        assetBundles.Add(assetBundleName, item);
        var names = manifest!.GetAllDependencies(assetBundleName);
        var dependencies = new AssetBundleItem?[names.Length];
        for (var i = 0; i < names.Length; i++)
            dependencies[i] = LoadAssetBundleSyncIntenal(names[i]);
        item.Dependencies = dependencies;
        item.Retain();
        return item;
    }

    /// <summary>Opens the manifest bundle from disk by its bare name, cache first; false when it is not there.</summary>
    public bool LoadLocalManifest(string assetBundleName) =>
        !IsManifestLoading(assetBundleName) &&
        AddManifestItem(assetBundleName, loader.LoadLocal(assetBundleName, sync: true));

    /// <summary>Downloads the manifest bundle into the cache under its bare name and opens it.</summary>
    public bool LoadRemoteManifest(string assetBundleName) =>
        !IsManifestLoading(assetBundleName) && AddManifestItem(assetBundleName, loader.LoadRemote(assetBundleName));

    /// <summary>
    /// Lets one user of a loaded bundle go. False for a name without an item; a bundle that is queued, loading or
    /// failed is not counted down.
    /// </summary>
    public bool UnloadAsseBundle(string assetBundle)
    {
        if (!assetBundles.TryGetValue(assetBundle, out var item))
            return false;
        if (item.AssetBundle is not null)
            item.Release();
        return true;
    }

    /// <summary>Destroys the item of that name whatever its count.</summary>
    public void DestroyAsseBundle(string assetBundle, bool unloadAllLoadedObjects)
    {
        if (!assetBundles.Remove(assetBundle, out var item))
            return;
        item.Destroy(unloadAllLoadedObjects);
    }

    /// <summary>Removes at once every item without a user, with the objects loaded from it.</summary>
    public void UnloadAllUnusedAssetBundle()
    {
        swept.Clear();
        swept.AddRange(assetBundles.Keys);
        foreach (var name in swept)
        {
            if (assetBundles.TryGetValue(name, out var item) && item.RefCount <= 0)
            {
                assetBundles.Remove(name);
                item.Destroy(unloadAllLoadedObjects: true);
            }
        }

        swept.Clear();
    }

    /// <summary>True while some item still loads.</summary>
    public bool HasLoadingBundles()
    {
        foreach (var item in loadingAssetBundles)
        {
            if (!item.CheckLoading())
                return true;
        }

        return false;
    }

    /// <summary>Unloads every bundle, leaving the objects loaded from them alive, and forgets every item.</summary>
    public void UnloadAll()
    {
        foreach (var item in assetBundles.Values)
            item.AssetBundle?.Unload(unloadAllLoadedObjects: false);
        loadingAssetBundles.Clear();
        waitLoadQueue.Clear();
        assetBundles.Clear();
    }

    /// <summary>
    /// Drops every item whose bundle was unloaded behind the manager's back, as a restart unloads all bundles, so
    /// that the next request opens the bundle again. The manifest, which outlives its bundle, stays.
    /// </summary>
    public void ForgetUnloaded()
    {
        swept.Clear();
        foreach (var (name, item) in assetBundles)
        {
            if (item.AssetBundle is { IsUnloaded: true })
                swept.Add(name);
        }

        foreach (var name in swept)
        {
            assetBundles.Remove(name, out var item);
            loadingAssetBundles.Remove(item!);
        }

        swept.Clear();
    }

    /// <summary>The bundle and its dependencies, each once, that are not on disk with their manifest hash.</summary>
    public string[] GetBundlesWithoutCached(string assetBundleName)
    {
        Log.Assert(manifest is not null, "The manifest is null.");
        if (manifest is null)
            return [];
        var missing = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in (string[])[assetBundleName, .. manifest.GetAllDependencies(assetBundleName)])
        {
            if (seen.Add(name) && !loader.IsLocalCached(name, manifest.GetBundleHash(name)))
                missing.Add(name);
        }

        return [.. missing];
    }

    /// <summary>Once a frame: takes in finished loads, sweeps idle bundles, and starts queued loads.</summary>
    public void Update()
    {
        var node = loadingAssetBundles.First;
        while (node is not null)
        {
            var next = node.Next;
            if (node.Value.CheckLoading())
                loadingAssetBundles.Remove(node);
            node = next;
        }

        var now = Time.Now;
        if (now - lastCheckSweepTime >= SweepInterval)
        {
            lastCheckSweepTime = now;
            unloadedCountInTime = 0;
            Sweep();
        }

        QueueLoad();
    }

    /// <summary>Starts queued loads while the budget allows: the base, one more per ten queued, less those in flight.</summary>
    public void QueueLoad()
    {
        // Without a manifest (after the asset manager let it go) queued loads cannot start; they wait to be dropped.
        if (waitLoadQueue.Count == 0 || manifest is null)
            return;
        var budget = maxLoadingCount + waitLoadQueue.Count / QueuedPerExtraLoad - loadingAssetBundles.Count;
        while (budget > 0 && waitLoadQueue.TryDequeue(out var item))
        {
            budget--;
            var hash = manifest.GetBundleHash(item.BundleName);
            var wait = loader.Load(item.BundleName, hash, sync: false);
            if (wait is not null && wait.Error is null)
            {
                item.SetWaitLoadAssetBundle(wait);
                loadingAssetBundles.AddLast(item);
                continue;
            }

            logger.LogError("Load bundle {0} with hash {1} is failed.", item.BundleName, hash);
            item.Error = $"Load bundle {item.BundleName} with hash {hash} is failed.";
        }
    }

    private bool AddManifestItem(string assetBundleName, WaitLoadAssetBundle? wait)
    {
        if (wait is null)
            return false;
        var item = new AssetBundleItem(wait, assetBundleName);
        item.Retain();
        assetBundles.Add(assetBundleName, item);
        loadingAssetBundles.AddLast(item);
        return true;
    }

    /// <summary>A second manifest load of a name while the first runs would list the name twice.</summary>
    private bool IsManifestLoading(string assetBundleName)
    {
        if (!assetBundles.ContainsKey(assetBundleName))
            return false;
        logger.LogError("The manifest bundle {0} is loading already.", assetBundleName);
        return true;
    }

    private void Sweep()
    {
        swept.Clear();
        foreach (var (name, item) in assetBundles)
        {
            if (sweepChecker(name, item))
                swept.Add(name);
        }

        foreach (var name in swept)
            assetBundles.Remove(name);
        swept.Clear();
    }

    private bool CheckSweep(string name, AssetBundleItem item)
    {
        if (unloadedCountInTime >= UnloadsPerSweep || !item.Sweep())
            return false;
        unloadedCountInTime++;
        return true;
    }
}
