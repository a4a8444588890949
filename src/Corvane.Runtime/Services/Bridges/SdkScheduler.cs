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
/// The lists are static, shared by the whole process, and only one component runs them. The one that comes first
/// empties them when it is created and when it is destroyed; a further one, such as the boot scene's copy after a
/// restart, removes itself at once and leaves the lists alone.
/// </remarks>
public sealed class SdkScheduler : Component
{
    private static readonly FrameTaskLists tasks = new(static _ => false, static _ => { });
    private static SdkScheduler? instance;

    /// <summary>The running component; made on first use while the application plays, on a persistent "Scheduler".</summary>
    public static SdkScheduler? Instance
    {
        get
        {
            if (instance.IsMissing && Application.IsPlaying)
                new SceneObject("Scheduler").Add<SdkScheduler>();
            return instance.IsMissing ? null : instance;
        }
    }

    /// <summary>Runs the task on the main thread at the next update. Any thread may call it; it never blocks for long.</summary>
    public static void PostTask(Action task) => tasks.Post(task);

    /// <summary>Appends a per-frame listener; the returned node is its handle.</summary>
    public static LinkedListNode<Action> AddFrameListener(Action action) => tasks.AddFrameListener(action);

    public static void RemoveFrameListener(LinkedListNode<Action>? handle) => tasks.RemoveFrameListener(handle);

    /// <summary>Runs the task at the next update.</summary>
    public static void Delay(Action task) => tasks.Delay(task);

    /// <summary>Runs the task at the first update at least <paramref name="time"/> real seconds from now.</summary>
    public static void Delay(Action task, float time) => tasks.Delay(task, time);

    /// <summary>Starts a step-wise task on the component.</summary>
    public static Routine? RunCoroutine(IEnumerator task) => Instance?.StartRoutine(task);

    protected override void OnCreate()
    {
        if (!instance.IsMissing)
        {
            Destroy(this);
            return;
        }

        instance = this;
        SceneObject.KeepAcrossLoads();

        // Whatever was posted before a component existed is dropped with it.
        tasks.Clear();
    }

    protected override void OnUpdate()
    {
        if (ReferenceEquals(instance, this))
            tasks.RunUpdate();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        instance = null;
        tasks.Clear();
    }
}
