using System.Globalization;
using Corvane.Engine.Assets.Bundles;

namespace Corvane.Runtime.Content.Bundles;

/// <summary>
/// Opens bundles: from disk when the cache finds them, else by downloading them first. Requests for the same bundle
/// and hash share one task, whatever mix of loads and updates asks for it; the tasks are polled once a frame.
/// </summary>
public sealed class AssetBundleLoader
{
    private readonly AssetBundleCache cache;
    private readonly AssetBundleDownloader downloader;
    private readonly LinkedList<AssetBundleLoadTask> tasks = new();

    public AssetBundleLoader(AssetBundleCache cache, AssetBundleDownloader downloader)
    {
        this.cache = cache;
        this.downloader = downloader;
    }

    /// <summary>The content server's base address.</summary>
    public string DownloadingURL { get; set; } = "";

    /// <summary>The version in the address of the manifest bundle.</summary>
    public string AssetVersion { get; set; } = "";

    /// <summary>Take any cached or packaged copy of a bundle, whatever its hash.</summary>
    public bool IgnoreHashCheck { get; set; }

    /// <summary>Whether some task is still polled.</summary>
    public bool HasTasks => tasks.Count > 0;

    /// <summary>A wait over the bundle's load from disk, or over its download; null when a local load finds nothing.</summary>
    public WaitLoadAssetBundle? Load(string bundleName, Hash128 hash, bool sync)
    {
        if (IgnoreHashCheck || cache.GetLocalPath(bundleName, hash).Length > 0)
            return LoadLocal(bundleName, hash, sync);
        if (Find(bundleName, hash, anyHash: false) is { } shared)
        {
            shared.UpdateOnly = false;
            return new WaitLoadAssetBundle(shared);
        }

        return new WaitLoadAssetBundle(Download(updateOnly: false, bundleName, hash,
            GetRemotePath(bundleName, hash.ToString())));
    }

    public WaitLoadAssetBundle? LoadLocal(string bundleName, Hash128 hash, bool sync)
    {
        if (sync)
            return cache.LoadFromCacheSync(bundleName, hash, IgnoreHashCheck) is { } bundle
                ? new WaitLoadAssetBundle(bundle)
                : null;
        if (cache.LoadFromCache(bundleName, hash, IgnoreHashCheck) is not { } request)
            return null;
        return new WaitLoadAssetBundle(Track(new AssetBundleLoadTask(cache, request, bundleName, hash)));
    }

    /// <summary>The same for a bundle without hash: the manifest bundle.</summary>
    public WaitLoadAssetBundle? LoadLocal(string bundleName, bool sync)
    {
        if (sync)
            return cache.LoadFromCacheSync(bundleName) is { } bundle ? new WaitLoadAssetBundle(bundle) : null;
        if (cache.LoadFromCache(bundleName) is not { } request)
            return null;
        return new WaitLoadAssetBundle(Track(new AssetBundleLoadTask(cache, request, bundleName)));
    }

    public Bundle? LoadLocalSync(string bundleName) => cache.LoadFromCacheSync(bundleName);

    public Bundle? LoadLocalSync(string bundleName, Hash128 hash) =>
        cache.LoadFromCacheSync(bundleName, hash, IgnoreHashCheck);

    /// <summary>Downloads the manifest bundle into the cache under its bare name, or joins its running download.</summary>
    public WaitLoadAssetBundle LoadRemote(string bundleName)
    {
        if (Find(bundleName, Hash128.Invalid, anyHash: true) is { } shared)
        {
            shared.UpdateOnly = false;
            return new WaitLoadAssetBundle(shared);
        }

        return new WaitLoadAssetBundle(Download(updateOnly: false, bundleName, Hash128.Invalid,
            GetRemotePath(bundleName, AssetVersion)));
    }

    /// <summary>Downloads the bundle into the cache without opening it.</summary>
    public WaitUpdateAssetBundle UpdateBundle(string bundleName, Hash128 hash)
    {
        if (!hash.IsValid)
            return new WaitUpdateAssetBundle("Bundle hash is invalid.");
        if (IsLocalCached(bundleName, hash))
            return new WaitUpdateAssetBundle();

        // Only a download is shared: a load of another copy from disk, which hash checks off allow, never fetches
        // this one, and a wait over it would never end.
        if (Find(bundleName, hash, anyHash: false) is { IsDownload: true } shared)
            return new WaitUpdateAssetBundle(shared);
        return new WaitUpdateAssetBundle(Download(updateOnly: true, bundleName, hash,
            GetRemotePath(bundleName, hash.ToString())));
    }

    /// <summary>"{base}/{bundle}?v={variant}"; empty when no base address is set.</summary>
    public string GetRemotePath(string bundleName, string variant) =>
        DownloadingURL.Length == 0
            ? ""
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}?v={2}", DownloadingURL, bundleName, variant);

    public bool IsLocalCached(string bundleName, Hash128 hash) => cache.GetLocalPath(bundleName, hash).Length > 0;

    /// <summary>Running downloads finish into the cache but are not opened.</summary>
    public void Dispose()
    {
        foreach (var task in tasks)
        {
            if (task.Updating)
                task.UpdateOnly = true;
        }
    }

    public void Update()
    {
        var node = tasks.First;
        while (node is not null)
        {
            var next = node.Next;
            if (!node.Value.Update())
                tasks.Remove(node);
            node = next;
        }

        AssetBundleLoadTask.ClearWriteCountLimit();
    }

    private AssetBundleLoadTask? Find(string bundleName, Hash128 hash, bool anyHash)
    {
        foreach (var task in tasks)
        {
            if (string.Equals(task.AssetBundleName, bundleName, StringComparison.Ordinal) &&
                (anyHash || task.Hash == hash))
                return task;
        }

        return null;
    }

    private AssetBundleLoadTask Download(bool updateOnly, string bundleName, Hash128 hash, string url)
    {
        // A name from a downloaded manifest that would leave the cache folder is never fetched nor written.
        var target = hash.IsValid ? cache.GetCachePath(bundleName, hash) : cache.GetCachePath(bundleName);
        if (target is null)
            return new AssetBundleLoadTask(cache, bundleName, hash,
                $"The bundle name {bundleName} leaves the cache folder.");

        var task = new AssetBundleLoadTask(updateOnly, downloader, url, cache, bundleName, hash);
        Track(task);
        downloader.Start(task);
        return task;
    }

    private AssetBundleLoadTask Track(AssetBundleLoadTask task)
    {
        tasks.AddLast(task);
        return task;
    }
}
