using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Content.Loading;

namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// Textures by <see cref="AssetID"/>, counted, named with ".png" unless they end in ".png" or ".jpg", and
/// lower-cased. An entry that expires unloads its texture from memory before its bundle reference goes back. Idle
/// delays run on the scaled game clock.
/// </summary>
public sealed class TexturePool : QueuedAssetPool<TexturePool, Texture, WaitLoadTexture>
{
    internal static readonly PoolKind Picture = new()
    {
        AssetType = typeof(Texture),
        PoolLogger = nameof(TexturePool),
        CacheLogger = nameof(TextureCache),
        GameClock = true,
        PoolDelay = 15f,
        EntryDelay = 15f,
        UnloadsPerSweep = 1,
        MaxLoadingCount = 3,
        Suffixes = [".png", ".jpg"],
        NotOfKind = "This asset: {0} is not a Texture",
        LoadedTwice = "The texture {0} has been loaded.",
        FreeNull = "Try to free a null Texture.",
        CountBelowZero = "[TextureCahce] referenceCount is error {0} {1}",
        LoadingCountError = "[TexturePool] loadingCount is occur error ",
    };

    public TexturePool()
        : base(Picture)
    {
    }

    public void QueueLoadTexture()
    {
        Bind();
        QueueLoad();
    }

    protected override AssetCache<Texture> CreateCache(AssetID assetID, Dictionary<Texture, AssetCache<Texture>> lookup) =>
        new TextureCache(assetID, lookup);

    protected override WaitLoadTexture NewWait(AssetCache<Texture> cache) => new(cache);
}

/// <summary>A texture of <see cref="TexturePool"/>, unloaded from memory when it expires.</summary>
public sealed class TextureCache(AssetID assetID, Dictionary<Texture, AssetCache<Texture>> lookup)
    : AssetCache<Texture>(TexturePool.Picture, assetID, lookup)
{
    protected override void OnUnload(Texture asset) => AssetMemory.UnloadAsset(asset);
}

/// <summary>The wait of a texture load.</summary>
public sealed class WaitLoadTexture(AssetCache<Texture> cache) : AssetCacheWait<Texture>(cache);
