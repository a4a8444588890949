using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.References;

namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// Sprites by <see cref="AssetID"/>, counted, named with ".png" and lower-cased. A sprite given to a UI image through
/// <see cref="SetImageSprite"/> stays retained while the image shows it. Idle delays run on the scaled game clock.
/// </summary>
public sealed class SpritePool : QueuedAssetPool<SpritePool, Sprite, WaitLoadSprite>
{
    internal static readonly PoolKind Picture = new()
    {
        AssetType = typeof(Sprite),
        PoolLogger = nameof(SpritePool),
        CacheLogger = nameof(SpriteCache),
        GameClock = true,
        PoolDelay = 30f,
        NewEntryTakesPoolDefault = true,
        UnloadsPerSweep = 5,
        MaxLoadingCount = 4,

        // A synchronous request only jumps the queue; the sprite still comes through the asynchronous road.
        SyncRoad = false,
        Suffixes = [".png"],
        NotOfKind = "The asset {0} is not a Sprite.",
        LoadedTwice = "The sprite {0} has been loaded.",
        FreeNull = "Try to free a null Sprite.",
        RetainNull = "Try to Retain a null sprite.",
        CountBelowZero = "[SpriteCache] referenceCount is error {0} {1}",
        LoadingCountError = "[SpritePool] loadingCount is occur error ",
    };

    public SpritePool()
        : base(Picture)
    {
    }

    /// <summary>One more user of a sprite that this pool loaded; false for any other.</summary>
    public bool Retain(Sprite? sprite) => RetainKnown(sprite);

    /// <summary>
    /// Shows the sprite on the image, whose reference record retains it (and gives back the one it held before) for as
    /// long as the image shows it. The caller's own user from <c>Load</c> is not consumed.
    /// </summary>
    public void SetImageSprite(Image? image, Sprite? sprite)
    {
        if (image.IsMissing || sprite is null)
            return;
        var record = ReferenceDict.AddSpriteReference(image!, sprite);
        image!.Sprite = sprite;
        image.SceneObject.GetOrAdd<SpriteReferenceHolder>().SetSpriteReference(record);
    }

    public bool CheckCanLoadSprite(SceneObject? obj, AssetID assetID) => true;

    public void QueueLoadSprite()
    {
        Bind();
        QueueLoad();
    }

    protected override AssetCache<Sprite> CreateCache(AssetID assetID, Dictionary<Sprite, AssetCache<Sprite>> lookup) =>
        new SpriteCache(assetID, lookup);

    protected override WaitLoadSprite NewWait(AssetCache<Sprite> cache) => new(cache);
}

/// <summary>A sprite of <see cref="SpritePool"/>.</summary>
public sealed class SpriteCache(AssetID assetID, Dictionary<Sprite, AssetCache<Sprite>> lookup)
    : AssetCache<Sprite>(SpritePool.Picture, assetID, lookup);

/// <summary>The wait of a sprite load.</summary>
public sealed class WaitLoadSprite(AssetCache<Sprite> cache) : AssetCacheWait<Sprite>(cache);
