/*
 * Checks when routines started on a component advance, wait and stop, with frames of 0.1 seconds.
 * The iterators at the end of the class append labels to the shared steps list, and the tests
 * compare that list after running frames, so both the order and the frame of a resumption show.
 * Starting a routine runs it to its first yield at once; what follows needs frames from the
 * engine.
 */
using System.Collections;

namespace Corvane.Engine.Tests.Timing;

public sealed class RoutineTests : IDisposable
{
    private readonly TestEngine engine = new(step: 0.1f);
    private readonly List<string> steps = [];
    private readonly Host host;

    public RoutineTests() => host = new SceneObject("Host").Add<Host>();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void The_first_step_runs_inside_the_start_and_a_null_yield_resumes_next_frame()
    {
        host.StartRoutine(Counting(3));
        Assert.Equal(["0"], steps);

        engine.Frame();
        Assert.Equal(["0", "1"], steps);
        engine.Frames(5);
        // The second frame adds "2", the third leaves the loop and adds "end", and the frames
        // after that find nothing to run.
        Assert.Equal(["0", "1", "2", "end"], steps);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_and_real_waits_do_not()
    {
        host.StartRoutine(After(new WaitForSeconds(0.25f), "scaled"));
        host.StartRoutine(After(new WaitForRealSeconds(0.25f), "real"));
        Time.Scale = 0f;

        engine.Frames(5);
        Assert.Equal(["real"], steps);

        Time.Scale = 1f;
        // The scaled wait gained nothing during the five stopped frames, so it needs three frames
        // of 0.1 from here to pass 0.25.
        engine.Frames(3);
        Assert.Equal(["real", "scaled"], steps);
    }

    [Fact]
    public void Stopping_runs_finally_blocks_of_nested_routines()
    {
        var routine = host.StartRoutine(Outer());
        engine.Frame();

        host.StopRoutine(routine);

        // The nested routine is ended before the one that waits for it, as if the stop unwound a
        // call stack.
        Assert.Equal(["outer", "inner", "inner finally", "outer finally"], steps);
        Assert.False(routine!.IsRunning);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_and_an_inactive_owner_cannot_start_one()
    {
        var routine = host.StartRoutine(Counting(100));
        host.SceneObject.SetActive(false);
        engine.Frames(3);

        Assert.False(routine!.IsRunning);
        Assert.Equal(["0"], steps);
        Assert.Null(host.StartRoutine(Counting(1)));
    }

    [Fact]
    public void Routines_are_stopped_by_name_and_wait_for_other_routines()
    {
        host.StartRoutine(Counting(100), "count");
        var first = host.StartRoutine(After(null, "first"));
        host.StartRoutine(After(first, "after first"));
        engine.Frame();
        host.StopRoutine("count");
        engine.Frames(3);

        // The stop comes after one frame, so the count never reaches "2", while the other two
        // routines run on.
        Assert.Equal(["0", "1", "first", "after first"], steps);
    }

    [Fact]
    public void Custom_waits_are_read_once_a_frame_and_end_of_frame_comes_after_updates()
    {
        var polls = 0;
        host.Steps = steps;
        engine.Frame();
        // The frame before this added an "update" of its own, which the lists below leave out.
        steps.Clear();
        // The condition counts its own reads. Three frames must give exactly three, so a read at
        // the start or a second one in a frame would end the wait too early.
        host.StartRoutine(After(new WaitUntil(() => ++polls == 3), "polled"));
        host.StartRoutine(After(WaitForEndOfFrame.Instance, "end of frame"));

        engine.Frame();
        Assert.Equal(["update", "end of frame"], steps);
        engine.Frames(2);

        Assert.Equal(3, polls);
        Assert.Equal(["update", "end of frame", "update", "update", "polled"], steps);
    }

    private IEnumerator Counting(int count)
    {
        for (var i = 0; i < count; i++)
        {
            steps.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return null;
        }

        steps.Add("end");
    }

    private IEnumerator After(object? wait, string label)
    {
        // Even a null wait puts the label off to a later frame.
        yield return wait;
        steps.Add(label);
    }

    private IEnumerator Outer()
    {
        try
        {
            steps.Add("outer");
            yield return Inner();
        }
        finally
        {
            steps.Add("outer finally");
        }
    }

    private IEnumerator Inner()
    {
        try
        {
            steps.Add("inner");
            // Never ends by itself, so the finally block runs only when the routine is stopped.
            while (true)
                yield return null;
        }
        finally
        {
            steps.Add("inner finally");
        }
    }

    private sealed class Host : Component
    {
        /// <summary>
        /// Null unless a test sets it, which keeps "update" out of the other tests' lists.
        /// </summary>
        public List<string>? Steps { get; set; }

        protected override void OnUpdate() => Steps?.Add("update");
    }
}
