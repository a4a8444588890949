using System.Globalization;

namespace Corvane.Runtime.Content.Downloads;

/// <summary>
/// The pools of download buffers by capacity, and their paced writing: once a frame each buffer writes a chunk of its
/// ring to its file, sized to how full the ring is and to its priority. The root object drives it each frame and
/// stops it at a restart; the scripts size the pools and set the pace.
/// </summary>
[Script("Corvane")]
public static partial class DownloadBufferMgr
{
    private const float MB = 1024 * 1024;

    /// <summary>The running engine's pools, pace and statistics.</summary>
    private static Shared State => EngineModules.Current.Get<Shared>();

    /// <summary>Smallest paced write in bytes, unless the ring is 80 % full or the download has ended.</summary>
    [Script]
    public static int MinWriteSize
    {
        get => State.minWriteSize;
        set => State.minWriteSize = value;
    }

    /// <summary>Seconds between paced writes at priority 1; a priority of p writes p times as often.</summary>
    [Script]
    public static float WriteCD
    {
        get => State.writeCD;
        set => State.writeCD = value;
    }

    /// <summary>Counts statistics in every buffer and keeps the overlay's records.</summary>
    [Script]
    public static bool IsDebug
    {
        get => State.isDebug;
        set
        {
            State.isDebug = value;
            foreach (var buffer in State.activeBufferList)
                buffer.IsDebug = value;
        }
    }

    /// <summary>Whether the overlay shows a record per buffer.</summary>
    public static bool ShowDetails
    {
        get => State.ShowDetails;
        set => State.ShowDetails = value;
    }

    /// <summary>One record per buffer of the last statistics window, largest capacity first.</summary>
    public static IReadOnlyList<DebugLog> DebugLogs => State.debugLogs;

    /// <summary>The totals of the last statistics window, in bytes and counts.</summary>
    public static (int IOPerSecond, int MemBytes, int DiskBytes, int DownloadBytes, int BufferBytes, int UsedBytes,
        int WrittenBytes, int Finished, int Failed) Totals =>
        State.Totals;

    /// <summary>Every buffer created and not destroyed, free or in use, in creation order.</summary>
    internal static IReadOnlyList<DownloadBuffer> ActiveBuffers => State.activeBufferList;

    /// <summary>
    /// Creates a free buffer of <paramref name="size"/> bytes; scripts size the pools ahead of downloads.
    /// </summary>
    [Script]
    public static void CreateBuffer(int size)
    {
        var buffer = new DownloadBuffer(size) { IsDebug = State.isDebug };
        QueueOf(buffer.BufferLength, create: true)!.Enqueue(buffer);
        State.activeBufferList.Add(buffer);
    }

    /// <summary>
    /// The free buffer with the smallest capacity that holds <paramref name="size"/>, else the largest free one, else
    /// a new write-through buffer of capacity 0.
    /// </summary>
    public static DownloadBuffer GetBuffer(int size)
    {
        var state = State;
        Queue<DownloadBuffer>? chosen = null;
        foreach (var capacity in state.bufferSizeList)
        {
            var queue = state.bufferDic[capacity];
            if (queue.Count == 0)
                continue;
            chosen = queue;
            if (capacity >= size)
                break;
        }

        if (chosen is not null)
            return chosen.Dequeue();

        // Made through the pool, so that it returns to a queue of its own and is reused, rather than piling up.
        Log.Info("自动创建一个大小为0的buffer");
        CreateBuffer(0);
        return state.bufferDic[0].Dequeue();
    }

    /// <summary>Resets the buffer and puts it back into its capacity's queue, while that queue exists.</summary>
    public static void ReleaseBuffer(DownloadBuffer buffer)
    {
        buffer.Clear();
        if (!buffer.IsDestroyed && State.bufferDic.TryGetValue(buffer.BufferLength, out var queue) && !queue.Contains(buffer))
            queue.Enqueue(buffer);
    }

    /// <summary>Drops every pool and destroys every buffer; a game stop calls no script back.</summary>
    [Script]
    public static void DestoryAllBuffer(bool isGameStop)
    {
        var state = State;
        state.bufferDic.Clear();
        state.bufferSizeList.Clear();
        var buffers = state.activeBufferList.ToArray();
        state.activeBufferList.Clear();
        foreach (var buffer in buffers)
        {
            try
            {
                buffer.OnDestory(isGameStop);
            }
            catch (Exception e)
            {
                // One buffer's failure, its script's callback included, must not keep the others alive.
                Log.Exception(e);
            }
        }
    }

    /// <summary>
    /// Destroys up to <paramref name="count"/> buffers of capacity <paramref name="size"/>, free ones first, then
    /// those in use, whose scripts hear of the failure; a count below 1 destroys them all.
    /// </summary>
    [Script]
    public static void DestoryBuffer(int size, int count)
    {
        var state = State;
        if (!state.bufferDic.TryGetValue(size, out var queue))
            return;

        var chosen = new List<DownloadBuffer>();
        var all = count < 1;
        while ((all || chosen.Count < count) && queue.TryDequeue(out var free))
            chosen.Add(free);
        foreach (var buffer in state.activeBufferList)
        {
            if (!all && chosen.Count >= count)
                break;
            if (buffer.BufferLength == size && !chosen.Contains(buffer))
                chosen.Add(buffer);
        }

        foreach (var buffer in chosen)
            state.activeBufferList.Remove(buffer);
        foreach (var buffer in chosen)
            buffer.OnDestory(isGameStop: false);
    }

    /// <summary>A restart: every buffer goes, without callbacks.</summary>
    [Script]
    public static void OnGameStop()
    {
        DestoryAllBuffer(true);
        if (!State.isDebug)
            return;
        State.totalWritedSize = 0;
        State.totalFinishedCount = 0;
        State.totalFalidCount = 0;
    }

    /// <summary>Each frame: every buffer's paced write, then, with debug on, the statistics.</summary>
    [Script]
    public static void Update()
    {
        var state = State;
        var now = Time.RealtimeSinceStartup;
        for (var i = 0; i < state.activeBufferList.Count; i++)
            state.activeBufferList[i].Update(now, state.minWriteSize, state.writeCD);
        if (state.isDebug)
            RefreshStatistics(now);
    }

    private static Queue<DownloadBuffer>? QueueOf(int capacity, bool create)
    {
        if (State.bufferDic.TryGetValue(capacity, out var queue) || !create)
            return queue;
        queue = new Queue<DownloadBuffer>();
        State.bufferDic[capacity] = queue;
        var at = State.bufferSizeList.BinarySearch(capacity);
        State.bufferSizeList.Insert(at < 0 ? ~at : at, capacity);
        return queue;
    }

    private static void RefreshStatistics(float now)
    {
        var state = State;
        var elapsed = now - state.lastFlushTimeStamp;
        if (elapsed < 1f)
            return;
        state.lastFlushTimeStamp = now;
        state.totalIOSpeed = state.totalWritedMemSpeed = state.totalWritedDiskSpeed = state.totalDownloadSpeed = 0;
        state.totalBufferSize = state.totalBufferUsedSize = state.totalFinishedCount = state.totalFalidCount = 0;
        state.debugLogs.Clear();
        foreach (var buffer in state.activeBufferList)
        {
            var (io, mem, disk, received) = buffer.GetDebugLogs();
            buffer.CountWindow(ref state.totalIOSpeed, ref state.totalWritedMemSpeed, ref state.totalWritedDiskSpeed,
                ref state.totalDownloadSpeed);
            state.totalBufferSize += buffer.BufferLength;
            state.totalBufferUsedSize += buffer.UsedCache;
            state.totalFinishedCount += buffer.TotalFinishedCount;
            state.totalFalidCount += buffer.TotalFaildCount;
            state.debugLogs.Add(DebugLog.Of(buffer, io, disk / elapsed, mem / elapsed, received / elapsed));
            buffer.ClearDebugLogs();
        }

        state.totalWritedSize += state.totalWritedDiskSpeed;
        state.totalIOSpeed = (int)(state.totalIOSpeed / elapsed);
        state.debugLogs.Sort(static (a, b) => b.Buffer.BufferLength.CompareTo(a.Buffer.BufferLength));
    }

    /// <summary>The overlay's record of one buffer in the last window; sizes in MB, speeds in MB/s.</summary>
    public readonly record struct DebugLog(
        DownloadBuffer Buffer,
        string TotalBufferSize,
        string UsedBufferSize,
        float UsedPercent,
        int IoCount,
        string DiskWriteSpeed,
        string MemoryWriteSpeed,
        string DownloadSpeed,
        string FileSize,
        string ReceivedSize,
        bool IsFree)
    {
        internal static DebugLog Of(DownloadBuffer buffer, int io, float disk, float mem, float received)
        {
            var used = buffer.UsedCache;
            var percent = buffer.BufferLength == 0 ? 100f : (float)used / buffer.BufferLength * 100f;
            var free = buffer.FileSize <= 0;
            return new DebugLog(buffer, Mb(buffer.BufferLength, "F1"), Mb(used, "F1"), percent, io,
                Mb(disk, "F1"), Mb(mem, "F1"), Mb(received, "F1"),
                free ? "" : Mb(buffer.FileSize, "F2"), free ? "" : Mb(buffer.ReceivedSize, "F2"), free);
        }

        private static string Mb(float bytes, string format) =>
            (bytes / MB).ToString(format, CultureInfo.InvariantCulture);
    }

    private sealed class Shared
    {
        public readonly List<DownloadBuffer> activeBufferList = [];
        public readonly Dictionary<int, Queue<DownloadBuffer>> bufferDic = [];
        public readonly List<int> bufferSizeList = [];
        public readonly List<DebugLog> debugLogs = [];
        public readonly string[] totalLines = new string[6];
        public readonly List<string[]> recordLines = [];
        public int minWriteSize = 1024;
        public float writeCD;
        public bool isDebug;
        public bool ShowDetails;
        public float lastFlushTimeStamp;
        public float shownWindow = -1f;
        public int totalIOSpeed;
        public int totalWritedMemSpeed;
        public int totalWritedDiskSpeed;
        public int totalDownloadSpeed;
        public int totalBufferSize;
        public int totalBufferUsedSize;
        public int totalWritedSize;
        public int totalFinishedCount;
        public int totalFalidCount;

        public (int, int, int, int, int, int, int, int, int) Totals =>
            (totalIOSpeed, totalWritedMemSpeed, totalWritedDiskSpeed, totalDownloadSpeed, totalBufferSize,
                totalBufferUsedSize, totalWritedSize, totalFinishedCount, totalFalidCount);
    }
}
