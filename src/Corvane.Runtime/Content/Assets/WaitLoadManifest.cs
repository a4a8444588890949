using Corvane.Engine.Assets.Bundles;
using Corvane.Runtime.Content.Bundles;

namespace Corvane.Runtime.Content.Assets;

/// <summary>
/// Loads the bundle manifest out of its bundle and hands it to the manager. The manifest bundle is unloaded
/// afterwards, and the manifest, like any asset, outlives it.
/// </summary>
public sealed class WaitLoadManifest : WaitLoadObjectFull
{
    public WaitLoadManifest(AssetBundleManager manager, string bundleName)
        : base(manager, bundleName, BundleManifest.EntryPath, typeof(BundleManifest))
    {
    }

    public override bool Update()
    {
        if (Request is null && Error is null)
            base.Update();
        if (Error is not null)
        {
            AssetBundleManager!.DestroyAsseBundle(AssetBundleName, unloadAllLoadedObjects: false);
            return false;
        }

        if (Request is not { IsDone: true })
            return true;

        var manifest = GetObject<BundleManifest>();
        AssetBundleManager!.DestroyAsseBundle(AssetBundleName, unloadAllLoadedObjects: false);

        // A bundle without a manifest must not pass as one, nor wipe out the manifest in use.
        if (manifest is null)
        {
            Fail($"The bundle {AssetBundleName} holds no manifest.");
            return false;
        }

        AssetBundleManager.Manifest = manifest;
        return false;
    }
}
