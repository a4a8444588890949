using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Core.Extensions;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// Hands out instances of templates and takes them back. Freed instances are switched off and parked under a hidden
/// holder, and the next spawn of their template reuses the newest one instead of copying it again. Parked instances
/// are destroyed after an idle time (real time), surplus ones at once, and a template whose instances are all gone
/// goes back to <see cref="PrefabPool"/>.
/// </summary>
/// <remarks>
/// Spawns by identifier load the template through <see cref="PrefabPool"/>; spawns of a template the caller holds
/// are immediate. An instance is freed by itself alone. Each engine has its own pool. Main thread only.
/// </remarks>
[Script("Corvane")]
public sealed class GameObjectPool : Singleton<GameObjectPool>
{
    /// <summary>Seconds a freed instance stays parked unless its template says otherwise.</summary>
    public const float DefaultDelay = 30f;

    /// <summary>Freed instances parked per template unless its template says otherwise.</summary>
    public const int DefaultPoolCount = 16;

    private static readonly Logger logger = LogSystem.GetLogger(nameof(GameObjectPool));

    private readonly Dictionary<AssetID, GameObjectCache> assetCaches = new(AssetIDComparer.Default);
    private readonly Dictionary<SceneObject, GameObjectCache> objectCaches = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, GameObjectCache> lookup = new(ReferenceEqualityComparer.Instance);
    private readonly Func<AssetID, GameObjectCache, bool> sweepAssetChecker = static (_, cache) => Sweep(cache);
    private readonly Func<SceneObject, GameObjectCache, bool> sweepObjectChecker = static (_, cache) => Sweep(cache);
    private readonly Action frameStep;
    private Transform? root;
    private float defaultReleaseAfterFree = DefaultDelay;
    private int defaultInstancePoolCount = DefaultPoolCount;
    private bool bound;

    public GameObjectPool() => frameStep = Step;

    /// <summary>The running engine's pool.</summary>
    [Script]
    public static new GameObjectPool Instance => Singleton<GameObjectPool>.Instance;

    /// <summary>The delay of parked instances for every cache, now and later; templates' own settings stay in force.</summary>
    [Script]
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
            foreach (var cache in assetCaches.Values)
                cache.DefaultReleaseAfterFree = value;
            foreach (var cache in objectCaches.Values)
                cache.DefaultReleaseAfterFree = value;
        }
    }

    /// <summary>The number of parked instances for every cache, now and later; templates' own settings stay in force.</summary>
    [Script]
    public int DefaultInstancePoolCount
    {
        get
        {
            Bind();
            return defaultInstancePoolCount;
        }
        set
        {
            Bind();
            defaultInstancePoolCount = value;
            foreach (var cache in assetCaches.Values)
                cache.DefaultInstancePoolCount = value;
            foreach (var cache in objectCaches.Values)
                cache.DefaultInstancePoolCount = value;
        }
    }

    [Script]
    public WaitSpawnGameObject SpawnAsset(string bundle, string asset) =>
        SpawnAssetWithQueue(new AssetID(bundle, asset), null, 0);

    [Script]
    public WaitSpawnGameObject SpawnAsset(AssetID assetID) => SpawnAssetWithQueue(assetID, null, 0);

    [Script]
    public WaitSpawnGameObject SpawnAssetWithQueue(string bundle, string asset, InstantiateQueue? queue, int priority) =>
        SpawnAssetWithQueue(new AssetID(bundle, asset), queue, priority);

    /// <summary>
    /// A wait for an instance of the identifier's template. The template loads once per identifier; new copies
    /// pass through <paramref name="queue"/>, when one is given, at <paramref name="priority"/>.
    /// </summary>
    [Script]
    public WaitSpawnGameObject SpawnAssetWithQueue(AssetID assetID, InstantiateQueue? queue, int priority)
    {
        Bind();
        Log.Assert(!assetID.IsEmpty, "Can not spawn an empty asset id.");
        if (!assetCaches.TryGetValue(assetID, out var cache))
        {
            cache = NewCache();
            assetCaches.Add(assetID, cache);
            cache.LoadPrefab(assetID);
        }

        return new WaitSpawnGameObject(cache, queue, priority);
    }

    /// <summary>How many spawns the pools were asked for, for measures that tell the frames that spawn.</summary>
    internal static long Spawned { get; private set; }

    /// <summary>
    /// An instance of a template the caller holds, at once, under <paramref name="parent"/> (the scene root when
    /// null). Null, with an assertion, for a missing template.
    /// </summary>
    [Script]
    public SceneObject? Spawn(SceneObject? template, Transform? parent)
    {
        Spawned++;
        Bind();
        Log.Assert(!template.IsMissing, "Can not spawn a missing prefab.");
        if (template.IsMissing)
            return null;
        if (!objectCaches.TryGetValue(template!, out var cache))
        {
            cache = NewCache();
            objectCaches.Add(template!, cache);
            cache.SetPrefab(template!);
        }

        return cache.Spawn(parent);
    }

    /// <summary>
    /// Spawns the object of a template's component and gives the instance's component of that type; null, with an
    /// error, when it has none, while the instance stays out.
    /// </summary>
    public T? Spawn<T>(T component, Transform? parent) where T : Component
    {
        var instance = Spawn(component.SceneObject, parent);
        if (instance?.Get<T>() is { } found)
            return found;
        logger.LogError("Can not load prefab with componet: {0}", typeof(T).Name);
        return null;
    }

    /// <summary>
    /// Takes an instance back: parked for reuse, or destroyed with <paramref name="destroy"/> or when its cache is
    /// full. An object this pool did not hand out is destroyed with a warning.
    /// </summary>
    [Script]
    public void Free(SceneObject? instance, bool destroy)
    {
        Bind();
        if (instance is null)
        {
            logger.LogError("Try to free a null GameObject.");
            return;
        }

        if (root.IsMissing)
        {
            EngineObject.Destroy(instance);
            return;
        }

        if (lookup.Remove(instance, out var cache))
        {
            // One destroyed while out only needs counting back.
            if (!instance.IsMissing)
            {
                instance.SetActive(false);
                instance.Transform.SetParent(root, keepWorldPose: true);
            }

            cache.PutBack(instance, destroy || instance.IsMissing);
            return;
        }

        logger.LogWarning("Try to free an instance {0} not allocated by this pool.", instance.Name);
        EngineObject.Destroy(instance);
    }

    /// <summary>Every cache the pool keeps now, by identifier and by template: what is out, parked and loading.</summary>
    public List<GameObjectCache> GetCaches()
    {
        Bind();
        return [.. assetCaches.Values, .. objectCaches.Values];
    }

    /// <summary>The parked-instance delay of one identifier's cache, when there is one.</summary>
    [Script]
    public void SetDefaultReleaseAfterFree(AssetID assetID, int seconds)
    {
        Bind();
        if (assetCaches.TryGetValue(assetID, out var cache))
            cache.DefaultReleaseAfterFree = seconds;
    }

    /// <summary>
    /// Destroys every parked instance and forgets every cache. Templates are not given back, and instances still
    /// out are no longer known: freeing one later destroys it.
    /// </summary>
    [Script]
    public void Clear()
    {
        Bind();
        foreach (var cache in assetCaches.Values)
            cache.ClearCache();
        foreach (var cache in objectCaches.Values)
            cache.ClearCache();
        assetCaches.Clear();
        objectCaches.Clear();
        lookup.Clear();
    }

    /// <summary>Destroys every parked instance at once, and gives back every template with no instance out.</summary>
    [Script]
    public void ClearAllUnused()
    {
        Bind();
        assetCaches.RemoveAll(static (_, cache) => ClearUnused(cache));
        objectCaches.RemoveAll(static (_, cache) => ClearUnused(cache));
    }

    /// <summary>
    /// Forgets the caches whose template was destroyed behind the pool's back, as a restart's unloading of every
    /// bundle destroys loaded templates; their parked instances go with them. Call it before the template pool's.
    /// </summary>
    public void ForgetDestroyed()
    {
        Bind();
        assetCaches.RemoveAll(static (_, cache) => DropDestroyed(cache));
        objectCaches.RemoveAll(static (template, cache) => template.IsDestroyed && DropDestroyed(cache));
        lookup.RemoveAll(static (instance, _) => instance.IsDestroyed);
    }

    /// <summary>The frame step: parked instances past their delay go, then caches with nothing left.</summary>
    [Script]
    public void SweepCache()
    {
        Bind();
        Step();
    }

    private static bool DropDestroyed(GameObjectCache cache)
    {
        if (cache.Prefab is not { IsDestroyed: true })
            return false;
        cache.ClearCache();
        cache.ClearPrefab();
        return true;
    }

    private static bool Sweep(GameObjectCache cache)
    {
        if (cache.Error is { Length: > 0 })
            return true;
        cache.SweepCache();
        return Drop(cache);
    }

    private static bool ClearUnused(GameObjectCache cache)
    {
        if (cache.Error is { Length: > 0 })
            return true;
        cache.ClearCache();
        return Drop(cache);
    }

    /// <summary>A cache with nothing loading, waiting, parked or out gives its template back and goes.</summary>
    private static bool Drop(GameObjectCache cache)
    {
        if (cache.Loading || cache.CacheCount > 0 || cache.SpawnCount != 0)
            return false;
        cache.ClearPrefab();
        return true;
    }

    [PerFrame]
    private void Step()
    {
        assetCaches.RemoveAll(sweepAssetChecker);
        objectCaches.RemoveAll(sweepObjectChecker);
    }

    private GameObjectCache NewCache() => new(lookup)
    {
        DefaultReleaseAfterFree = defaultReleaseAfterFree,
        DefaultInstancePoolCount = defaultInstancePoolCount,
    };

    /// <summary>The pool's first use in a running engine makes its holder and joins the scheduler's frame.</summary>
    private void Bind()
    {
        if (bound)
            return;
        bound = true;
        if (EngineHost.Current is null)
            return;
        Scheduler.AddFrameListener(frameStep);
        var holder = new SceneObject(nameof(GameObjectPool));
        holder.SetActive(false);
        holder.KeepAcrossLoads();
        root = holder.Transform;
    }
}
