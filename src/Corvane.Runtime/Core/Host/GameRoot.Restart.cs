using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Platform;
using Corvane.Engine.Tweens;
using Corvane.Runtime.Content.Ciphers;
using Corvane.Runtime.Content.Downloads;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Render.Culling;
using Corvane.Runtime.Render.Materials;
using Corvane.Runtime.UI.Fonts;
using Corvane.Runtime.UI.Layout;
using Corvane.Runtime.UI.Ordering;
using Corvane.Runtime.World.Cameras;
using Corvane.Scripting;

namespace Corvane.Runtime.Core.Host;

/// <summary>The restart, and the check that restarts once when the package changed since the last run.</summary>
public sealed partial class GameRoot
{
    /// <summary>The preference with the application version that the last check stored.</summary>
    public const string PackageVersionKey = "GameRootPackageVersion";

    /// <summary>The script side's cached Lua manifest, under the data folder.</summary>
    public const string CachedManifestPath = "BundleCache/LuaAssetBundle/LuaAssetBundle.lua";

    /// <summary>The boot scene, which a restart loads again.</summary>
    private const int BootSceneIndex = 0;

    /// <summary>
    /// Ends play in place: tells the scripts, sets the Lua state aside, and at the next scheduler update disposes it,
    /// destroys this object and loads the boot scene, which brings a new root object. Every running tween is killed
    /// without completing, and every bundle is unloaded with its objects, now. An error in "GameStop" leaves everything
    /// as it was and reaches the caller.
    /// </summary>
    [Script]
    public void Restart()
    {
        if (luaState is { } state)
        {
            if (luaStop is { IsAlive: true })
                luaStop.Call();
            StopEvent?.Invoke();
            luaState = null;
            var root = SceneObject;

            // The deferred half runs on the scheduler's host, which nothing may have made yet.
            _ = Scheduler.Instance;
            Scheduler.Delay(() =>
            {
                state.Dispose();
                Destroy(root);
                SceneManager.Load(BootSceneIndex);
            });
            luaLoader = null;
        }

        Tweening.KillAll();
        OverrideOrderGroupMgr.Instance.OnGameStop();
        MaterialMgr.Instance.OnGameStop();
        CameraCullObjMgr.Instance.OnGameStop();
        FontTextureReBuild.Instance.OnGameStop();
        EffectOrderGroup.OnGameStop();
        GPUInstancingOrderGroup.OnGameStop();
        RichTextGroup.ClearPool();
        CameraDepthMgr.Instance.OnGameStop();
        DownloadBufferMgr.OnGameStop();

        // Scene loads that the old game asked for and that have not run are dropped with its bundles. The asset road
        // and its pools live on, but forget what the unloading destroyed, so that loads work again.
        SceneManager.AbandonQueuedLoads();
        Bundle.UnloadAll(unloadAllObjects: true);
        AssetManager.ForgetUnloadedBundles();
        GameObjectPool.Instance.ForgetDestroyed();
        PrefabPool.Instance.ForgetDestroyed();
        ScriptablePool.Instance.ForgetDestroyed();
        AssetMemory.UnloadUnused();
        GC.Collect();
        if (!looper.IsMissing)
            Destroy(looper);
    }

    /// <summary>
    /// Once an engine, after play started (a restart does not check again): when the application version differs from
    /// the stored one, deletes the cached Lua manifest, stores the version, and restarts if a manifest was deleted. It
    /// never stops the start.
    /// </summary>
    public static void CheckPackageVersion()
    {
        var switches = Switches;
        if (switches.checkedVersion)
            return;
        switches.checkedVersion = true;

        var version = Application.Version;
        if (string.IsNullOrEmpty(version))
        {
            Log.Error($"Application Version is null {Application.ProductName} {Application.InstallerName}");
            return;
        }

        var stored = Preferences.GetString(PackageVersionKey);
        if (stored.Length > 0 && stored == version)
            return;

        bool deleted;
        try
        {
            deleted = DelLuaCache();
        }
        catch (Exception e)
        {
            // The check never stops the start: whatever the deletion throws is logged, and the next start tries again.
            Log.Error($"[CheckPackageVersion]删除lua缓存失败 Message:{e.Message} OldVersion:{stored} " +
                      $"NewVersion:{version} ProductName:{Application.ProductName}");
            return;
        }

        Preferences.SetString(PackageVersionKey, version);
        if (!deleted)
            return;
        Log.Error($"[CheckPackageVersion]换包了删除缓存重启 OldVersion:{stored} NewVersion:{version} " +
                  $"ProductName:{Application.ProductName}");
        Instance?.Restart();
    }

    /// <summary>Deletes the cached Lua manifest; false when there was none. A failed delete throws.</summary>
    public static bool DelLuaCache()
    {
        var relative = EncryptMgr.IsEncryptAsset() ? EncryptMgr.GetEncryptPath(CachedManifestPath) : CachedManifestPath;
        var path = Path.Combine(Application.PersistentDataPath, relative);
        if (!File.Exists(path))
            return false;
        File.Delete(path);
        return true;
    }
}
