/*
 * Drives AssetManager from manifest to loaded asset and on to release, with ContentFixture
 * supplying bundles, folders and engine, and LoopbackServer standing for the content server. A
 * test adds its bundles first, then serves or packages them, starts the engine, and loads a
 * manifest before it asks for assets. Waits only progress while frames run, so the helpers step
 * the engine until a wait is over. AssetManager is static: calling Start again stands for a new
 * run of the game over the same folders, after which the address and the manifest have to be set
 * again.
 */
using System.Collections.Concurrent;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Content.Bundles;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Tests.Scripting;

namespace Corvane.Runtime.Tests.Content;

/// <summary>The asset road end to end: real bundle files, a real loopback content server, frames of a real engine.</summary>
public sealed class AssetRoadTests : IDisposable
{
    private readonly ContentFixture content = new();
    private readonly LoopbackServer server = new();
    /// <summary>
    /// Requests by path, with its leading slash and without the query. The server's handlers may
    /// run beside the test's thread, hence the concurrent dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> hits = new();

    public void Dispose()
    {
        // One test stops the server early to play a lost connection, so this may be its second
        // disposal.
        server.Dispose();
        content.Dispose();
    }

    /// <summary>Serves the manifest bundle and every bundle, failing the first <paramref name="failures"/> tries of one.</summary>
    private void Serve(string? failing = null, int failures = 0)
    {
        // The manifest and the files are taken as they are now, so bundles added after Serve are
        // not served.
        Route("/" + ContentFixture.ManifestName, content.ManifestBundle());
        foreach (var (name, bytes) in content.Files)
        {
            var path = "/" + name;
            server.Route(path, response =>
            {
                // AddOrUpdate returns the count with this request included. With 3 failures,
                // requests 1 to 3 get status 500 and the fourth gets the bytes.
                var tries = hits.AddOrUpdate(path, 1, static (_, n) => n + 1);
                return name == failing && tries <= failures
                    ? LoopbackServer.Send(response, 500, [])
                    : LoopbackServer.Send(response, 200, bytes);
            });
        }
    }

    /// <summary>
    /// A route set later for the same path takes the place of the earlier one, which lets a test
    /// swap a single file after Serve.
    /// </summary>
    private void Route(string path, byte[] bytes) => server.Route(path, response =>
    {
        hits.AddOrUpdate(path, 1, static (_, n) => n + 1);
        return LoopbackServer.Send(response, 200, bytes);
    });

    private void LoadManifest(bool remote)
    {
        var wait = remote
            ? AssetManager.LoadRemoteManifest(ContentFixture.ManifestName)
            : AssetManager.LoadLocalManifest(ContentFixture.ManifestName)!;
        content.FramesUntil(() => !wait.KeepWaiting);
        Assert.Null(wait.Error);
        Assert.True(AssetManager.HasManifest);
    }

    /// <summary>
    /// Returns the finished wait without looking at its error, since several tests expect one. Each
    /// load that succeeds also counts as a user of the bundle, which matters to the tests that
    /// release it.
    /// </summary>
    private WaitLoadObject Load(string bundle)
    {
        var wait = AssetManager.LoadObject(bundle, ContentFixture.AssetOf(bundle), typeof(TextAsset));
        content.FramesUntil(() => !wait.KeepWaiting);
        return wait;
    }

    [Fact]
    public void A_bundle_and_its_dependencies_download_are_cached_and_load_again_with_the_server_gone()
    {
        content.Bundle("shared");
        content.Bundle("ui/main", "shared");
        Serve();
        content.Start();
        AssetManager.DownloadingURL = server.Url("");

        LoadManifest(remote: true);
        var wait = Load("ui/main");

        Assert.Null(wait.Error);
        Assert.Equal("ui/main", wait.GetObject<TextAsset>()!.Text);
        Assert.True(File.Exists(Path.Combine(content.CacheFolder, ContentFixture.ManifestName)));
        Assert.True(File.Exists(Path.Combine(content.CacheFolder, content.FileName("ui/main"))));
        Assert.True(File.Exists(Path.Combine(content.CacheFolder, content.FileName("shared"))));

        // From here on only the cache folder can supply the manifest and both bundles, because
        // nothing was packaged and the server is gone.
        server.Dispose();
        content.Start();
        AssetManager.DownloadingURL = server.Url("");
        LoadManifest(remote: false);
        wait = Load("ui/main");

        Assert.Null(wait.Error);
        Assert.Equal("ui/main", wait.GetObject<TextAsset>()!.Text);
        // Nobody asked for "shared" by name, so it was opened as a dependency read from the
        // manifest.
        Assert.Contains(Bundle.GetAllLoaded(), b => b.Name == "shared");
    }

    /// <summary>
    /// With 3 failures the fourth try succeeds, so there are 4 starts. With 7 the tries are used up
    /// before the server would give in: the smaller of 8 and 7 is 7 starts, and the wait carries
    /// the error.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(7, true)]
    public void Failed_downloads_are_tried_again_up_to_seven_times_and_only_the_last_error_reaches_the_waiter(
        int failures, bool fails)
    {
        content.Bundle("ui");
        Serve(failing: "ui", failures);
        content.Start();
        AssetManager.DownloadingURL = server.Url("");
        LoadManifest(remote: true);
        var starts = 0;
        // Subscribed only after the manifest is loaded, so that the manifest's own download is not
        // counted.
        AssetManager.DownloadStartEvent += _ => starts++;

        var wait = Load("ui");

        Assert.Equal(fails ? $"http load error: {server.Url("")}/ui?v={content.HashOf("ui")} 500" : null, wait.Error);
        Assert.Equal(fails ? null : "ui", wait.GetObject<TextAsset>()?.Text);
        Assert.Equal(Math.Min(failures + 1, 7), starts);
        Assert.Equal(!fails, AssetManager.IsVersionCached("ui"));
    }

    [Fact]
    public void A_stale_bundle_served_under_a_new_hash_is_refused_on_every_try_and_never_cached()
    {
        var stale = new BundleWriter("ui");
        stale.AddText(ContentFixture.AssetOf("ui"), "ui of the build before"u8.ToArray());
        var staleBytes = stale.ToArray();
        content.Bundle("ui");
        Serve();
        // Replaces the route that Serve made. The manifest still names the hash of the new bundle,
        // while the server answers with bytes of an older one.
        Route("/ui", staleBytes);
        content.Start();
        AssetManager.DownloadingURL = server.Url("");
        LoadManifest(remote: true);
        using var log = new LogCapture();

        var wait = Load("ui");

        var wanted = content.HashOf("ui");
        var found = BundleHash.Of(staleBytes);
        // The hash is computed from the downloaded bytes. A status of 200 is thus not enough, and
        // the refusal counts as a failed try like a server error, which gives seven requests and
        // seven logged errors.
        var refusal = $"The bundle ui from {server.Url("")}/ui?v={wanted} has the hash {found}, not the {wanted} asked for.";
        Assert.Equal(refusal, wait.Error);
        Assert.Null(wait.GetObject());
        Assert.Equal(7, hits["/ui"]);
        Assert.Equal(7, log.OfKind(LogKind.Error).Count(e => e.Text.Contains(refusal)));
        Assert.False(AssetManager.IsVersionCached("ui"));
        // The manifest must be the only file in the cache folder, so refused downloads may not
        // leave temporary files there.
        Assert.Equal([ContentFixture.ManifestName], Directory.GetFiles(content.CacheFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_download_that_cannot_be_written_is_not_cached_and_the_next_run_downloads_it_whole()
    {
        content.Bundle("ui");
        Serve();
        content.Start();
        AssetManager.DownloadingURL = server.Url("");
        LoadManifest(remote: true);

        // A folder where the file belongs makes every write fail; what a killed run left half written lies beside.
        var target = Path.Combine(content.CacheFolder, content.FileName("ui"));
        Directory.CreateDirectory(target);
        File.WriteAllBytes(target + ".4242.1.tmp", content.Files["ui"][..10]);
        var failed = Load("ui");

        // The bytes arrived intact, yet the load fails, because a bundle that cannot be stored is
        // not handed out.
        Assert.NotNull(failed.Error);
        Assert.False(AssetManager.IsVersionCached("ui"));

        // Delete without the recursive flag throws if the folder holds anything, so this also
        // shows that the failed writes put nothing inside it.
        Directory.Delete(target);
        content.Start();
        AssetManager.DownloadingURL = server.Url("");
        LoadManifest(remote: false);
        // The ten bytes left under the temporary name are still there and must not pass for the
        // bundle.
        Assert.False(AssetManager.IsVersionCached("ui"));
        var loaded = Load("ui");

        Assert.Equal("ui", loaded.GetObject<TextAsset>()!.Text);
        Assert.Equal(content.Files["ui"], File.ReadAllBytes(target));
    }

    [Fact]
    public void After_every_bundle_was_unloaded_at_once_the_road_opens_them_again()
    {
        content.Bundle("ui");
        content.Package();
        content.Start();
        LoadManifest(remote: false);
        var before = Load("ui").GetObject()!;

        Bundle.UnloadAll(unloadAllObjects: true);
        // UnloadAll closed the bundles without going through AssetManager, which has to drop its
        // records of them before the next load, so that the bundle is opened afresh.
        AssetManager.ForgetUnloadedBundles();
        var after = Load("ui");

        Assert.True(before.IsDestroyed);
        Assert.Null(after.Error);
        Assert.Equal("ui", ((TextAsset)after.GetObject()!).Text);
    }

    [Fact]
    public void An_update_while_another_copy_loads_from_disk_with_hash_checks_off_downloads_the_wanted_one()
    {
        content.Bundle("ui");
        Serve();
        content.Start();
        AssetManager.DownloadingURL = server.Url("");
        LoadManifest(remote: true);
        // The cache now holds a copy under a hash the manifest does not name. With the hash check
        // off, a load accepts it and has no need to download.
        content.WriteCached("ui-" + new Hash128(1, 2, 3, 4), content.Files["ui"]);
        AssetManager.IgnoreHashCheck = true;

        var load = AssetManager.LoadObject("ui", ContentFixture.AssetOf("ui"), typeof(TextAsset));
        // One frame gets the load from disk under way, so that the update meets a bundle that is
        // already being loaded. The update must still fetch the wanted hash and not settle for the
        // copy in progress.
        content.Engine!.Frame();
        var update = AssetManager.UpdateBundle("ui");
        content.FramesUntil(() => !update.KeepWaiting && !load.KeepWaiting);

        Assert.Null(update.Error);
        Assert.Equal("ui", load.GetObject<TextAsset>()!.Text);
        // IsVersionCached asks for the manifest's hash, so the stale copy alone would not satisfy
        // it.
        Assert.True(AssetManager.IsVersionCached("ui"));
    }

    [Fact]
    public void A_load_is_one_operation_that_a_routine_and_a_script_both_see_done_in_the_first_frame_that_polls_it()
    {
        content.Bundle("ui");
        content.Package();
        content.Start();
        LoadManifest(remote: false);
        var loaded = Load("ui").GetObject()!;
        using var lua = RuntimeScripts.Open();
        // Puts the script's coroutines on the scheduler that also runs the C# routine, so both
        // wait under the same frame order.
        lua.RoutineHost = Scheduler.Instance;

        // The asset is loaded already, so nothing is read: the engine's first poll makes the load done.
        var again = AssetManager.LoadObject("ui", ContentFixture.AssetOf("ui"), typeof(TextAsset));
        // No frame has the number -1, so a routine that never went on cannot pass the comparison
        // below.
        var routineWentOn = -1;
        Scheduler.RunCoroutine(GoOnAfter(again, () => routineWentOn = Time.FrameCount));
        lua.SetGlobal("again", again);
        lua.DoString("""
            coroutine.start(function()
              coroutine.waitFor(again)
              went_on, got = Engine.Time.FrameCount, again:GetObject()
            end)
            """, "wait");
        // Exactly one frame, with no loop until done: the load, the routine and the script all
        // have to finish within it. Time.FrameCount keeps that frame's number after the call,
        // which is what both recorded values are compared with.
        content.Engine!.Frame();

        Assert.True(again.IsDone);
        Assert.Same(loaded, again.GetObject());
        Assert.Equal(Time.FrameCount, routineWentOn);
        var globals = lua.GetTable("_G")!;
        Assert.Equal(Time.FrameCount, globals.Get<int>("went_on"));
        Assert.Same(loaded, globals.Get<EngineObject>("got"));
    }

    private static System.Collections.IEnumerator GoOnAfter(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void Two_requests_of_one_bundle_share_its_download_and_count_two_users()
    {
        content.Bundle("ui");
        Serve();
        content.Start();
        AssetManager.DownloadingURL = server.Url("");
        LoadManifest(remote: true);

        // Both requests are made before any frame runs, so the second finds the first one's
        // download not yet finished and has to join it.
        var first = AssetManager.LoadObject("ui", ContentFixture.AssetOf("ui"), typeof(TextAsset));
        var second = AssetManager.LoadObject("ui", ContentFixture.AssetOf("ui"), typeof(TextAsset));
        content.FramesUntil(() => !first.KeepWaiting && !second.KeepWaiting);

        Assert.Same(first.GetObject(), second.GetObject());
        Assert.Equal(1, hits["/ui"]);
        var asset = first.GetObject()!;
        // The first release leaves one user, so the asset outlives the two seconds. Only the
        // second release brings the count to zero, and then the same time is enough for the delay
        // and the sweep after it.
        Assert.True(AssetManager.UnloadAsseBundle("ui"));
        content.Engine!.Advance(2f);
        Assert.False(asset.IsDestroyed);
        AssetManager.UnloadAsseBundle("ui");
        content.Engine.Advance(2f);
        Assert.True(asset.IsDestroyed);
    }

    [Fact]
    public void Disposing_ends_the_waits_it_stops_polling_lets_every_bundle_go_and_a_new_manifest_starts_again()
    {
        content.Bundle("ui");
        content.Bundle("hud");
        content.Package();
        content.Start();
        LoadManifest(remote: false);
        var loaded = Load("ui").GetObject()!;
        // No frame runs between this request and the disposal, so the load is still pending when
        // the manager stops polling. Its wait must end with an error, or whoever waits on it would
        // hang.
        var pending = AssetManager.LoadObject("hud", ContentFixture.AssetOf("hud"), typeof(TextAsset));

        var disposed = false;
        Scheduler.RunCoroutine(DisposeRoad(() => disposed = true));
        content.FramesUntil(() => disposed);

        Assert.False(pending.KeepWaiting);
        Assert.Equal(AssetManager.DisposedError, pending.Error);
        Assert.False(AssetManager.HasManifest);
        Assert.DoesNotContain(Bundle.GetAllLoaded(), b => b.Name is "ui" or "hud");
        // The bundles are closed but objects already handed out stay alive, unlike after
        // Bundle.UnloadAll with unloadAllObjects set.
        Assert.False(loaded.IsDestroyed);

        // The engine is not started anew: a manifest alone has to bring the disposed manager back
        // into use.
        LoadManifest(remote: false);
        Assert.Equal("hud", Load("hud").GetObject<TextAsset>()!.Text);
    }

    private static System.Collections.IEnumerator DisposeRoad(Action done)
    {
        // The scheduler resumes the routine only when the disposal is over, so the callback marks
        // its end and not its start.
        yield return AssetManager.Dispose();
        done();
    }

    [Fact]
    public void A_manifest_bundle_without_a_manifest_fails_and_the_manifest_in_use_stays()
    {
        content.Bundle("ui");
        content.Package();
        // Serves a valid bundle under the manifest's name, so the download succeeds and the
        // failure comes only from looking for a manifest inside. The manifest in use comes from
        // the package.
        Route("/" + ContentFixture.ManifestName, content.Files["ui"]);
        content.Start();
        AssetManager.DownloadingURL = server.Url("");
        LoadManifest(remote: false);
        var before = AssetManager.Manifest;

        var remote = AssetManager.LoadRemoteManifest(ContentFixture.ManifestName);
        content.FramesUntil(() => !remote.KeepWaiting);

        Assert.Equal($"The bundle {ContentFixture.ManifestName} holds no manifest.", remote.Error);
        // The very same object is expected: the old manifest may be replaced only after the new
        // one has been read.
        Assert.Same(before, AssetManager.Manifest);
    }

    [Theory]
    [InlineData("bad.png", typeof(Texture2D), false)]
    [InlineData("bad.png", typeof(Texture2D), true)]
    [InlineData("broken.prefab", typeof(SceneObject), false)]
    [InlineData("broken.prefab", typeof(Template), true)]
    [InlineData("missing.txt", typeof(TextAsset), false)]
    [InlineData("missing.txt", typeof(TextAsset), true)]
    public void An_asset_that_its_bundle_holds_but_cannot_make_fails_the_wait_and_a_missing_one_does_not(
        string asset, Type type, bool sync)
    {
        // The entries exist but their content cannot be decoded: text in place of an image, and
        // JSON that breaks off. missing.txt is not added at all. An absent asset gives null
        // without an error, while a broken one also names itself and its bundle in the error.
        content.Bundle("art", writer =>
        {
            writer.Add("bad.png", GraphicsDecoders.Texture, nameof(Texture2D), "not an image"u8);
            writer.Add("broken.prefab", ContentDecoders.Template, nameof(Template), "{\"root\": "u8);
        });
        content.Package();
        content.Start();
        using var log = new LogCapture();
        LoadManifest(remote: false);

        var wait = sync ? AssetManager.LoadObjectSync("art", asset, type) : AssetManager.LoadObject("art", asset, type);
        // Used for both modes, so a synchronous wait is held to the same results as one that needs
        // frames.
        content.FramesUntil(() => !wait.KeepWaiting);

        Assert.Null(wait.GetObject());
        if (asset == "missing.txt")
            Assert.Null(wait.Error);
        else
            Assert.Contains($"'{asset}' of the bundle art", wait.Error);
    }

    [Fact]
    public void Before_any_manifest_nothing_counts_as_cached_and_a_load_calls_back_with_null_and_an_error()
    {
        content.Bundle("ui");
        content.Package();
        content.Start();
        using var log = new LogCapture();
        // Null is the expected result, so a separate flag is needed to tell a callback that got
        // null from one that was never called. The pool's callback below is checked in the same
        // way.
        var called = false;
        EngineObject? got = null;

        var pooled = false;
        SceneObject? template = null;

        Assert.False(AssetManager.IsVersionCached("ui"));
        AssetManager.LoadObject("ui", "ui.txt", typeof(TextAsset), asset => (called, got) = (true, asset));
        // The pool asks for the asset with .prefab added to its name, as the logged
        // "ui:panel.prefab" shows. A single frame must be enough to deliver both failures.
        PrefabPool.Instance.Load(new AssetID("ui", "panel"), t => (pooled, template) = (true, t), isSync: false);
        content.Engine!.Frame();

        Assert.True(called);
        Assert.Null(got);
        Assert.True(pooled);
        Assert.Null(template);
        Assert.Contains(log.Entries, e => e.Text.Contains("Load asset bundle ui:panel.prefab failed."));
        Assert.Contains(log.Entries, e => e.Text.Contains("The manifest is null, can not load ui"));
        Assert.Contains(log.Entries, e => e.Text.Contains("Load asset bundle ui:ui.txt failed."));
    }

    [Fact]
    public void Released_bundles_lose_their_objects_two_a_sweep_a_second_after_release_and_never_at_time_scale_0()
    {
        string[] names = ["a", "b", "c", "d", "e"];
        foreach (var name in names)
            content.Bundle(name);
        content.Package();
        var engine = content.Start();
        LoadManifest(remote: false);
        // ToArray makes the loads happen here, one after another. Each bundle gets a single user,
        // so one release each is enough below.
        var assets = names.Select(n => Load(n).GetObject()!).ToArray();
        int Gone() => assets.Count(a => a.IsDestroyed);

        foreach (var name in names)
            AssetManager.UnloadAsseBundle(name);
        var released = Time.Now;
        // With the scale at 0 Time.Now stands still, so 200 frames bring the release no nearer.
        // The delay is measured in game time and not in frames.
        Time.Scale = 0f;
        engine.Frames(200);
        Assert.Equal(0, Gone());

        Time.Scale = 1f;
        // Stops 0.05 seconds short of the delay, counted from the release, to show that nothing is
        // destroyed early.
        while (Time.Now < released + AssetBundleItem.ReleaseDelayTime - 0.05f)
            engine.Frame();
        Assert.Equal(0, Gone());

        var seen = new List<(int Gone, float At)>();
        while (Gone() < names.Length && seen.Count < 500)
        {
            engine.Frame();
            // Records the count and the time only when the count differs from the last one
            // recorded, starting from 0. Frames without a destruction therefore add nothing.
            if (Gone() != (seen.Count == 0 ? 0 : seen[^1].Gone))
                seen.Add((Gone(), Time.Now));
        }

        // Five bundles at two a sweep give 2, then 4, then the one left over. The first two sweeps
        // lie 0.2 seconds apart, with 0.03 allowed because a sweep can only happen on a frame.
        Assert.Equal([2, 4, 5], seen.Select(s => s.Gone));
        Assert.Equal(0.2f, seen[1].At - seen[0].At, 0.03f);
        Assert.DoesNotContain(Bundle.GetAllLoaded(), b => names.Contains(b.Name));
    }
}
