using System.Collections;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Services.Bridges;

/// <summary>
/// Hands the callbacks of the platform SDKs, which arrive on the SDKs' own threads, to the main thread: a callback
/// posts a task, and the component's update runs the posted tasks. A twin of <see cref="Scheduler"/>, kept apart from
/// it, with the same kinds of work, but silent about failures: a listener that throws is dropped, a task that throws
/// is skipped, and nothing is logged.
/// </summary>
/// <remarks>
/// Each engine has its lists, and only one component runs them. The one that comes first empties them when it is
/// created and when it is destroyed; a further one, such as the boot scene's copy after a restart, removes itself at
/// once and leaves the lists alone.
/// </remarks>
public sealed class SdkScheduler : Component
{
    /// <summary>The running component; made on first use while the application plays, on a persistent "Scheduler".</summary>
    public static SdkScheduler? Instance
    {
        get
        {
            if (State.Runner.IsMissing && Application.IsPlaying)
                new SceneObject("Scheduler").Add<SdkScheduler>();
            var runner = State.Runner;
            return runner.IsMissing ? null : runner;
        }
    }

    private static EngineState State => EngineModules.Current.Get<EngineState>();

    private static FrameTaskLists Tasks => State.Tasks;

    /// <summary>Runs the task on the main thread at the next update. Any thread may call it; it never blocks for long.</summary>
    public static void PostTask(Action task) => Tasks.Post(task);

    /// <summary>Appends a per-frame listener; the returned node is its handle.</summary>
    public static LinkedListNode<Action> AddFrameListener(Action action) => Tasks.AddFrameListener(action);

    public static void RemoveFrameListener(LinkedListNode<Action>? handle) => Tasks.RemoveFrameListener(handle);

    /// <summary>Runs the task at the next update.</summary>
    public static void Delay(Action task) => Tasks.Delay(task);

    /// <summary>Runs the task at the first update at least <paramref name="time"/> real seconds from now.</summary>
    public static void Delay(Action task, float time) => Tasks.Delay(task, time);

    /// <summary>Starts a step-wise task on the component.</summary>
    public static Routine? RunCoroutine(IEnumerator task) => Instance?.StartRoutine(task);

    protected override void OnCreate()
    {
        var state = State;
        if (!state.Runner.IsMissing)
        {
            Destroy(this);
            return;
        }

        state.Runner = this;
        SceneObject.KeepAcrossLoads();

        // Whatever was posted before a component existed is dropped with it.
        Tasks.Clear();
    }

    protected override void OnUpdate()
    {
        if (ReferenceEquals(State.Runner, this))
            Tasks.RunUpdate();
    }

    protected override void OnDestroy()
    {
        var state = State;
        if (!ReferenceEquals(state.Runner, this))
            return;
        state.Runner = null;
        state.Tasks.Clear();
    }

    /// <summary>The lists of one engine and the component that runs them.</summary>
    private sealed class EngineState
    {
        public readonly FrameTaskLists Tasks = new(static _ => false, static _ => { });
        public SdkScheduler? Runner;
    }
}
