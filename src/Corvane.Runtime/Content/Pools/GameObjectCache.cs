using System.Globalization;
using Corvane.Runtime.Content.Loading;

namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// The instances of one template in <see cref="GameObjectPool"/>: how many are out, the freed ones parked for reuse
/// (the newest first), and how long and how many it parks, from the template's <see cref="PoolStrategy"/> or the
/// pool's defaults. Parked instances expire on real time.
/// </summary>
public sealed class GameObjectCache
{
    private readonly Dictionary<SceneObject, GameObjectCache> lookup;
    private readonly List<CacheItem> instances = [];
    private readonly Predicate<CacheItem> sweepChecker;
    private SceneObject? prefab;
    private PoolStrategy? poolStrategy;
    private int spawnCount;
    private float defaultReleaseAfterFree = 30f;
    private int defaultInstancePoolCount = 16;
    private float releaseAfterFree;
    private int instancePoolCount;
    private bool isFromAsset;
    private bool loadingPrefab;
    private int pendingSpawns;

    public GameObjectCache(Dictionary<SceneObject, GameObjectCache> lookup)
    {
        this.lookup = lookup;
        sweepChecker = CheckParked;
    }

    /// <summary>Why the template could not be had; null while it has not failed.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// True while the template loads or a spawn waits on this cache for its instance: a sweep keeps the cache, and
    /// its template, until every such wait has its instance, has failed or has been collected.
    /// </summary>
    public bool Loading => loadingPrefab || Volatile.Read(ref pendingSpawns) > 0;

    /// <summary>Instances handed out and not yet put back.</summary>
    public int SpawnCount => spawnCount;

    /// <summary>Parked instances.</summary>
    public int CacheCount => instances.Count;

    public bool HasPrefab => prefab is not null;

    public SceneObject? Prefab => prefab;

    /// <summary>The pool's delay for parked instances; the template's own, when it has one, stays in force.</summary>
    public float DefaultReleaseAfterFree
    {
        get => defaultReleaseAfterFree;
        set
        {
            defaultReleaseAfterFree = value;
            releaseAfterFree = poolStrategy?.InstanceReleaseAfterFree ?? value;
        }
    }

    /// <summary>The pool's number of parked instances; the template's own, when it has one, stays in force.</summary>
    public int DefaultInstancePoolCount
    {
        get => defaultInstancePoolCount;
        set
        {
            defaultInstancePoolCount = value;
            instancePoolCount = poolStrategy?.InstancePoolCount ?? value;
        }
    }

    /// <summary>Idle seconds of real time after which a parked instance is destroyed.</summary>
    public float ReleaseAfterFree => releaseAfterFree;

    /// <summary>The most instances parked.</summary>
    public int InstancePoolCount => instancePoolCount;

    /// <summary>Takes the template and its settings; a template given by the caller is never handed back.</summary>
    public void SetPrefab(SceneObject template)
    {
        prefab = template;
        poolStrategy = template.Get<PoolStrategy>();
        releaseAfterFree = poolStrategy?.InstanceReleaseAfterFree ?? defaultReleaseAfterFree;
        instancePoolCount = poolStrategy?.InstancePoolCount ?? defaultInstancePoolCount;
    }

    /// <summary>Loads the template through <see cref="PrefabPool"/>, whose name rule and queue apply.</summary>
    public void LoadPrefab(AssetID assetID)
    {
        loadingPrefab = true;
        PrefabPool.Instance.Load(assetID, template =>
        {
            loadingPrefab = false;
            if (template is null)
            {
                Error = string.Format(CultureInfo.InvariantCulture, PrefabPool.Template.NotOfKind, assetID);
                return;
            }

            SetPrefab(template);
            isFromAsset = true;
        }, isSync: false);
    }

    /// <summary>Gives a template that came from <see cref="PrefabPool"/> back to it, and forgets the template.</summary>
    public void ClearPrefab()
    {
        if (prefab is not null && isFromAsset)
            PrefabPool.Instance.Free(prefab, destroy: false);
        prefab = null;
        isFromAsset = false;
    }

    /// <summary>
    /// An instance at once: the newest parked one, active under <paramref name="parent"/> with the template's local
    /// pose, or else a new copy placed under it with its own local pose kept.
    /// </summary>
    /// <remarks>Null only when the template was destroyed meanwhile, as an unloaded bundle's are.</remarks>
    public SceneObject? Spawn(Transform? parent)
    {
        spawnCount++;
        if (TakeParked() is { } parked)
        {
            parked.SetActive(true);
            parked.Transform.SetParent(parent, keepWorldPose: false);
            TakeTemplatePose(parked);
            lookup[parked] = this;
            return parked;
        }

        if (PrefabPool.Instance.Instantiate(prefab) is not { } instance)
        {
            spawnCount--;
            return null;
        }

        instance.Transform.SetParent(parent, keepWorldPose: false);
        lookup[instance] = this;
        return instance;
    }

    /// <summary>
    /// An instance through the queue: a parked one at once, active but still under the pool's holder until the
    /// caller places it; a new copy when the queue's budget allows, with no parent.
    /// </summary>
    public void Spawn(InstantiateQueue queue, int priority, Action<SceneObject?> callback)
    {
        spawnCount++;
        if (TakeParked() is { } parked)
        {
            parked.SetActive(true);
            TakeTemplatePose(parked);
            lookup[parked] = this;
            callback(parked);
            return;
        }

        queue.Instantiate(prefab!, priority, instance =>
        {
            if (instance is null)
                spawnCount--;
            else
                lookup[instance] = this;
            callback(instance);
        });
    }

    /// <summary>Counts a freed instance back and parks it, or destroys it when asked or when the cache is full.</summary>
    public void PutBack(SceneObject instance, bool destroy)
    {
        spawnCount--;
        if (destroy || instances.Count >= instancePoolCount)
        {
            EngineObject.Destroy(instance);
            return;
        }

        instances.Add(new CacheItem(instance, Time.RealtimeSinceStartup));
    }

    /// <summary>Drops parked instances destroyed by others, and destroys those parked longer than the delay.</summary>
    public void SweepCache() => instances.RemoveAll(sweepChecker);

    /// <summary>Destroys every parked instance.</summary>
    public void ClearCache()
    {
        foreach (var item in instances)
            EngineObject.Destroy(item.CacheObject);
        instances.Clear();
    }

    internal void AddPendingSpawn() => Interlocked.Increment(ref pendingSpawns);

    /// <summary>A wait has its instance, met the error or was collected; the last may come from the finalizer's thread.</summary>
    internal void RemovePendingSpawn() => Interlocked.Decrement(ref pendingSpawns);

    private SceneObject? TakeParked()
    {
        while (instances.Count > 0)
        {
            var last = instances.Count - 1;
            var parked = instances[last].CacheObject;
            instances.RemoveAt(last);
            if (!parked.IsMissing)
                return parked;
            ReportDestroyed();
        }

        return null;
    }

    private void TakeTemplatePose(SceneObject instance)
    {
        var from = prefab!.Transform;
        var to = instance.Transform;
        to.SetLocalPose(from.LocalPosition, from.LocalRotation);
        to.LocalScale = from.LocalScale;
    }

    private bool CheckParked(CacheItem item)
    {
        if (item.CacheObject.IsMissing)
        {
            ReportDestroyed();
            return true;
        }

        if (!(Time.RealtimeSinceStartup > item.LastFreeTime + releaseAfterFree))
            return false;
        EngineObject.Destroy(item.CacheObject);
        return true;
    }

    private void ReportDestroyed() =>
        Log.Error($"The instance of prefab '{prefab?.Name}'in the pool has been destroy.");

    /// <summary>A parked instance and the real time it was parked.</summary>
    public readonly record struct CacheItem(SceneObject CacheObject, float LastFreeTime);
}
