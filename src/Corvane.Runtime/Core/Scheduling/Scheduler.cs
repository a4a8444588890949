using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.Core.Scheduling;

/// <summary>
/// The main-thread frame service: per-frame listeners, tasks handed over from other threads, tasks for the next
/// update or after real seconds. Its lists are static and usable at once; the host that runs them each frame comes
/// into being with the first step-wise task.
/// </summary>
[Script("Corvane")]
public sealed partial class Scheduler
{
    private static readonly Logger logger = LogSystem.GetLogger("Scheduler");
    private static readonly LinkedList<Action> frameTasks = new();
    private static readonly List<Action> executing = [];
    private static readonly List<Action> postTasks = [];
    private static readonly List<Action> nextFrameTasks = [];
    private static readonly List<DelayTime> delayTasks = [];

    /// <summary>A timed task: due at <paramref name="Time"/>, in real seconds since start-up.</summary>
    private readonly record struct DelayTime(float Time, Action Task);

    /// <summary>Appends a per-frame listener; the returned node is its handle.</summary>
    [Script]
    public static LinkedListNode<Action> AddFrameListener(Action action) => frameTasks.AddLast(action);

    /// <summary>Removes a listener; a null handle, or one no longer listed, is ignored.</summary>
    [Script]
    public static void RemoveFrameListener(LinkedListNode<Action>? handle)
    {
        if (handle?.List == frameTasks)
            frameTasks.Remove(handle);
    }

    /// <summary>Runs the task on the main thread in the next update. Any thread may call it.</summary>
    [Script]
    public static void PostTask(Action action)
    {
        lock (postTasks)
            postTasks.Add(action);
    }

    /// <summary>Runs the task in the next update.</summary>
    [Script]
    public static void Delay(Action action) => nextFrameTasks.Add(action);

    /// <summary>Runs the task once <paramref name="time"/> real seconds have passed.</summary>
    [Script]
    public static void Delay(Action action, float time) =>
        delayTasks.Add(new DelayTime(Time.RealtimeSinceStartup + time, action));

    /// <summary>Empties every list.</summary>
    [Script]
    public static void Clear()
    {
        frameTasks.Clear();
        executing.Clear();
        lock (postTasks)
            postTasks.Clear();
        nextFrameTasks.Clear();
        delayTasks.Clear();
    }

    /// <summary>One update: the frame listeners, then the posted, next-frame and due timed tasks, in that order.</summary>
    internal static void RunUpdate()
    {
        RunFrameListeners();
        GatherTasks();
        RunGathered();
    }

    private static void RunFrameListeners()
    {
        var node = frameTasks.First;
        while (node is not null)
        {
            var next = node.Next;
            try
            {
                node.Value();
            }
            catch (Exception e)
            {
                ReportFailure(e);
            }

            // A listener that removed the one after it must not end the walk: go on from the first still listed.
            node = next is { List: not null } ? next : node.List is not null ? node.Next : null;
        }
    }

    private static void GatherTasks()
    {
        lock (postTasks)
        {
            if (postTasks.Count > 0)
            {
                executing.AddRange(postTasks);
                postTasks.Clear();
            }
        }

        if (nextFrameTasks.Count > 0)
        {
            executing.AddRange(nextFrameTasks);
            nextFrameTasks.Clear();
        }

        if (delayTasks.Count == 0)
            return;

        var now = Time.RealtimeSinceStartup;
        var kept = 0;
        for (var i = 0; i < delayTasks.Count; i++)
        {
            var task = delayTasks[i];
            if (task.Time <= now)
                executing.Add(task.Task);
            else
                delayTasks[kept++] = task;
        }

        delayTasks.RemoveRange(kept, delayTasks.Count - kept);
    }

    private static void RunGathered()
    {
        // Clear may empty the list from inside a task, so its count is read anew at each step.
        for (var i = 0; i < executing.Count; i++)
        {
            try
            {
                executing[i]();
            }
            catch (Exception e)
            {
                ReportFailure(e);
            }
        }

        executing.Clear();
    }

    private static void ReportFailure(Exception e) => logger.LogError(e);
}
