namespace Corvane.Runtime.Content.Bundles;

/// <summary>Runs at most <see cref="WorkerCount"/> bundle downloads at once; more wait in the order they came.</summary>
public sealed class AssetBundleDownloader
{
    private readonly Queue<AssetBundleLoadTask> pendingQueue = new();
    private readonly LinkedList<AssetBundleLoadTask> workingList = new();

    public int WorkerCount { get; set; } = 4;

    /// <summary>Raised with the task's address whenever a download starts, a retry included.</summary>
    public event Action<string>? DownloadStartEvent;

    /// <summary>Raised with the task's address whenever a download leaves its worker.</summary>
    public event Action<string>? DownloadFinishEvent;

    public void Start(AssetBundleLoadTask task)
    {
        if (workingList.Count < WorkerCount)
            StartTask(task);
        else
            pendingQueue.Enqueue(task);
    }

    public void StartTask(AssetBundleLoadTask task)
    {
        task.StartDownload();
        workingList.AddLast(task);
        DownloadStartEvent?.Invoke(task.Url);
    }

    /// <summary>
    /// The task leaves its worker. A retry starts it again at once; otherwise queued tasks take the free workers.
    /// </summary>
    public void Complete(AssetBundleLoadTask task, bool isTryReDownload)
    {
        workingList.Remove(task);
        DownloadFinishEvent?.Invoke(task.Url);
        if (isTryReDownload)
        {
            StartTask(task);
            return;
        }

        while (workingList.Count < WorkerCount && pendingQueue.TryDequeue(out var next))
            StartTask(next);
    }
}
