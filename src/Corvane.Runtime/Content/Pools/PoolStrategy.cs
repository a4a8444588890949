namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// A template's own pool settings: how long the template pool keeps it once nobody uses it, how long the instance
/// pool keeps a freed instance, and how many freed instances it keeps. Read when the template loads.
/// </summary>
public sealed class PoolStrategy : Component
{
    /// <summary>Seconds the template stays cached after its last free, once the pool's default has been set.</summary>
    [Stored] private float prefabReleaseAfterFree = 30f;

    /// <summary>Seconds a freed instance stays parked; also the template's delay until the pool's default is set.</summary>
    [Stored] private float instanceReleaseAfterFree = 60f;

    /// <summary>The most freed instances kept for reuse.</summary>
    [Stored] private int instancePoolCount = 5;

    public float PrefabReleaseAfterFree => prefabReleaseAfterFree;

    public float InstanceReleaseAfterFree => instanceReleaseAfterFree;

    public int InstancePoolCount => instancePoolCount;
}
