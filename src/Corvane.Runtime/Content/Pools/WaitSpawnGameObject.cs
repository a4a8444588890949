namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// The wait of a spawn by identifier: done once the template has loaded (and, through a queue, once the instance
/// has arrived) or has failed. Without a queue the instance is made when <see cref="Instance"/> is first read.
/// </summary>
/// <remarks>
/// From its making until it has its instance, has failed or has been collected, the wait keeps its cache, and so
/// its template, from the sweep.
/// </remarks>
[Script("Corvane")]
public sealed class WaitSpawnGameObject : Wait
{
    private readonly GameObjectCache cache;
    private readonly InstantiateQueue? instantiateQueue;
    private readonly int instantiatePriority;
    private SceneObject? instance;
    private bool instantiating;
    private bool arrived;
    private int settled;

    public WaitSpawnGameObject(GameObjectCache cache, InstantiateQueue? queue, int priority)
    {
        this.cache = cache;
        instantiateQueue = queue;
        instantiatePriority = priority;
        cache.AddPendingSpawn();
    }

    ~WaitSpawnGameObject() => Settle();

    /// <summary>Why the template could not be had; null unless it failed.</summary>
    [Script]
    public string? Error { get; private set; }

    public override bool KeepWaiting
    {
        get
        {
            if (cache.Error is { Length: > 0 } error)
            {
                Error = error;
                Settle();
                return false;
            }

            if (!cache.HasPrefab)
                return true;
            if (instantiateQueue is null)
                return false;
            if (!instantiating)
            {
                instantiating = true;
                cache.Spawn(instantiateQueue, instantiatePriority, Arrive);
            }

            return !arrived;
        }
    }

    /// <summary>
    /// The instance: made now, with no parent, on the first read of a wait without a queue; through a queue, null
    /// until it arrives. Null when the template failed. Later reads give the same instance.
    /// </summary>
    [Script]
    public SceneObject? Instance
    {
        get
        {
            if (arrived || !cache.HasPrefab)
                return instance;
            if (instantiateQueue is null)
                Arrive(cache.Spawn(null));
            return instance;
        }
    }

    private void Arrive(SceneObject? spawned)
    {
        instance = spawned;
        arrived = true;
        Settle();
    }

    /// <summary>Lets the cache go, once, whichever of the main thread and the finalizer comes first.</summary>
    private void Settle()
    {
        if (Interlocked.Exchange(ref settled, 1) != 0)
            return;
        cache.RemovePendingSpawn();
        GC.SuppressFinalize(this);
    }
}
