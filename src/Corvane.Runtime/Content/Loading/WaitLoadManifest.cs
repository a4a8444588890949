using Corvane.Engine.Assets.Bundles;
using Corvane.Runtime.Content.Bundles;

namespace Corvane.Runtime.Content.Loading;

/// <summary>
/// Loads the bundle manifest out of its bundle and hands it to the manager before it is done. The manifest bundle is
/// unloaded afterwards, and the manifest, like any asset, outlives it.
/// </summary>
public sealed class WaitLoadManifest : WaitLoadObjectFull
{
    public WaitLoadManifest(AssetBundleManager manager, string bundleName)
        : base(manager, bundleName, BundleManifest.EntryPath, typeof(BundleManifest))
    {
    }

    protected override void Loaded()
    {
        var manager = AssetBundleManager!;
        var manifest = Error is null ? Asset as BundleManifest : null;
        manager.DestroyAsseBundle(AssetBundleName, unloadAllLoadedObjects: false);
        if (Error is not null)
            return;

        // A bundle without a manifest must not pass as one, nor wipe out the manifest in use.
        if (manifest is null)
        {
            Fail($"The bundle {AssetBundleName} holds no manifest.");
            return;
        }

        manager.Manifest = manifest;
    }
}
