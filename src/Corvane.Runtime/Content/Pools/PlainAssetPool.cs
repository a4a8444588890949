using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// A pool that loads at once on every request, with no queue, and sweeps every frame: every expired entry goes,
/// on the kind's clock. The font, material and data-asset pools are of this kind.
/// </summary>
public abstract class PlainAssetPool<TPool, TAsset, TWait> : AssetPool<TPool, TAsset, TWait>
    where TPool : PlainAssetPool<TPool, TAsset, TWait>, new()
    where TAsset : EngineObject
    where TWait : AssetCacheWait<TAsset>
{
    protected PlainAssetPool(PoolKind kind)
        : base(kind)
    {
    }

    /// <summary>A wait on the asset's entry, whose user it has taken.</summary>
    public TWait Load(AssetID assetID)
    {
        Bind();
        return FindOrCreate(assetID, isSync: false);
    }

    /// <summary>
    /// Loads and calls back with the asset or null; for an asset already loaded, before this returns. Each asset
    /// given counts one user, for one <see cref="AssetPool{TPool,TAsset,TWait}.Free"/>.
    /// </summary>
    public void Load(AssetID assetID, Action<TAsset?>? callback) =>
        Scheduler.RunCoroutine(WaitAndCall(Load(assetID), callback));

    /// <summary>The frame step: removes failed entries and unloads every idle one whose delay has passed.</summary>
    public void SweepCache()
    {
        Bind();
        Sweep();
    }

    protected override void FrameStep() => Sweep();
}
