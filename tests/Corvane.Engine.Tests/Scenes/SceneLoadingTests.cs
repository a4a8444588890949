/*
 * Exercises scene loading through the static SceneManager, with a catalog of three scenes built in
 * code as its source. The constructor registers the catalog and Dispose takes it out again while
 * the engine still runs, so one test's source does not reach the next. Town and cave hold a Probe
 * whose wake and teardown events land in the journal, which lets a test compare exact orders.
 * Census holds two Counters that record how many of their kind could be found as they woke.
 */
namespace Corvane.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly TestEngine engine = new();
    /// <summary>
    /// Probe.Journal is static, so the chained assignment hands the probes the same list the test
    /// reads, a new one for each test instance.
    /// </summary>
    private readonly List<string> journal = Probe.Journal = [];
    private readonly SceneCatalog catalog = new();

    public SceneLoadingTests()
    {
        catalog
            .Add("town", _ => new SceneObject("town").Add<Probe>())
            .Add("cave", _ => new SceneObject("cave").Add<Probe>())
            .Add("census", _ =>
            {
                new SceneObject("first").Add<Counter>();
                new SceneObject("second").Add<Counter>();
            });
        SceneManager.AddSource(catalog);
    }

    public void Dispose()
    {
        SceneManager.RemoveSource(catalog);
        engine.Dispose();
    }

    [Fact]
    public void A_single_load_destroys_the_old_scene_before_the_new_one_wakes_and_kept_objects_survive()
    {
        SceneManager.Load("town");
        var kept = new SceneObject("kept");
        kept.Add<Probe>();
        kept.KeepAcrossLoads();
        kept.SetActive(false);
        // Loading town and making, then disabling, the kept object have written events already;
        // only those of the next load may remain.
        journal.Clear();

        var cave = SceneManager.Load("cave");

        Assert.Equal(["town.disable", "town.destroy", "cave.create", "cave.enable"], journal);
        Assert.Same(cave, SceneManager.ActiveScene);
        Assert.False(kept.IsMissing);
        Assert.Equal("DontDestroyOnLoad", kept.Scene!.Name);
    }

    [Fact]
    public void Every_object_of_a_loading_scene_is_findable_before_any_wakes()
    {
        SceneManager.Load("census");

        // Had the first object woken before the second was made, its counter would have seen 1.
        Assert.Equal(2, SceneObject.FindComponent<Counter>()!.SeenOnCreate);
    }

    [Fact]
    public void An_additive_load_keeps_the_active_scene_and_unloads_on_its_own()
    {
        var town = SceneManager.Load("town")!;
        var cave = SceneManager.Load("cave", SceneLoadMode.Additive)!;
        Assert.Same(town, SceneManager.ActiveScene);
        Assert.Equal(2, SceneManager.SceneCount);
        journal.Clear();

        Assert.True(SceneManager.Unload(cave));

        Assert.Equal(["cave.disable", "cave.destroy"], journal);
        Assert.False(cave.IsLoaded);
        // With cave gone, town is the last scene loaded, and its unload is refused with false.
        Assert.False(SceneManager.Unload(town));
    }

    [Fact]
    public void An_asynchronous_load_holds_at_nine_tenths_until_activation_is_allowed()
    {
        var load = SceneManager.LoadAsync("cave")!;
        load.AllowActivation = false;
        engine.Frames(3);
        Assert.Equal(0.9f, load.Progress);
        Assert.Null(SceneObject.Find("cave"));

        load.AllowActivation = true;
        engine.Frame();

        Assert.True(load.IsDone);
        Assert.NotNull(SceneObject.Find("cave"));
    }

    [Fact]
    public void Loads_abandoned_before_they_ran_finish_with_no_scene_and_later_ones_load()
    {
        var held = SceneManager.LoadAsync("cave")!;
        held.AllowActivation = false;
        engine.Frame();
        // Queued behind a load that may not activate, so it has not run when both are abandoned.
        var queued = SceneManager.LoadAsync("town", SceneLoadMode.Additive)!;

        SceneManager.AbandonQueuedLoads();
        var later = SceneManager.LoadAsync("census", SceneLoadMode.Additive)!;
        // Letting the abandoned load go on must not bring its scene back, while the load queued
        // after the abandonment still runs in this frame.
        held.AllowActivation = true;
        engine.Frame();

        Assert.True(held.IsDone && queued.IsDone && later.IsDone);
        Assert.Null(held.Scene);
        Assert.Null(queued.Scene);
        Assert.Null(SceneObject.Find("cave"));
        Assert.Null(SceneObject.Find("town"));
        Assert.NotNull(later.Scene);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_gives_null()
    {
        var errors = Log.ErrorCount;

        Assert.Null(SceneManager.Load("nowhere"));
        Assert.Null(SceneManager.LoadAsync(99));
        Assert.Equal(errors + 2, Log.ErrorCount);
    }

    [Fact]
    public void Marked_static_methods_run_once_per_process_after_a_scene_has_loaded()
    {
        SceneManager.Load("town");
        SceneManager.Load("cave");

        // The count is static and outlives a test, so it is 1 whether this test or an earlier one
        // made the process's first load; a run per load would give at least 2.
        Assert.Equal(1, FirstLoadWatcher.Runs);
    }

    private static class FirstLoadWatcher
    {
        public static int Runs { get; private set; }

        [AfterFirstSceneLoad]
        private static void Ran() => Runs++;
    }

    private sealed class Counter : Component
    {
        public int SeenOnCreate { get; private set; }

        protected override void OnCreate() => SeenOnCreate = SceneObject.FindComponents<Counter>(true).Count;
    }
}
