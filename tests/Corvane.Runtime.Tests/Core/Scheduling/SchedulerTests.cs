/*
 * Checks the scheduler's order of work, its timing and its use across threads, with an engine that
 * steps 0.1 seconds a frame. The scheduler is updated by a host object that exists only once a
 * routine has been started, so most tests call StartHost first and then let engine frames drive
 * the updates. Callbacks write to the ran list, whose order is what gets compared. The last test
 * does the same from scripts and also checks that a closed script state can be collected.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Tests.Scripting;

namespace Corvane.Runtime.Tests.Core.Scheduling;

public sealed class SchedulerTests : IDisposable
{
    private readonly TestEngine engine = new(step: 0.1f);
    private readonly List<string> ran = [];

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Listeners_wait_for_the_host_which_the_first_routine_makes_and_keeps_across_loads()
    {
        // Adding a listener does not create the host, so two frames pass without a call.
        Scheduler.AddFrameListener(() => ran.Add("listener"));
        engine.Frames(2);
        Assert.Empty(ran);

        Scheduler.RunCoroutine(Once());
        engine.Frame();

        Assert.Equal(["routine", "listener"], ran);
        // The host object sits in the scene that survives loads, so a scene change does not stop
        // the updates.
        Assert.Equal("DontDestroyOnLoad", SceneObject.Find("Scheduler")!.Scene!.Name);
    }

    [Fact]
    public void One_update_runs_listeners_then_posted_next_frame_and_due_timed_tasks_in_order()
    {
        StartHost();
        // Added in the reverse of the expected order, so the result must come from the phases of
        // the update. A delay of 0 counts as a timed task, while Delay without a time goes to the
        // next-frame tasks.
        Scheduler.Delay(() => ran.Add("timed"), 0);
        Scheduler.Delay(() => ran.Add("next"));
        Scheduler.PostTask(() => ran.Add("posted"));
        Scheduler.AddFrameListener(() => ran.Add("listener"));

        engine.Frame();

        Assert.Equal(["listener", "posted", "next", "timed"], ran);
    }

    [Fact]
    public void A_listener_that_removes_itself_does_not_stop_the_walk_and_a_throwing_task_is_logged()
    {
        StartHost();
        // Declared ahead so that the lambda can capture it; the node is assigned before any frame
        // runs the listener.
        LinkedListNode<Action>? self = null;
        self = Scheduler.AddFrameListener(() =>
        {
            ran.Add("first");
            Scheduler.RemoveFrameListener(self);
        });
        Scheduler.AddFrameListener(() => ran.Add("second"));
        Scheduler.Delay(() => throw new InvalidOperationException("task failed"));
        Scheduler.Delay(() => ran.Add("after the failure"));
        // The count is static and may already be above zero, so only its growth is checked.
        var errors = Log.ErrorCount;

        engine.Frames(2);

        // The first frame gives "first", "second" and "after the failure"; the second frame has
        // only the remaining listener.
        Assert.Equal(["first", "second", "after the failure", "second"], ran);
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void Tasks_added_by_running_tasks_wait_for_the_next_update_and_clear_drops_the_rest()
    {
        StartHost();
        Scheduler.Delay(() =>
        {
            ran.Add("a");
            // Due at once, yet it must wait for the next update. The Clear in b comes before that,
            // so it removes this task as well as the one still waiting in the current batch.
            Scheduler.Delay(() => ran.Add("queued by a"), 0);
        });
        Scheduler.Delay(() =>
        {
            ran.Add("b");
            Scheduler.Clear();
        });
        Scheduler.Delay(() => ran.Add("dropped"));

        engine.Frames(2);

        Assert.Equal(["a", "b"], ran);
    }

    [Fact]
    public void Timed_tasks_run_on_real_time_in_the_order_added_at_time_scale_zero_too()
    {
        StartHost();
        Time.Scale = 0f;
        Scheduler.Delay(() => ran.Add("first"), 0.25f);
        Scheduler.Delay(() => ran.Add("second"), 0.25f);

        // Two frames reach 0.2 seconds, short of 0.25; the next two pass it. Game time stands
        // still throughout, so the delay cannot be counted in it.
        engine.Frames(2);
        Assert.Empty(ran);
        engine.Frames(2);

        Assert.Equal(["first", "second"], ran);
        Time.Scale = 1f;
    }

    [Fact]
    public void Posts_from_many_threads_all_arrive_on_the_main_thread()
    {
        StartHost();
        var mainThread = System.Environment.CurrentManagedThreadId;
        // Plain increments suffice for both counters as long as the tasks run on the main thread,
        // which the off-thread count verifies.
        var arrived = 0;
        var offThread = 0;

        // The workers post while frames run, so posts race the update's move of the list.
        var workers = Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            for (var i = 0; i < 5000; i++)
            {
                Scheduler.PostTask(() =>
                {
                    arrived++;
                    if (System.Environment.CurrentManagedThreadId != mainThread)
                        offThread++;
                });
            }
        })));
        while (!workers.IsCompleted)
            engine.Frame();
        // Posts made after the last update in the loop are still queued and need one more frame.
        engine.Frame();

        Assert.Equal(20000, arrived);
        Assert.Equal(0, offThread);
    }

    /// <summary>
    /// Scripts add frame listeners again at every start; the listener of the state that a restart closed must not
    /// pile up, nor keep that state, while the next start's listener runs.
    /// </summary>
    [Fact]
    public void A_closed_scripts_frame_listener_goes_when_the_next_listener_is_added_and_keeps_its_state_no_longer()
    {
        StartHost();
        // Only a weak reference comes back, so this method does not keep the closed state alive
        // itself.
        var closed = ListenFromScriptsAndClose();

        using var next = RuntimeScripts.Open();
        // Adding this listener is the step that drops the closed state's listener, so it has to
        // come before the collection.
        next.DoString("Corvane.Scheduler.AddFrameListener(function() heard = (heard or 0) + 1 end)", "listen");
        // The second collection picks up objects that were still held until their finalizers had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(closed.IsAlive);

        engine.Frame();
        next.DoString("assert(heard == 1, tostring(heard))", "check");
    }

    /// <summary>
    /// Kept out of line so that no local of this method lingers in the caller's frame and holds the
    /// state during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference ListenFromScriptsAndClose()
    {
        var scripts = RuntimeScripts.Open();
        scripts.DoString("handle = Corvane.Scheduler.AddFrameListener(function() end)", "listen");
        scripts.Dispose();
        return new WeakReference(scripts);
    }

    /// <summary>
    /// An empty routine is enough, since starting one creates the host that drives the updates.
    /// </summary>
    private void StartHost() => Scheduler.RunCoroutine(Nothing());

    private IEnumerator Once()
    {
        ran.Add("routine");
        yield break;
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }
}
