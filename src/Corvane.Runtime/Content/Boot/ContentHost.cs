using System.Collections;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.References;
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Content.Boot;

/// <summary>
/// Boots the asset road, once per engine, after the first scene has loaded: it makes the scheduler's host, loads
/// the bundle manifest as the package's settings say, and runs the queued releases of dead objects once a frame.
/// Scripts wait on <see cref="WaitForManifest"/> before their first asset request.
/// </summary>
/// <remarks>
/// The manifest comes from the content server when "content.url" is set, else (or when that download fails) from
/// the cache of an earlier run or the package. Released assets reach their pools through the drain of
/// <see cref="ReferenceDict"/>, which the host runs once a frame.
/// </remarks>
[Script("Corvane")]
public sealed class ContentHost : Component
{
    /// <summary>The name of the bundle that holds the manifest, in the package, the cache and on the server.</summary>
    public const string ManifestBundle = "manifest";

    private static readonly Logger logger = LogSystem.GetLogger("ContentHost");

    private LinkedListNode<Action>? drainHandle;
    private string? manifestError;

    /// <summary>True once the manifest is loaded and assets can be requested.</summary>
    [Script]
    public static bool IsManifestReady => AssetManager.HasManifest;

    /// <summary>
    /// Why the manifest could not be loaded; null while it loads and once it has, and before the engine's host boots.
    /// </summary>
    [Script]
    public static string? ManifestError => Running?.manifestError;

    /// <summary>A wait that ends once the manifest is loaded, or its load has failed.</summary>
    [Script]
    public static Wait WaitForManifest() => new WaitUntil(static () => AssetManager.HasManifest || ManifestError is not null);

    /// <summary>Makes the host on its persistent object; a package without content folder has nothing to boot.</summary>
    [AfterFirstSceneLoad]
    public static void Boot()
    {
        if (!EngineModules.Current.Find<ContentHost>().IsMissing || Application.StreamingAssetsPath.Length == 0)
            return;
        EngineModules.Current.Set(new SceneObject(nameof(ContentHost)).Add<ContentHost>());
    }

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossLoads();
        if (Scheduler.Instance is null)
            return;
        drainHandle = Scheduler.AddFrameListener(RunDrain);
        Scheduler.RunCoroutine(LoadManifest(Application.Settings));
    }

    protected override void OnDestroy() => Scheduler.RemoveFrameListener(drainHandle);

    [PerFrame]
    private static void RunDrain() => ReferenceDict.Update();

    private IEnumerator LoadManifest(Settings settings)
    {
        AssetManager.DownloadingURL = settings.GetString("content.url").TrimEnd('/');
        AssetManager.AssetVersion = settings.GetString("content.version", Application.Version);
        AssetManager.IgnoreHashCheck = settings.GetBool("content.ignoreHashCheck");

        if (AssetManager.DownloadingURL.Length > 0)
        {
            var remote = AssetManager.LoadRemoteManifest(ManifestBundle);
            yield return remote;
            if (remote.Error is null)
                yield break;
            logger.LogWarning("The manifest could not be downloaded ({0}); the local one is used.", remote.Error);
        }

        var local = AssetManager.LoadLocalManifest(ManifestBundle);
        if (local is null)
        {
            manifestError = $"Can not load local manifest: {ManifestBundle}";
            yield break;
        }

        yield return local;
        manifestError = local.Error;
    }

    /// <summary>The running engine's host, once booted.</summary>
    private static ContentHost? Running =>
        EngineModules.Current.Find<ContentHost>() is { IsMissing: false } host ? host : null;
}
