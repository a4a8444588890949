using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.Core.Scheduling;

/// <summary>
/// The main-thread frame service: per-frame listeners, tasks handed over from other threads, tasks for the next
/// update or after real seconds. Each engine has its lists, usable at once; the host that runs them each frame comes
/// into being with the first step-wise task.
/// </summary>
/// <remarks>A listener or task that throws is logged through the "Scheduler" logger; the listener stays.</remarks>
[Script("Corvane")]
public sealed partial class Scheduler
{
    private static readonly Logger logger = LogSystem.GetLogger("Scheduler");

    /// <summary>The running engine's lists.</summary>
    private static FrameTaskLists Tasks => EngineModules.Current.Get<EngineLists>().Tasks;

    /// <summary>Appends a per-frame listener; the returned node is its handle.</summary>
    [Script]
    public static LinkedListNode<Action> AddFrameListener(Action action) => Tasks.AddFrameListener(action);

    /// <summary>Removes a listener; a null handle, or one no longer listed, is ignored.</summary>
    [Script]
    public static void RemoveFrameListener(LinkedListNode<Action>? handle) => Tasks.RemoveFrameListener(handle);

    /// <summary>Runs the task on the main thread in the next update. Any thread may call it.</summary>
    [Script]
    public static void PostTask(Action action) => Tasks.Post(action);

    /// <summary>Runs the task in the next update.</summary>
    [Script]
    public static void Delay(Action action) => Tasks.Delay(action);

    /// <summary>Runs the task once <paramref name="time"/> real seconds have passed.</summary>
    [Script]
    public static void Delay(Action action, float time) => Tasks.Delay(action, time);

    /// <summary>Empties every list.</summary>
    [Script]
    public static void Clear() => Tasks.Clear();

    /// <summary>One update: the frame listeners, then the posted, next-frame and due timed tasks, in that order.</summary>
    internal static void RunUpdate() => Tasks.RunUpdate();

    private static void ReportFailure(Exception e) => logger.LogError(e);

    private sealed class EngineLists
    {
        public readonly FrameTaskLists Tasks = new(
            static e =>
            {
                ReportFailure(e);
                return true;
            },
            ReportFailure);
    }
}
