using System.Collections;
using System.Globalization;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// A pool that throttles loads of bundles already on the device: they wait in a first-in first-out queue and start a
/// few a frame, while loads that must download start at once (the downloader has limits of its own). It sweeps at
/// most once a second of its clock and unloads a few entries a sweep. The sprite, texture and template pools are of
/// this kind.
/// </summary>
public abstract class QueuedAssetPool<TPool, TAsset, TWait> : AssetPool<TPool, TAsset, TWait>
    where TPool : QueuedAssetPool<TPool, TAsset, TWait>, new()
    where TAsset : EngineObject
    where TWait : AssetCacheWait<TAsset>
{
    private readonly Queue<LoadItem> loadQueue = new();
    private int maxLoadingCount;
    private int loadingCount;
    private float lastCheckSweepTime;

    protected QueuedAssetPool(PoolKind kind)
        : base(kind) => maxLoadingCount = kind.MaxLoadingCount;

    /// <summary>
    /// Loads the asset, named by the kind's rule, and calls back with it or null. A load of a bundle on the device
    /// waits in the queue unless <paramref name="isSync"/> sends it past; each asset given counts one user.
    /// </summary>
    public void Load(AssetID assetID, Action<TAsset?>? callback, bool isSync)
    {
        Bind();
        var named = new AssetID(assetID.BundleName, Kind.ApplyNameRule(assetID.AssetName));
        if (isSync)
        {
            Scheduler.RunCoroutine(WaitAndCall(InternalLoad(named, Kind.SyncRoad), callback));
            return;
        }

        if (AssetManager.IsVersionCached(named.BundleName ?? ""))
        {
            loadQueue.Enqueue(new LoadItem(named, callback));
            return;
        }

        Scheduler.RunCoroutine(WaitAndCall(InternalLoad(named, isSync: false), callback));
    }

    /// <summary>A wait on the found or new entry of the identifier as given, whose user it has taken.</summary>
    public TWait InternalLoad(AssetID assetID, bool isSync)
    {
        Bind();
        return FindOrCreate(assetID, isSync);
    }

    /// <summary>The base number of queued loads in flight; a long queue adds one per five waiting.</summary>
    public void SetMaxLoadingCount(int count)
    {
        Bind();
        maxLoadingCount = count;
    }

    /// <summary>The frame step: starts queued loads, then sweeps when a second of the kind's clock has passed.</summary>
    public void Update()
    {
        Bind();
        FrameStep();
    }

    protected override void FrameStep()
    {
        QueueLoad();
        var now = Kind.Now;
        if (now - lastCheckSweepTime < PoolKind.SweepInterval)
            return;
        lastCheckSweepTime = now;
        UnloadedCountInTime = 0;
        Sweep();
    }

    /// <summary>Starts the oldest queued loads while fewer than the limit, fixed for this call, are in flight.</summary>
    protected void QueueLoad()
    {
        if (loadQueue.Count == 0)
            return;
        var limit = maxLoadingCount + loadQueue.Count / PoolKind.QueuedPerExtraLoad;
        while (loadingCount < limit && loadQueue.TryDequeue(out var item))
        {
            loadingCount++;
            Scheduler.RunCoroutine(QueuedLoad(item));
        }
    }

    private IEnumerator QueuedLoad(LoadItem item)
    {
        var wait = InternalLoad(item.AssetId, isSync: false);
        if (wait.KeepWaiting)
            yield return wait;
        loadingCount--;
        if (loadingCount < 0)
            Log.Error(Kind.LoadingCountError + loadingCount.ToString(CultureInfo.InvariantCulture));
        Complete(wait, item.Complete);
    }

    /// <summary>A load waiting in the queue: no entry is made and no user counted until it starts.</summary>
    private readonly record struct LoadItem(AssetID AssetId, Action<TAsset?>? Complete);
}
