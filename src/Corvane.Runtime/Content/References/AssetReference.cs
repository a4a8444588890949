namespace Corvane.Runtime.Content.References;

/// <summary>
/// The record that keeps one pooled asset retained for one live object, such as a UI image's sprite or an
/// instance's template. Replacing the asset gives the old one back at once; when the object dies, its holder
/// component or, failing that, the record's finalizer queues the release for the main-thread drain.
/// </summary>
/// <remarks>Only a holder component holds a record strongly; the reference dictionary finds it through weak tables.</remarks>
public abstract class AssetReference<TAsset> where TAsset : EngineObject
{
    private TAsset? asset;
    private bool isRetained;

    ~AssetReference() => TryRelease(finalized: true);

    /// <summary>The asset held, or null.</summary>
    public TAsset? Asset => asset;

    /// <summary>True while the pool counts a user taken for the held asset.</summary>
    public bool IsRetained => isRetained;

    /// <summary>Retains the held asset when it is not yet retained; only an asset the pool handed out can be.</summary>
    public void TryRetain()
    {
        if (asset is not null && !isRetained)
            isRetained = Retain(asset);
    }

    /// <summary>
    /// Lets the retained asset go: queued for the drain when <paramref name="finalized"/> (the finalizer's thread
    /// or a dying holder), else freed in the pool at once. False when nothing was retained or the asset is gone.
    /// </summary>
    public bool TryRelease(bool finalized)
    {
        if (!isRetained || asset.IsMissing)
            return false;
        isRetained = false;
        if (finalized)
            Queue(asset!);
        else
            Free(asset!);
        asset = null;
        return true;
    }

    /// <summary>Holds <paramref name="value"/>, giving the one held before back at once; the same asset again changes nothing.</summary>
    protected void Hold(TAsset? value)
    {
        if (ReferenceEquals(asset, value))
            return;
        if (asset is not null)
            TryRelease(finalized: false);

        // A held asset destroyed meanwhile has no user left to give back, and must not pass its own on.
        isRetained = false;
        asset = value;
        TryRetain();
    }

    protected abstract bool Retain(TAsset held);

    protected abstract void Free(TAsset held);

    /// <summary>Queues the release; the only call that may come from the finalizer's thread.</summary>
    protected abstract void Queue(TAsset held);
}
