using System.Collections;
using System.Globalization;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// One asset of a pool: its load, the users that hold it and the time the last one gave it back. The pool owns it;
/// while its asset is loaded, the pool's object table finds it by the asset alone.
/// </summary>
/// <typeparam name="TAsset">The pool's asset type.</typeparam>
public abstract class AssetCache<TAsset> where TAsset : EngineObject
{
    private readonly PoolKind kind;
    private readonly Logger logger;
    private readonly Dictionary<TAsset, AssetCache<TAsset>> lookup;
    private TAsset? cachedObject;
    private int referenceCount;
    private float lastFreeTime = -1f;
    private float defaultReleaseAfterFree;

    protected AssetCache(PoolKind kind, AssetID assetID, Dictionary<TAsset, AssetCache<TAsset>> lookup)
    {
        this.kind = kind;
        logger = LogSystem.GetLogger(kind.CacheLogger);
        AssetID = assetID;
        this.lookup = lookup;
        defaultReleaseAfterFree = kind.EntryDelay;
    }

    /// <summary>The identifier the entry was made for, after the pool's name rule.</summary>
    public AssetID AssetID { get; }

    /// <summary>The users; below 0 when the asset was freed too often, which counts as in use.</summary>
    public int ReferenceCount => referenceCount;

    /// <summary>The kind's clock when the last user gave the asset back; -1 until then.</summary>
    public float LastFreeTime => lastFreeTime;

    /// <summary>The idle delay in force, in seconds; 0 until a load succeeds or the default is set.</summary>
    public float ReleaseAfterFree { get; protected set; }

    /// <summary>Why the load failed; null while it has not.</summary>
    public string? Error { get; private set; }

    /// <summary>Load through the asset manager's synchronous road.</summary>
    public bool IsSync { get; set; }

    /// <summary>The entry's own delay; setting it also sets the delay in force.</summary>
    public virtual float DefaultReleaseAfterFree
    {
        get => defaultReleaseAfterFree;
        set
        {
            defaultReleaseAfterFree = value;
            ReleaseAfterFree = value;
        }
    }

    public void Retain() => referenceCount++;

    /// <summary>Takes one user away and stamps the kind's clock.</summary>
    public void Release()
    {
        referenceCount--;
        lastFreeTime = kind.Now;
        if (referenceCount < 0 && kind.CountBelowZero is { } text)
            Log.Error(string.Format(CultureInfo.InvariantCulture, text, AssetID, referenceCount));
    }

    /// <summary>Starts the load as a step-wise task of the scheduler.</summary>
    public void LoadObject(AssetID assetID) => Scheduler.RunCoroutine(Load(assetID));

    public bool HasLoaded() => cachedObject is not null;

    public TAsset? GetObject() => cachedObject;

    /// <summary>The delay in force once the asset has loaded: the entry's default unless the kind says otherwise.</summary>
    protected virtual void OnLoaded(TAsset asset) => ReleaseAfterFree = defaultReleaseAfterFree;

    /// <summary>Frees what the asset itself holds, before its bundle reference goes back.</summary>
    protected virtual void OnUnload(TAsset asset)
    {
    }

    /// <summary>Forgets the asset and gives its bundle reference back; nothing for an entry that never loaded.</summary>
    internal void Unload()
    {
        if (cachedObject is not { } asset)
            return;

        // Another identifier that yielded the same asset may have taken the registration over.
        if (lookup.TryGetValue(asset, out var registered) && registered == this)
            lookup.Remove(asset);
        OnUnload(asset);
        AssetManager.UnloadAsseBundle(AssetID.BundleName ?? "");
    }

    private IEnumerator Load(AssetID assetID)
    {
        var wait = IsSync
            ? AssetManager.LoadObjectSync(assetID, kind.AssetType)
            : AssetManager.LoadObject(assetID, kind.AssetType);
        yield return wait;
        if (wait.Error is { Length: > 0 } error)
        {
            Error = error;
            yield break;
        }

        if (wait.GetObject() is not TAsset asset)
        {
            // The bundle loaded and counted a user for this request; with no asset, nothing would ever give it back.
            Error = string.Format(CultureInfo.InvariantCulture, kind.NotOfKind, assetID);
            AssetManager.UnloadAsseBundle(assetID.BundleName ?? "");
            yield break;
        }

        cachedObject = asset;
        OnLoaded(asset);
        if (lookup.ContainsKey(asset))
            logger.LogWarning(kind.LoadedTwice, assetID);
        lookup[asset] = this;
    }
}
