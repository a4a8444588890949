using Corvane.Runtime.Core.Containers;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Content.Pools;

/// <summary>
/// Spreads the making of new instances over frames: a budget of copies between two of its frame steps, and a
/// priority queue, greatest first, for the requests beyond it. Reused instances never pass through it.
/// </summary>
/// <remarks>
/// Requests of equal priority come in the heap's order, not in order of arrival. A queue stays registered with the
/// scheduler, and so alive, while its engine runs. Main thread only.
/// </remarks>
[Script("Corvane")]
public sealed class InstantiateQueue
{
    private readonly PriorityQueue<Task> pendingTasks = new(TaskComparer.Default);
    private int instantiatedCount;
    private int instantiateCountPerFrame = 1;

    [Script]
    public InstantiateQueue() => Scheduler.AddFrameListener(Update);

    /// <summary>A queue that the scripts of one engine may share; nothing in the runtime reads it.</summary>
    [Script]
    public static InstantiateQueue? Global
    {
        get => EngineModules.Current.Get<Shared>().Queue;
        set => EngineModules.Current.Get<Shared>().Queue = value;
    }

    /// <summary>New instances allowed between two frame steps; 0 or less holds every request.</summary>
    [Script]
    public int InstantiateCountPerFrame
    {
        get => instantiateCountPerFrame;
        set => instantiateCountPerFrame = value;
    }

    /// <summary>Copies the template at once while the budget allows, else queues the request by priority.</summary>
    public void Instantiate(SceneObject template, int priority, Action<SceneObject?> callback)
    {
        if (instantiatedCount < instantiateCountPerFrame)
        {
            var instance = PrefabPool.Instance.Instantiate(template);
            instantiatedCount++;
            callback(instance);
            return;
        }

        pendingTasks.Push(new Task(template, callback, priority));
    }

    /// <summary>The frame step: the greatest requests while the budget allows; then the budget starts over.</summary>
    [PerFrame]
    public void Update()
    {
        try
        {
            while (pendingTasks.Count > 0 && instantiatedCount < instantiateCountPerFrame)
            {
                var task = pendingTasks.Pop();
                var instance = PrefabPool.Instance.Instantiate(task.Prefab);
                instantiatedCount++;
                task.Callback(instance);
            }
        }
        finally
        {
            instantiatedCount = 0;
        }
    }

    /// <summary>A request waiting for the budget.</summary>
    public readonly record struct Task(SceneObject Prefab, Action<SceneObject?> Callback, int Priority);

    /// <summary>Orders requests by priority alone.</summary>
    public sealed class TaskComparer : IComparer<Task>
    {
        private static TaskComparer? shared;

        public static TaskComparer Default => shared ??= new TaskComparer();

        public int Compare(Task x, Task y) => x.Priority.CompareTo(y.Priority);
    }

    private sealed class Shared
    {
        public InstantiateQueue? Queue;
    }
}
