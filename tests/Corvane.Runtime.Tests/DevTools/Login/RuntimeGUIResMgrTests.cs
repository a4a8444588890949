/*
 * Drives the bundle loader through its three sources: the game's package, the BundleCache folder
 * under the data folder, and the developer server. Start creates an engine over that package, by
 * default without the valley bundle, and gives the loader its update address. Startup must then
 * run before bundles are asked for, since it fetches the manifest and the digest list that later
 * lookups rely on. The tests compare the server's access log, the files in the cache and the
 * logged errors to tell which source was used.
 */
using Corvane.Engine.Assets.Bundles;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.DevTools.Login;
using Corvane.Runtime.DevTools.TestScene;

namespace Corvane.Runtime.Tests.DevTools.Login;

/// <summary>The developer GUI's bundle loader against a static developer server and a real package.</summary>
public sealed class RuntimeGUIResMgrTests : IDisposable
{
    private const string Valley = "scenes/map/valley";

    private readonly DeveloperServer server = new();
    private readonly string data = Directory.CreateTempSubdirectory("corvane-devdata-").FullName;
    private readonly LogCapture log = new();
    /// <summary>
    /// Created inside the tests, not in the constructor, because the package has to be altered
    /// before the engine opens it; it stays null if a test fails earlier.
    /// </summary>
    private TestEngine? engine;

    public void Dispose()
    {
        log.Dispose();
        engine?.Dispose();
        // Loaded bundles are held statically, so any left over would still be loaded when the next
        // test starts.
        Bundle.UnloadAll(unloadAllObjects: true);
        server.Dispose();
        Directory.Delete(data, recursive: true);
    }

    private string Cache => Path.Combine(data, "BundleCache");

    /// <summary>The loader of a fresh engine over the package, whose copy of the valley is gone when asked.</summary>
    private RuntimeGUIResMgr Start(bool valleyPackaged = false)
    {
        // With the packaged copy deleted, the loader has to go to the cache or the server for the
        // valley.
        if (!valleyPackaged)
        {
            foreach (var file in Directory.GetFiles(Path.Combine(server.Package, "AssetBundle/scenes/map"), "valley-*"))
                File.Delete(file);
        }

        engine = new TestEngine(dataFolder: data, packageFolder: server.Package);
        // The scheduler's host, which runs the delayed report, as a running game has it from its start.
        Assert.NotNull(Scheduler.Instance);
        var loader = RuntimeGUIResMgr.Instance;
        loader.SetUpdateUrl(server.AssetServer);
        return loader;
    }

    private string[] Errors() => [.. log.OfKind(LogKind.Error).Select(static e => e.Text)];

    [Fact]
    public void A_map_scene_whose_bundle_is_neither_packaged_nor_cached_is_downloaded_loaded_and_reported()
    {
        var loader = Start();
        loader.Startup();

        loader.LoadScene("Valley");

        var digest = server.DigestOf("md5_list.txt", Valley);
        // The access log keeps the order of requests: manifest and list come from Startup, the
        // bundle from LoadScene.
        Assert.Equal(["AssetBundle", "md5_list.txt", Valley], server.Fetched());
        // A cached file is named by bundle name, a hyphen and the listed digest, so a bundle with
        // a new digest gets a new file beside the old one.
        Assert.Equal(File.ReadAllBytes(server.Served(Valley)), File.ReadAllBytes(Path.Combine(Cache, $"{Valley}-{digest}")));
        Assert.Equal("valley", SceneManager.ActiveScene?.Name);
        // The success report is delayed through the scheduler, so it must be missing right after
        // the load and appear only once frames run.
        Assert.DoesNotContain(log.Entries, static e => e.Text.StartsWith("加载场景成功", StringComparison.Ordinal));
        Assert.Empty(Errors());

        engine!.FramesUntil(() => log.Entries.Any(static e => e.Text.StartsWith("加载场景成功", StringComparison.Ordinal)));
        Assert.Contains("加载场景成功 valley 2", log.Entries.Select(static e => e.Text));

        // The report puts the test-ground driver on "Main"; this server holds none of its content, so its set-up
        // stops at the camera rig, with the loader's error.
        Assert.NotNull(SceneObject.Find("Main")!.Get<RuntimeSceneDriver>());
        Assert.Equal(
            "[RuntimeGUIResMgr] LoadGameObject 失败，不存在Bundle, scenes_prefab, CameraFollow.prefab", Errors()[^1]);

        // Cached now: a second load fetches nothing.
        Assert.Equal("Rock", loader.LoadPrefab(Valley, "rock")?.Root.Name);
        // The count of three is the same as before the prefab was loaded: manifest, list and one
        // bundle.
        Assert.Equal(3, server.Fetched().Length);
    }

    [Fact]
    public void A_packaged_bundle_at_its_listed_digest_is_loaded_from_the_package()
    {
        var loader = Start(valleyPackaged: true);
        loader.Startup();

        Assert.Equal("Rock", loader.LoadPrefab(Valley, "rock")?.Root.Name);

        Assert.Equal(["AssetBundle", "md5_list.txt"], server.Fetched());
        // Only the "scenes" folder is checked, because the cache itself exists by now: Startup
        // stores the manifest and the list there.
        Assert.False(Directory.Exists(Path.Combine(Cache, "scenes")));
    }

    [Fact]
    public void Failed_fetches_write_nothing_and_keep_the_files_stored_before()
    {
        // The first Startup fills the cache with good copies. The server files are then deleted,
        // so every fetch of the second Startup and of the bundle is answered with 404.
        var loader = Start();
        loader.Startup();
        var manifest = File.ReadAllBytes(Path.Combine(Cache, "AssetBundle"));
        var list = File.ReadAllBytes(Path.Combine(Cache, "md5_list.txt"));
        var digest = server.DigestOf("md5_list.txt", Valley);
        File.Delete(server.Served("AssetBundle"));
        File.Delete(server.Served("md5_list.txt"));
        File.Delete(server.Served(Valley));

        loader.Startup();
        Assert.Null(loader.LoadAssetBundle(Valley));

        Assert.Equal(manifest, File.ReadAllBytes(Path.Combine(Cache, "AssetBundle")));
        Assert.Equal(list, File.ReadAllBytes(Path.Combine(Cache, "md5_list.txt")));
        // The digest stays known after the failed refresh, so an outage does not erase what the
        // loader learned before.
        Assert.Equal(digest, loader.GetAssetVersion(Valley));
        Assert.False(Directory.Exists(Path.Combine(Cache, "scenes")));
        var url = server.AssetServer;
        Assert.Contains(Errors(), e => e.StartsWith($"[RuntimeGUIResMgr] RequestManifest failed, {url}/AssetBundle: HTTP error 404"));
        Assert.Contains(Errors(), e => e.StartsWith($"[RuntimeGUIResMgr] RequestMd5 failed, {url}/md5_list.txt: HTTP error 404"));
        Assert.Contains(Errors(), e => e.StartsWith($"[RuntimeGUIResMgr] TryDownloadBundle failed, {url}/{Valley}: HTTP error 404"));
        // A temporary file left behind would mean a failed download was not cleaned up.
        Assert.Empty(Directory.GetFiles(Cache, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Names_from_the_list_that_lead_out_of_the_cache_and_malformed_lines_are_skipped_and_logged()
    {
        // The cache is data/BundleCache, so "../escaped" with its digest would land here, one
        // level above it.
        var escape = Path.Combine(data, "escaped-0123");
        // Three bad lines, each for its own reason: a name that climbs out of the cache, one word
        // without a digest, and three words. The valid lines before them stay in use.
        File.AppendAllText(server.Served("md5_list.txt"), "../escaped 0123\nno-digest\n" + "a b c\n");
        File.WriteAllText(server.Served("escaped"), "not a bundle");
        var loader = Start();
        loader.Startup();

        Assert.Null(loader.LoadAssetBundle("../escaped"));

        Assert.False(File.Exists(escape));
        Assert.Equal(["AssetBundle", "md5_list.txt"], server.Fetched());
        var errors = Errors();
        Assert.Contains("[RuntimeGUIResMgr] ../escaped-0123 leads out of BundleCache; skipped", errors);
        Assert.Contains(errors, static e => e.EndsWith("\"no-digest\" is not a name and a digest; skipped"));
        Assert.Contains(errors, static e => e.EndsWith("\"a b c\" is not a name and a digest; skipped"));
        Assert.Equal("", loader.GetAssetVersion("no-digest"));
    }

    [Fact]
    public void Without_a_manifest_bundles_load_without_dependencies_and_that_is_logged_once()
    {
        File.Delete(server.Served("AssetBundle"));
        var loader = Start();
        loader.Startup();

        Assert.NotNull(loader.LoadAssetBundle(Valley));
        // The second load is what proves the "once": both loads miss the manifest, yet a single
        // error is expected.
        Assert.NotNull(loader.LoadAssetBundle("art"));

        Assert.Single(Errors(), static e => e.StartsWith("[RuntimeGUIResMgr] no bundle manifest", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_update_url_or_digest_is_logged_and_loads_nothing()
    {
        // Start is not used here because it would set the update address, whose absence is the
        // case under test.
        engine = new TestEngine(dataFolder: data, packageFolder: server.Package);
        var loader = RuntimeGUIResMgr.Instance;

        loader.Startup();
        Assert.Null(loader.LoadAssetBundle("nowhere"));
        // LoadScene turns a scene name into the bundle name scenes/map/ plus the name in lower
        // case, as the expected errors show.
        loader.LoadScene("Nowhere");

        Assert.Equal(
            [
                "[RuntimeGUIResMgr] startup 失败，没有指定UpdateUrl",
                "[RuntimeResMgr]不存在资源的版本号, nowhere",
                "[RuntimeResMgr] LoadAssetBundle 不存在资源, nowhere",
                "[RuntimeResMgr]不存在资源的版本号, scenes/map/nowhere",
                "[RuntimeResMgr] LoadAssetBundle 不存在资源, scenes/map/nowhere",
            ],
            Errors()[..5]);
        // The first five errors and the last are checked separately, which leaves room for further
        // errors in between.
        Assert.Equal("加载场景失败, Nowhere", Errors()[^1]);
        Assert.Empty(server.Http.AccessLog);
    }
}
