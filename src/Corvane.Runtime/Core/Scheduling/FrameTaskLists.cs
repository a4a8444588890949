using Corvane.Runtime.Core.Signals;

namespace Corvane.Runtime.Core.Scheduling;

/// <summary>
/// The lists behind a main-thread frame service: per-frame listeners, tasks posted from any thread, tasks for the
/// next update and tasks due after real seconds, and the update that runs them. Services differ only in what a
/// failure does, which the owner decides.
/// </summary>
internal sealed class FrameTaskLists
{
    private readonly LinkedList<Action> frameTasks = new();
    private readonly List<Action> executing = [];
    private readonly List<Action> postTasks = [];
    private readonly List<Action> nextFrameTasks = [];
    private readonly List<DelayTime> delayTasks = [];
    private readonly Func<Exception, bool> listenerFailed;
    private readonly Action<Exception> taskFailed;

    /// <param name="listenerFailed">Told of a listener's exception; true keeps the listener, false removes it.</param>
    /// <param name="taskFailed">Told of a task's exception; the next task runs either way.</param>
    public FrameTaskLists(Func<Exception, bool> listenerFailed, Action<Exception> taskFailed)
    {
        this.listenerFailed = listenerFailed;
        this.taskFailed = taskFailed;
    }

    /// <summary>A timed task: due at <paramref name="Time"/>, in real seconds since start-up.</summary>
    private readonly record struct DelayTime(float Time, Action Task);

    /// <summary>
    /// Appends a listener; those of a Lua state that a restart closed are dropped first (see <see cref="ListenerList"/>).
    /// </summary>
    public LinkedListNode<Action> AddFrameListener(Action action) => ListenerList.Listen(frameTasks, action);

    /// <summary>Removes a listener; a null handle, or one no longer listed, is ignored.</summary>
    public void RemoveFrameListener(LinkedListNode<Action>? handle)
    {
        if (handle?.List == frameTasks)
            frameTasks.Remove(handle);
    }

    /// <summary>Any thread may post: the lock is held only to append.</summary>
    public void Post(Action action)
    {
        lock (postTasks)
            postTasks.Add(action);
    }

    public void Delay(Action action) => nextFrameTasks.Add(action);

    public void Delay(Action action, float time) =>
        delayTasks.Add(new DelayTime(Time.RealtimeSinceStartup + time, action));

    public void Clear()
    {
        frameTasks.Clear();
        executing.Clear();
        lock (postTasks)
            postTasks.Clear();
        nextFrameTasks.Clear();
        delayTasks.Clear();
    }

    /// <summary>One update: the frame listeners, then the posted, next-frame and due timed tasks, in that order.</summary>
    [PerFrame]
    public void RunUpdate()
    {
        RunFrameListeners();
        GatherTasks();
        RunGathered();
    }

    [PerFrame]
    private void RunFrameListeners()
    {
        var node = frameTasks.First;
        while (node is not null)
        {
            var next = node.Next;
            var keep = true;
            try
            {
                node.Value();
            }
            catch (Exception e)
            {
                keep = listenerFailed(e);
            }

            // A listener that removed the one after it must not end the walk: go on from the first still listed.
            var following = next is { List: not null } ? next : node.List is not null ? node.Next : null;
            if (!keep && node.List == frameTasks)
                frameTasks.Remove(node);
            node = following;
        }
    }

    [PerFrame]
    private void GatherTasks()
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

    [PerFrame]
    private void RunGathered()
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
                taskFailed(e);
            }
        }

        executing.Clear();
    }
}
