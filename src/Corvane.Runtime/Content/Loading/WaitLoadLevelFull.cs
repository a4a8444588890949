using System.Globalization;
using Corvane.Runtime.Content.Bundles;

namespace Corvane.Runtime.Content.Loading;

/// <summary>
/// Loads a scene of a bundle over the next frames, once the bundle and its dependencies are ready: the poll that finds
/// them so queues the scene's load, and the wait is done when that is.
/// </summary>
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
        Refuse(string.Format(CultureInfo.InvariantCulture, format, args));
    }

    protected override bool HasStarted => asyncOpt is not null;

    protected override void Step()
    {
        if (asyncOpt is not null)
        {
            Progress = asyncOpt.Progress;
            return;
        }

        if (assetBundleManager?.GetAssetBundle(assetBundleName) is not { } item)
            return;
        if (item.Error is not null)
        {
            Refuse(item.Error);
            return;
        }

        asyncOpt = SceneManager.LoadAsync(levelName, loadMode);

        // Without this the wait would never end: the scene manager has logged that no source holds the scene.
        if (asyncOpt is null)
        {
            Refuse($"The bundle {assetBundleName} holds no scene {levelName}.");
            return;
        }

        // The scene's load is polled later in this same pass, and the wait is done the moment it is.
        asyncOpt.Completed += _ => Finish();
    }

    /// <summary>Fails and is done; a scene that never began to load made no progress.</summary>
    private void Refuse(string error)
    {
        End(error);
        Progress = 0f;
    }
}
