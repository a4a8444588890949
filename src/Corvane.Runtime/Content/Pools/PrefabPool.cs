using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.References;

namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// Object templates by <see cref="AssetID"/>, counted, and the copies made of them. Every copy made by
/// <see cref="Instantiate"/> holds one user of its template until the copy is gone, so a template is not unloaded
/// while a copy of it lives. Template names end in ".prefab"; idle delays run on the scaled game clock.
/// </summary>
public sealed class PrefabPool : QueuedAssetPool<PrefabPool, SceneObject, WaitLoadPrefab>
{
    internal static readonly PoolKind Template = new()
    {
        AssetType = typeof(SceneObject),
        PoolLogger = nameof(PrefabPool),
        CacheLogger = nameof(PrefabCache),
        GameClock = true,
        PoolDelay = 30f,
        NewEntryTakesPoolDefault = true,
        UnloadsPerSweep = 5,
        MaxLoadingCount = 1,
        Suffixes = [".prefab"],
        NotOfKind = "This asset: {0} is not a GameObject",
        LoadedTwice = "The prefab {0} has been loaded.",
        FreeNull = "Try to free a null Prefab.",
        RetainNull = "Try to Retain a null Prefab.",
        CountBelowZero = "[PrefabCache] referenceCount is error {0} {1}",
        LoadingCountError = "[PrefabPool] loadingCount is occur error ",
    };

    public PrefabPool()
        : base(Template)
    {
    }

    /// <summary>
    /// A live copy of the template, at the scene root with the template's own pose. The copy's reference record
    /// holds one user of the template, when this pool loaded it, for as long as the copy lives.
    /// </summary>
    public SceneObject? Instantiate(SceneObject? template)
    {
        Bind();
        if (template.IsMissing)
        {
            Logger.LogError("Try to Instantiate a null Prefab.");
            return null;
        }

        var instance = EngineObject.Instantiate(template!);
        var record = ReferenceDict.AddPrefabReference(instance, template!);
        instance.GetOrAdd<PrefabReferenceHolder>().SetPrefabReference(record);
        return instance;
    }

    /// <summary>One more user of a template that this pool loaded; false for any other.</summary>
    public bool Retain(SceneObject? template) => RetainKnown(template);

    /// <summary>Starts queued loads; the frame step does this first.</summary>
    public void QueueLoadPrefab()
    {
        Bind();
        QueueLoad();
    }

    protected override AssetCache<SceneObject> CreateCache(
        AssetID assetID, Dictionary<SceneObject, AssetCache<SceneObject>> lookup) => new PrefabCache(assetID, lookup);

    protected override WaitLoadPrefab NewWait(AssetCache<SceneObject> cache) => new(cache);
}

/// <summary>A template of <see cref="PrefabPool"/>, with the pool settings that the template carries.</summary>
public sealed class PrefabCache(AssetID assetID, Dictionary<SceneObject, AssetCache<SceneObject>> lookup)
    : AssetCache<SceneObject>(PrefabPool.Template, assetID, lookup)
{
    private PoolStrategy? poolStrategy;

    /// <summary>Sets the default; the delay in force becomes the template's own cache delay when it has one.</summary>
    public override float DefaultReleaseAfterFree
    {
        get => base.DefaultReleaseAfterFree;
        set
        {
            base.DefaultReleaseAfterFree = value;
            if (poolStrategy is not null)
                ReleaseAfterFree = poolStrategy.PrefabReleaseAfterFree;
        }
    }

    /// <summary>
    /// A template with settings keeps the delay of its instances until the pool's default is next set, and its own
    /// cache delay from then on.
    /// </summary>
    protected override void OnLoaded(SceneObject asset)
    {
        poolStrategy = asset.Get<PoolStrategy>();
        ReleaseAfterFree = poolStrategy?.InstanceReleaseAfterFree ?? DefaultReleaseAfterFree;
    }
}

/// <summary>The wait of a template load.</summary>
public sealed class WaitLoadPrefab(AssetCache<SceneObject> cache) : AssetCacheWait<SceneObject>(cache);
