/*
 * Each poll asks the manager for the bundle again; the first answer ends the wait, with the
 * bundle's error or right after the scene load call.
 */
using Corvane.Runtime.Content.Bundles;

namespace Corvane.Runtime.Content.Loading;

/// <summary>Loads a scene of a bundle at once, in the first poll that finds the bundle ready.</summary>
public sealed class WaitLoadLevelFullSync : WaitLoadLevel
{
    private readonly AssetBundleManager assetBundleManager;
    private readonly string assetBundleName;
    private readonly string levelName;
    private readonly SceneLoadMode loadMode;

    public WaitLoadLevelFullSync(AssetBundleManager manager, string bundleName, string levelName,
        SceneLoadMode loadMode)
    {
        assetBundleManager = manager;
        assetBundleName = bundleName;
        // "Levels/Town.unity" becomes "Town", the name the scene is loaded by.
        this.levelName = BareName(levelName);
        this.loadMode = loadMode;
        Progress = 1f;
    }

    /// <summary>
    /// HasStarted stays false, so Abandon finishes the wait at once and Poll no longer gets here.
    /// </summary>
    protected override void Step()
    {
        if (assetBundleManager.GetAssetBundle(assetBundleName) is not { } item)
            return;
        if (item.Error is not null)
        {
            End(item.Error);
            return;
        }

        SceneManager.Load(levelName, loadMode);
        Finish();
    }
}
