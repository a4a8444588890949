using System.Collections;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Core.Extensions;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// The shared algorithm of the asset pools: loaded assets of one kind by <see cref="AssetID"/>, counted users, and
/// an idle delay after the last user before an asset's bundle reference goes back to the asset manager. An asset is
/// given back by itself alone, as the pool knows the entry of every loaded object.
/// </summary>
/// <remarks>
/// Each <c>Load</c> that yields or calls back with an asset counts one user, which the caller gives back with one
/// <see cref="Free"/>. Each engine has its own pool. Main thread only.
/// </remarks>
/// <typeparam name="TPool">The pool's own class.</typeparam>
/// <typeparam name="TAsset">The assets it hands out.</typeparam>
/// <typeparam name="TWait">The wait its loads give.</typeparam>
public abstract class AssetPool<TPool, TAsset, TWait> : Singleton<TPool>
    where TPool : AssetPool<TPool, TAsset, TWait>, new()
    where TAsset : EngineObject
    where TWait : AssetCacheWait<TAsset>
{
    private readonly Dictionary<AssetID, AssetCache<TAsset>> caches = new(AssetIDComparer.Default);
    private readonly Dictionary<TAsset, AssetCache<TAsset>> lookup = new(ReferenceEqualityComparer.Instance);
    private readonly Func<AssetID, AssetCache<TAsset>, bool> sweepChecker;
    private readonly Action frameStep;
    private float defaultReleaseAfterFree;
    private bool bound;

    protected AssetPool(PoolKind kind)
    {
        Kind = kind;
        Logger = LogSystem.GetLogger(kind.PoolLogger);
        defaultReleaseAfterFree = kind.PoolDelay;
        sweepChecker = CheckSweep;
        frameStep = FrameStep;
    }

    /// <summary>The pool's idle delay; setting it sets the default of every entry too.</summary>
    public float DefaultReleaseAfterFree
    {
        get
        {
            Bind();
            return defaultReleaseAfterFree;
        }
        set
        {
            Bind();
            defaultReleaseAfterFree = value;
            foreach (var cache in caches.Values)
                cache.DefaultReleaseAfterFree = value;
        }
    }

    protected PoolKind Kind { get; }

    protected Logger Logger { get; }

    /// <summary>Unloads done in the current sweep.</summary>
    protected int UnloadedCountInTime { get; set; }

    /// <summary>
    /// Gives back one user of the asset. With <paramref name="destroy"/>, an asset left without users is unloaded
    /// at once instead of after the idle delay.
    /// </summary>
    public void Free(TAsset? asset, bool destroy)
    {
        Bind();
        if (asset is null)
        {
            Logger.LogError(Kind.FreeNull);
            return;
        }

        if (!lookup.TryGetValue(asset, out var cache))
        {
            Logger.LogWarning("Try to free an instance {0} not allocated by this pool.", asset.Name);
            return;
        }

        cache.Release();
        if (!destroy || cache.ReferenceCount != 0)
            return;
        cache.Unload();
        caches.Remove(cache.AssetID);
    }

    /// <summary>Forgets every entry without unloading anything or giving any reference back.</summary>
    public void Clear()
    {
        Bind();
        caches.Clear();
        lookup.Clear();
    }

    /// <summary>
    /// Forgets the entries whose asset was destroyed behind the pool's back, as a restart's unloading of every bundle
    /// destroys them, so that the next load of their identifier loads anew. Nothing is given back: the bundles went.
    /// </summary>
    public void ForgetDestroyed()
    {
        Bind();
        caches.RemoveAll(static (_, cache) => cache.GetObject() is { IsDestroyed: true });
        lookup.RemoveAll(static (asset, _) => asset.IsDestroyed);
    }

    /// <summary>Unloads every entry without users at once, whatever its delay; failed entries go too.</summary>
    public void ClearAllUnused()
    {
        Bind();
        caches.RemoveAll(static (_, cache) =>
        {
            if (cache.Error is { Length: > 0 })
                return true;
            if (cache.ReferenceCount != 0)
                return false;
            cache.Unload();
            return true;
        });
    }

    /// <summary>The entry of the identifier, found or made and loading, with one more user, and a wait on it.</summary>
    protected TWait FindOrCreate(AssetID assetID, bool isSync)
    {
        if (caches.TryGetValue(assetID, out var cache))
        {
            cache.Retain();
            return NewWait(cache);
        }

        cache = CreateCache(assetID, lookup);
        if (Kind.NewEntryTakesPoolDefault)
            cache.DefaultReleaseAfterFree = defaultReleaseAfterFree;
        cache.IsSync = isSync;
        cache.LoadObject(assetID);
        cache.Retain();
        caches.Add(assetID, cache);
        return NewWait(cache);
    }

    /// <summary>Gives the wait's asset to the callback, or null with the failure logged.</summary>
    protected void Complete(TWait wait, Action<TAsset?>? callback)
    {
        if (wait.Error is not { Length: > 0 } error)
        {
            callback?.Invoke(wait.LoadedObject);
            return;
        }

        Logger.LogError(error);
        callback?.Invoke(null);
    }

    /// <summary>Yields the wait while it waits, then calls back; the first step runs inside the starting call.</summary>
    protected IEnumerator WaitAndCall(TWait wait, Action<TAsset?>? callback)
    {
        if (wait.KeepWaiting)
            yield return wait;
        Complete(wait, callback);
    }

    /// <summary>True when the pool knows the asset; it then gains one user.</summary>
    protected bool RetainKnown(TAsset? asset)
    {
        Bind();
        if (asset is null)
        {
            Logger.LogError(Kind.RetainNull);
            return false;
        }

        if (!lookup.TryGetValue(asset, out var cache))
            return false;
        cache.Retain();
        return true;
    }

    /// <summary>Removes failed entries and unloads idle ones whose delay has passed, within the kind's limit.</summary>
    protected void Sweep() => caches.RemoveAll(sweepChecker);

    /// <summary>The pool's first use joins the scheduler's frame, when an engine runs.</summary>
    protected void Bind()
    {
        if (bound)
            return;
        bound = true;
        if (EngineHost.Current is not null)
            Scheduler.AddFrameListener(frameStep);
    }

    protected abstract AssetCache<TAsset> CreateCache(AssetID assetID, Dictionary<TAsset, AssetCache<TAsset>> lookup);

    protected abstract TWait NewWait(AssetCache<TAsset> cache);

    /// <summary>The per-frame step that the scheduler runs.</summary>
    [PerFrame]
    protected abstract void FrameStep();

    private bool CheckSweep(AssetID assetID, AssetCache<TAsset> cache)
    {
        if (cache.Error is { Length: > 0 })
            return true;
        if (cache.ReferenceCount != 0)
            return false;
        if (Kind.UnloadsPerSweep > 0 && UnloadedCountInTime >= Kind.UnloadsPerSweep)
            return false;
        if (!(Kind.Now > cache.LastFreeTime + cache.ReleaseAfterFree))
            return false;
        UnloadedCountInTime++;
        cache.Unload();
        return true;
    }
}
