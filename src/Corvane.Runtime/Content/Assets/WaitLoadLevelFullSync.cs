/*
 * Polls the manager through Update until it hands over the bundle's item, then either takes over
 * that item's error or loads the scene within the same call.
 */
using Corvane.Runtime.Content.Bundles;

namespace Corvane.Runtime.Content.Assets;

/// <summary>Loads a scene of a bundle at once, in the first update that finds the bundle ready.</summary>
public sealed class WaitLoadLevelFullSync : WaitLoadLevel
{
    private readonly AssetBundleManager assetBundleManager;
    private readonly string assetBundleName;
    private readonly string levelName;
    private readonly SceneLoadMode loadMode;
    /// <summary>
    /// Set only after the load call has returned; there is no load operation to ask, so KeepWaiting
    /// relies on this flag.
    /// </summary>
    private bool complete;

    public WaitLoadLevelFullSync(AssetBundleManager manager, string bundleName, string levelName,
        SceneLoadMode loadMode)
    {
        assetBundleManager = manager;
        assetBundleName = bundleName;
        this.levelName = BareName(levelName);
        this.loadMode = loadMode;
    }

    public override bool KeepWaiting => Error is null && !complete;

    /// <summary>
    /// Constant even while the bundle is still awaited, so only KeepWaiting tells whether the wait
    /// is over.
    /// </summary>
    public override float Progress => 1f;

    public override bool Update()
    {
        // No item yet: true asks for another poll.
        if (assetBundleManager.GetAssetBundle(assetBundleName) is not { } item)
            return true;
        if (item.Error is not null)
        {
            Fail(item.Error);
            return false;
        }

        SceneManager.Load(levelName, loadMode);
        complete = true;
        return false;
    }
}
