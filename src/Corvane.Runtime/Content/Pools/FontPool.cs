using Corvane.Engine.UI.Fonts;
using Corvane.Runtime.Content.Loading;

namespace Corvane.Runtime.Content.Pools;

/// <summary>Fonts by <see cref="AssetID"/>, counted, with names used as given. Idle delays run on real time.</summary>
public sealed class FontPool : PlainAssetPool<FontPool, Font, WaitLoadFont>
{
    internal static readonly PoolKind Typeface = new()
    {
        AssetType = typeof(Font),
        PoolLogger = nameof(FontPool),
        CacheLogger = nameof(FontCache),
        GameClock = false,
        PoolDelay = 30f,
        NotOfKind = "The asset {0} is not a Font.",
        LoadedTwice = "The font {0} has been loaded.",
        FreeNull = "Try to free a null Font.",
    };

    public FontPool()
        : base(Typeface)
    {
    }

    protected override AssetCache<Font> CreateCache(AssetID assetID, Dictionary<Font, AssetCache<Font>> lookup) =>
        new FontCache(assetID, lookup);

    protected override WaitLoadFont NewWait(AssetCache<Font> cache) => new(cache);
}

/// <summary>A font of <see cref="FontPool"/>.</summary>
public sealed class FontCache(AssetID assetID, Dictionary<Font, AssetCache<Font>> lookup)
    : AssetCache<Font>(FontPool.Typeface, assetID, lookup);

/// <summary>The wait of a font load.</summary>
public sealed class WaitLoadFont(AssetCache<Font> cache) : AssetCacheWait<Font>(cache);
