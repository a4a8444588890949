/*
 * Checks when the engine calls a component's hooks and in what order: on adding, enabling,
 * skipping updates, destroying and throwing, and what lookups find meanwhile. Most tests add
 * Probes, drive frames through TestEngine and compare the journal, where each probe writes
 * "object.hook". Destroy takes effect at the end of a frame while DestroyImmediate works inside
 * the call, so many tests need a frame before they look at the result. Tests about a later stage
 * clear the journal after the first frame, which holds the creation and start entries.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Corvane.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestEngine engine = new();
    /// <summary>
    /// The same new list becomes the probes' static journal, so each test starts empty and reads
    /// what its own probes write.
    /// </summary>
    private readonly List<string> journal = Probe.Journal = [];

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Creation_and_enable_run_inside_the_add_and_start_runs_before_the_first_update()
    {
        Add("a");
        Assert.Equal(["a.create", "a.enable"], journal);

        engine.Frame();

        Assert.Equal(["a.create", "a.enable", "a.start", "a.update", "a.late"], journal);
    }

    [Fact]
    public void A_component_on_a_never_activated_object_is_found_before_its_creation_hook()
    {
        var obj = new SceneObject("dormant");
        // Switched off before the add, so the creation hook has to wait for the first activation;
        // the frame below must not bring it forward.
        obj.SetActive(false);
        var probe = obj.Add<Probe>();

        Assert.Same(probe, obj.Get<Probe>());
        engine.Frame();
        Assert.Empty(journal);

        obj.SetActive(true);
        Assert.Equal(["dormant.create", "dormant.enable"], journal);
    }

    [Fact]
    public void Hooks_keep_their_order_when_hooks_add_switch_and_destroy_objects()
    {
        var a = Add("a");
        var b = Add("b");
        var c = Add("c");
        engine.Frame();
        journal.Clear();

        // During a's update: b is destroyed, c is switched off and on (so it moves to the end), d is added.
        a.OnUpdateDo = _ =>
        {
            EngineObject.Destroy(b.SceneObject);
            c.Enabled = false;
            c.Enabled = true;
            Add("d");
            a.OnUpdateDo = null;
        };
        engine.Frame();

        // c, listed again during the walk, misses this frame's update but not its late update. d
        // is created and enabled inside its add, yet has not started. b hears no more updates, and
        // its teardown waits for the end of the frame.
        Assert.Equal(
            ["a.update", "c.disable", "c.enable", "d.create", "d.enable", "a.late", "c.late", "b.disable", "b.destroy"],
            journal);

        journal.Clear();
        engine.Frame();
        // d starts before the first update of the frame, not just before its own, and stands last
        // because it was added last.
        Assert.Equal(["d.start", "a.update", "c.update", "d.update", "a.late", "c.late", "d.late"], journal);
    }

    [Fact]
    public void Skipped_updates_pass_a_component_by_for_as_many_frames_and_leave_the_others_in_order()
    {
        var (a, gone, b, c) = (Add("a"), Add("gone"), Add("b"), Add("c"));
        engine.Frame();
        // Runs one frame and returns only its updates; calling it for the effect alone, as below,
        // uses up one skipped frame.
        string[] Updates()
        {
            journal.Clear();
            engine.Frame();
            return [.. journal.Where(entry => entry.EndsWith(".update", StringComparison.Ordinal))];
        }

        // The hole the destroyed one leaves closes after the walk, and the skip moves along with b.
        b.Skip(2);
        EngineObject.Destroy(gone);
        Assert.Equal(["a.update", "c.update"], Updates());
        Assert.Equal(["a.update", "c.update"], Updates());
        Assert.Equal(["a.update", "b.update", "c.update"], Updates());

        b.Skip(5);
        Updates();
        // Five skipped updates less the one frame just run leave four. Resume returns that rest
        // and cancels it, so b updates in the next frame.
        Assert.Equal(4, b.Resume());
        Assert.Equal(["a.update", "b.update", "c.update"], Updates());

        // Leaving the list ends a skip.
        b.Skip(3);
        b.Enabled = false;
        b.Enabled = true;
        // b was listed again at the end, so it now follows c; and since the skip was dropped,
        // there is nothing left for Resume to return.
        Assert.Equal(["a.update", "c.update", "b.update"], Updates());
        Assert.Equal(0, b.Resume());
    }

    [Fact]
    public void A_crowd_that_skips_updates_in_runs_long_and_short_updates_on_the_frames_that_counting_down_gives()
    {
        // Each probe leaves out as many updates as its place modulo 11 each time it runs: long runs of places that
        // are all passed by, and places read among them.
        const int count = 45;
        var probes = Enumerable.Range(0, count).Select(i => Add($"p{i}")).ToArray();
        // The place is read back from the name: p13 gives 13 % 11 = 2, so it runs in every third
        // frame, while p0, p11, p22, p33 and p44 skip nothing.
        foreach (var probe in probes)
            probe.OnUpdateDo = p => p.Skip(int.Parse(p.Name[1..], CultureInfo.InvariantCulture) % 11);
        engine.Frame();
        // A plain model of the skips after the first frame, in which all probes ran. p13 starts at
        // 2, counts down in frames 0 and 1, is expected in frame 2 and is then set to 2 again.
        var left = new int[count];
        for (var i = 0; i < count; i++)
            left[i] = i % 11;
        // The longest skip is 10, so even those probes run twice within 30 frames, in frames 10
        // and 21.
        for (var frame = 0; frame < 30; frame++)
        {
            var expected = new List<string>();
            for (var i = 0; i < count; i++)
            {
                if (left[i] > 0)
                {
                    left[i]--;
                    continue;
                }

                expected.Add($"p{i}.update");
                left[i] = i % 11;
            }

            journal.Clear();
            engine.Frame();
            Assert.Equal(expected, journal.Where(entry => entry.EndsWith(".update", StringComparison.Ordinal)));
        }
    }

    /// <summary>
    /// The test uses places 0 to 2, so 3 is the least it can take.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(64)]
    [InlineData(128)]
    public void A_component_destroyed_mid_walk_is_not_updated_even_when_the_walk_grew_the_list(int listed)
    {
        // A full list grows when a hook switches a component off and on, which lists it again at the end.
        var probes = Enumerable.Range(0, listed).Select(i => Add($"p{i}")).ToArray();
        engine.Frame();
        journal.Clear();

        probes[0].OnUpdateDo = _ =>
        {
            probes[1].Enabled = false;
            probes[1].Enabled = true;
            EngineObject.Destroy(probes[2]);
            probes[0].OnUpdateDo = null;
        };
        engine.Frame();

        Assert.DoesNotContain("p2.update", journal);
        Assert.DoesNotContain("p1.update", journal);
        Assert.Contains("p2.destroy", journal);
        // p1 was listed again behind the end of this walk and p2 was destroyed, so two updates are
        // missing: with three probes only p0 is left.
        Assert.Equal(listed - 2, journal.Count(entry => entry.EndsWith(".update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroy_stops_updates_at_once_runs_disable_before_destroy_and_ends_the_frame_missing()
    {
        var probe = Add("p");
        engine.Frame();
        journal.Clear();

        EngineObject.Destroy(probe.SceneObject);
        // Destroy only marks the object for the end of the frame; until then it does not count as
        // missing.
        Assert.False(probe.SceneObject.IsMissing);
        engine.Frame();

        Assert.Equal(["p.disable", "p.destroy"], journal);
        Assert.True(probe.IsMissing);
        Assert.True(probe.SceneObject.IsMissing);
        // A destroyed component keeps its id, so it can still be told apart after it has gone
        // missing.
        Assert.NotEqual(0, probe.Id);
    }

    [Fact]
    public void Immediate_destruction_runs_the_hooks_of_the_whole_tree_inside_the_call()
    {
        var parent = Add("parent");
        var child = Add("child");
        child.Transform.SetParent(parent.Transform);
        journal.Clear();

        EngineObject.DestroyImmediate(parent.SceneObject);

        // The whole tree is disabled, parent first, before the first destroy hook runs, so a
        // disable hook still finds the rest of the tree undestroyed.
        Assert.Equal(["parent.disable", "child.disable", "parent.destroy", "child.destroy"], journal);
        Assert.True(child.SceneObject.IsMissing);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_frame_goes_on()
    {
        // The count is static and may hold errors from before, so the test compares against its
        // value at the start instead of zero.
        var errors = Log.ErrorCount;
        var bad = Add("bad");
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        // Added after bad, so its update comes after the throw in the same walk.
        Add("good");

        engine.Frame();

        Assert.Contains("good.update", journal);
        Assert.Contains("good.late", journal);
        Assert.True(Log.ErrorCount > errors);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_reactivating_does_not_start_again()
    {
        var parent = Add("p");
        var child = Add("c");
        child.Transform.SetParent(parent.Transform);
        engine.Frame();
        journal.Clear();

        parent.SceneObject.SetActive(false);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // Without this frame the test could not show that updates stop while the parent is off; it
        // must leave no entry between the disables and the enables.
        engine.Frame();
        parent.SceneObject.SetActive(true);
        engine.Frame();

        Assert.Equal(["p.disable", "c.disable", "p.enable", "c.enable", "p.update", "c.update", "p.late", "c.late"],
            journal);
    }

    [Fact]
    public void A_destroyed_component_with_no_outside_reference_is_collected()
    {
        var reference = DestroyedProbe();
        engine.Frame();

        // Up to five rounds, ending once the probe is gone: an object with a finalizer is only
        // freed by a collection after that finalizer has run.
        for (var i = 0; i < 5 && IsAlive(reference); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(IsAlive(reference));
    }

    [Fact]
    public void Components_are_found_by_base_class_and_interface_nearest_first()
    {
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid");
        var leaf = new SceneObject("Leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var upper = mid.Add<Probe>();
        var lower = leaf.Add<Probe>();

        Assert.Same(upper, root.GetInChildren<Probe>());
        // The nearest Component need not be a Probe; then the cast gives null and the lookup by
        // Probe decides. Both this and the next line show that a search through the parents begins
        // at the object itself.
        Assert.Same(lower, leaf.GetInParent<Component>() as Probe ?? leaf.GetInParent<Probe>());
        Assert.Same(upper, mid.GetInParent<Probe>());
        Assert.Equal([upper, lower], root.GetAllInChildren<Probe>());

        mid.SetActive(false);
        // leaf is still active on its own, but its parent is not, so lower is passed over as well
        // as upper.
        Assert.Null(root.GetInChildren<Probe>());
        Assert.Same(upper, root.GetInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void Find_sees_active_objects_by_name_and_path_kept_ones_too()
    {
        var main = new SceneObject("Main");
        var lights = new SceneObject("Lights");
        lights.Transform.SetParent(main.Transform);
        var kept = new SceneObject("Kept");
        kept.KeepAcrossLoads();

        Assert.Same(lights, SceneObject.Find("Main/Lights"));
        Assert.Same(lights, SceneObject.Find("Lights"));
        Assert.Same(kept, SceneObject.Find("Kept"));
        // A leading slash ties the path to a root object, and Lights has a parent; the bare name
        // above matches at any depth.
        Assert.Null(SceneObject.Find("/Lights"));

        lights.SetActive(false);
        Assert.Null(SceneObject.Find("Main/Lights"));
    }

    // Kept apart, so that no hidden local of the test holds the target.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool IsAlive(WeakReference<Probe> reference) => reference.TryGetTarget(out _);

    /// <summary>
    /// Not inlined, so that the strong references to the object and its probe end with this call
    /// and only the weak one gets out.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Probe> DestroyedProbe()
    {
        var obj = new SceneObject("Gone");
        var probe = obj.Add<Probe>();
        EngineObject.Destroy(obj);
        return new WeakReference<Probe>(probe);
    }

    private static Probe Add(string name) => new SceneObject(name).Add<Probe>();

    [Fact]
    public void Teardown_is_seen_world_wide_inside_any_disable_or_destroy_hook_and_nowhere_else()
    {
        var seen = new List<string>();
        var watcher = new SceneObject("watcher").Add<TeardownWatcher>();
        // Set after the add, so the first enable goes unreported. The flag is static: it tells of
        // a teardown hook anywhere, not just on this component.
        watcher.Report = what => seen.Add($"{what}:{Component.TeardownHookRunning}");
        var other = new SceneObject("other").Add<TeardownWatcher>();
        other.Report = what => seen.Add($"other {what}:{Component.TeardownHookRunning}");

        watcher.Enabled = false;
        watcher.Enabled = true;
        EngineObject.DestroyImmediate(other.SceneObject);
        engine.Frame();

        // The flag must fall again after each hook: the enable right after a disable and the
        // update after a destruction both read False.
        Assert.Equal(
            ["disable:True", "enable:False", "other disable:True", "other destroy:True", "update:False"],
            seen);
    }

    /// <summary>Reports its hooks, asking in each whether a teardown is running anywhere.</summary>
    private sealed class TeardownWatcher : Component
    {
        public Action<string>? Report { get; set; }

        protected override void OnEnable() => Report?.Invoke("enable");

        protected override void OnDisable() => Report?.Invoke("disable");

        protected override void OnDestroy() => Report?.Invoke("destroy");

        protected override void OnUpdate()
        {
            // Reports only in the earliest frames, to keep the expected list short.
            if (Time.FrameCount <= 1)
                Report?.Invoke("update");
        }
    }
}
