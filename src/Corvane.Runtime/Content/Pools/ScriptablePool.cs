using Corvane.Engine.Assets;
using Corvane.Runtime.Content.Loading;

namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// Data assets by <see cref="AssetID"/>, counted, with names used as given. Idle delays run on real time, so they
/// pass while the game clock stands still.
/// </summary>
public sealed class ScriptablePool : PlainAssetPool<ScriptablePool, DataAsset, WaitLoadScriptable>
{
    internal static readonly PoolKind Data = new()
    {
        AssetType = typeof(DataAsset),
        PoolLogger = nameof(ScriptablePool),
        CacheLogger = nameof(ScriptableCache),
        GameClock = false,
        PoolDelay = 30f,
        NotOfKind = "The asset {0} is not a ScriptableObject.",
        LoadedTwice = "The scriptable object {0} has been loaded.",
        FreeNull = "Try to free a null ScriptableObject.",
    };

    public ScriptablePool()
        : base(Data)
    {
    }

    protected override AssetCache<DataAsset> CreateCache(
        AssetID assetID, Dictionary<DataAsset, AssetCache<DataAsset>> lookup) => new ScriptableCache(assetID, lookup);

    protected override WaitLoadScriptable NewWait(AssetCache<DataAsset> cache) => new(cache);
}

/// <summary>A data asset of <see cref="ScriptablePool"/>.</summary>
public sealed class ScriptableCache(AssetID assetID, Dictionary<DataAsset, AssetCache<DataAsset>> lookup)
    : AssetCache<DataAsset>(ScriptablePool.Data, assetID, lookup);

/// <summary>The wait of a data asset load.</summary>
public sealed class WaitLoadScriptable(AssetCache<DataAsset> cache) : AssetCacheWait<DataAsset>(cache);
