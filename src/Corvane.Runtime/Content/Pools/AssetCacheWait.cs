namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// The wait of a pooled load: done once its entry has the asset or has failed. Unlike the asset manager's waits,
/// nothing polls it; only the task that yields it reads it.
/// </summary>
public abstract class AssetCacheWait<TAsset> : Wait where TAsset : EngineObject
{
    private readonly AssetCache<TAsset> cache;

    protected AssetCacheWait(AssetCache<TAsset> cache) => this.cache = cache;

    /// <summary>Why the load failed; null while it has not.</summary>
    public string? Error { get; private set; }

    /// <summary>The asset once loaded.</summary>
    public TAsset? LoadedObject { get; private set; }

    public override bool KeepWaiting
    {
        get
        {
            if (cache.Error is { Length: > 0 } error)
            {
                Error = error;
                return false;
            }

            if (!cache.HasLoaded())
                return true;
            LoadedObject = cache.GetObject();
            return false;
        }
    }
}
