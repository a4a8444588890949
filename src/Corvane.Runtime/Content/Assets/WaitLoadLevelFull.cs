using System.Globalization;
using Corvane.Runtime.Content.Bundles;

namespace Corvane.Runtime.Content.Assets;

/// <summary>Loads a scene of a bundle over the next frames, once the bundle and its dependencies are ready.</summary>
public sealed class WaitLoadLevelFull : WaitLoadLevel
{
    private readonly AssetBundleManager? assetBundleManager;
    private readonly string assetBundleName;
    private readonly string levelName;
    private readonly SceneLoadMode loadMode;
    private SceneLoadOperation? asyncOpt;

    public WaitLoadLevelFull(AssetBundleManager manager, string bundleName, string levelName, SceneLoadMode loadMode)
    {
        assetBundleManager = manager;
        assetBundleName = bundleName;
        this.levelName = BareName(levelName);
        this.loadMode = loadMode;
    }

    /// <summary>A wait that failed at birth: it is done at once, with the formatted text as its error.</summary>
    public WaitLoadLevelFull(string format, params object?[] args)
    {
        assetBundleName = "";
        levelName = "";
        Error = string.Format(CultureInfo.InvariantCulture, format, args);
    }

    public override bool KeepWaiting => asyncOpt is not null ? !asyncOpt.IsDone : Error is null;

    public override float Progress => asyncOpt?.Progress ?? 0f;

    public override bool Update()
    {
        if (assetBundleManager?.GetAssetBundle(assetBundleName) is not { } item)
            return Error is null;
        if (item.Error is not null)
        {
            Fail(item.Error);
            return false;
        }

        asyncOpt = SceneManager.LoadAsync(levelName, loadMode);

        // Without this the wait would never end: the scene manager has logged that no source holds the scene.
        if (asyncOpt is null)
            Fail($"The bundle {assetBundleName} holds no scene {levelName}.");
        return false;
    }
}
