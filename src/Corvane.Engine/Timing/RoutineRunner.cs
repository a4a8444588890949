/*
 * Drives each routine as a stack of iterators, kept in one list in the order of starting. Start
 * steps a new routine at once, up to its first wait; Resume later walks the list and hands due
 * routines to Step, which advances the innermost iterator and lets Await record what it yielded. A
 * routine leaves through Finish when its stack runs out, or through End when it is stopped or
 * throws. During a walk Remove only empties the slot, so indexes hold until Compact closes the
 * gaps.
 */
using System.Collections;

namespace Corvane.Engine.Timing;

/// <summary>Runs the routines of one engine: resumes them after the updates, and at the end of the frame.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine?> running = [];
    private bool walking;
    private bool holes;

    public int Count => running.Count;

    public Routine? Start(Component owner, IEnumerator body, string? name)
    {
        if (owner.Owner is not { ActiveInHierarchy: true, Dormant: false } || !owner.IsLive)
        {
            Log.Error($"Cannot start a routine on {owner.Name}: its object is inactive.", owner);
            return null;
        }

        var routine = new Routine(owner, body, name);
        // Listed before the first step, which may already end the routine; added afterwards, an
        // ended routine would stay in the list.
        running.Add(routine);
        Step(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine is null || !routine.IsRunning)
            return;
        End(routine);
    }

    public void StopNamed(Component owner, string name)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i] is { } r && r.Owner == owner && r.Name == name)
                End(r);
        }
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i] is { } r && r.Owner == owner)
                End(r);
        }
    }

    /// <summary>Stops every routine of every component of an object.</summary>
    public void StopAll(SceneObject obj)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i] is { } r && r.Owner.Owner == obj)
                End(r);
        }
    }

    /// <summary>Resumes the routines whose waits are over; at the end of the frame, those that waited for it.</summary>
    [PerFrame]
    public void Resume(bool endOfFrame)
    {
        walking = true;
        // Routines started during this walk land past the count; Start has already stepped them.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = running[i];
            if (routine is null || routine.AtEndOfFrame != endOfFrame)
                continue;
            // A routine stepped in frame 10 waits for frame 11, unless it yielded
            // WaitForEndOfFrame: then it must still go on in frame 10's last pass.
            if (routine.SteppedFrame == Time.FrameCount && !endOfFrame)
                continue;
            if (IsDue(routine))
                Step(routine);
        }

        walking = false;
        Compact();
    }

    /// <summary>
    /// When a routine ends during a walk, one that waits on it can go on in that walk only from a
    /// later slot. A yielded value of no known kind waits one frame, like null.
    /// </summary>
    [PerFrame]
    private static bool IsDue(Routine routine) => routine.Waiting switch
    {
        null => true,
        Wait wait => !wait.KeepWaiting,
        Routine other => !other.IsRunning,
        WaitForEndOfFrame => true,
        _ => true,
    };

    [PerFrame]
    private void Step(Routine routine)
    {
        routine.SteppedFrame = Time.FrameCount;
        routine.AtEndOfFrame = false;
        while (routine.IsRunning)
        {
            var top = routine.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // The outer iterators cannot catch this: the whole routine ends, and only their
                // finally blocks run.
                Log.Exception(e, routine.Owner);
                End(routine);
                return;
            }

            // The body may have stopped its own routine, and End has then emptied the stack that
            // the code below uses.
            if (!routine.IsRunning)
                return;

            if (!more)
            {
                routine.Stack.Pop();
                if (top is IDisposable finished)
                    finished.Dispose();
                if (routine.Stack.Count == 0)
                {
                    Finish(routine);
                    return;
                }

                // The outer iterator goes on at once, as if its nested one had been a plain call.
                continue;
            }

            if (Await(routine, top.Current))
                return;
        }
    }

    /// <summary>Takes what a step yielded; false when it is an iterator to step into now.</summary>
    [PerFrame]
    private bool Await(Routine routine, object? yielded)
    {
        switch (yielded)
        {
            case IEnumerator nested:
                routine.Stack.Push(nested);
                return false;
            // Setting the due time anew lets one wait object be yielded repeatedly: 0.5 s yielded
            // at 2.0 is due at 2.5, and yielded again then, at 3.0.
            case WaitForSeconds seconds:
                seconds.Begin();
                break;
            case WaitForRealSeconds real:
                real.Begin();
                break;
            case WaitForEndOfFrame:
                routine.AtEndOfFrame = true;
                break;
        }

        routine.Waiting = yielded;
        return true;
    }

    private void Finish(Routine routine)
    {
        routine.IsRunning = false;
        Remove(routine);
    }

    private void End(Routine routine)
    {
        // Cleared first, so that a finally block that stops this routine again gets no further
        // than the test in Stop.
        routine.IsRunning = false;
        while (routine.Stack.Count > 0)
        {
            // Innermost first, as nested calls unwind. Each failure is caught by itself, so the
            // outer iterators are still disposed.
            var iterator = routine.Stack.Pop();
            try
            {
                (iterator as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, routine.Owner);
            }
        }

        Remove(routine);
    }

    private void Remove(Routine routine)
    {
        var index = running.IndexOf(routine);
        if (index < 0)
            return;
        running[index] = null;
        holes = true;
        if (!walking)
            Compact();
    }

    private void Compact()
    {
        if (!holes)
            return;
        running.RemoveAll(static r => r is null);
        holes = false;
    }
}
