using Corvane.Engine.Assets.Bundles;

namespace Corvane.Runtime.Content.Bundles;

/// <summary>
/// One bundle of the bundle manager, counted by its users: queued, loading, loaded, failed or idle. An idle one is
/// unloaded, with every object loaded from it, no sooner than <see cref="ReleaseDelayTime"/> after its last user let
/// it go, on the scaled game clock.
/// </summary>
public sealed class AssetBundleItem
{
    /// <summary>Seconds of scaled game time that an item with no user stays open.</summary>
    public const float ReleaseDelayTime = 1f;

    private readonly string bundleName;
    private int refcount;
    private WaitLoadAssetBundle? wait;
    private float lastFreeTime;

    public AssetBundleItem(Bundle assetBundle, string bundleName)
    {
        AssetBundle = assetBundle;
        this.bundleName = bundleName;
    }

    public AssetBundleItem(WaitLoadAssetBundle wait, string bundleName)
    {
        this.wait = wait;
        this.bundleName = bundleName;
    }

    /// <summary>A queued load, whose wait comes when it starts.</summary>
    public AssetBundleItem(string bundleName) => this.bundleName = bundleName;

    public int RefCount => refcount;

    public string? Error { get; set; }

    public Bundle? AssetBundle { get; set; }

    public string BundleName => bundleName;

    /// <summary>One entry per dependency in the manifest's order, null where its request gave none.</summary>
    public AssetBundleItem?[]? Dependencies { get; set; }

    public void SetWaitLoadAssetBundle(WaitLoadAssetBundle wait) => this.wait = wait;

    public void Retain() => refcount++;

    public void Release()
    {
        if (refcount <= 0)
            return;
        refcount--;
        if (refcount == 0)
            lastFreeTime = Time.Now;
    }

    /// <summary>True once the load has ended, taking in its bundle or its error.</summary>
    public bool CheckLoading()
    {
        if (wait is null || wait.KeepWaiting)
            return false;
        if (wait.Error is { } error)
            Error = error;
        else
            AssetBundle = wait.AssetBundle;
        return true;
    }

    /// <summary>Unloads the bundle, destroying what was loaded from it or not, and lets go of the dependencies.</summary>
    public void Destroy(bool unloadAllLoadedObjects)
    {
        AssetBundle?.Unload(unloadAllLoadedObjects);
        if (Dependencies is null)
            return;
        foreach (var dependency in Dependencies)
            dependency?.Release();
    }

    /// <summary>Unloads the item when it has been idle long enough; true when it did.</summary>
    public bool Sweep()
    {
        if (refcount > 0 || Time.Now < lastFreeTime + ReleaseDelayTime)
            return false;
        Destroy(unloadAllLoadedObjects: true);
        return true;
    }
}
