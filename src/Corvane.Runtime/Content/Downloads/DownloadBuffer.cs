using Corvane.Engine.Platform;

namespace Corvane.Runtime.Content.Downloads;

/// <summary>
/// A byte ring in memory between a web request and its target file, so that received chunks reach the storage in
/// few, paced writes. One target at a time: a buffer is started on a file, takes chunks, is ended by the script, and
/// once the ring is drained calls the script back and returns to its pool.
/// </summary>
/// <remarks>
/// The file is written under a temporary name beside the target and renamed onto it only when every expected byte is
/// there, so a download that fails or is killed never leaves a file under the target's name.
/// </remarks>
public sealed class DownloadBuffer
{
    /// <summary>The largest write buffer of the target file stream: 2 MiB.</summary>
    public const int BufferSize = 2 * 1024 * 1024;

    /// <summary>A ring at least this full is written out whatever the smallest write.</summary>
    private const float FullRatio = 0.8f;

    private readonly byte[] buffer;
    private FileStream? streamWriter;
    private int beginPtr;
    private int endPtr;
    private bool isFaild;
    private bool isFinished;
    private bool isEmpty = true;
    private bool isDestoryed;
    private float timeStamp;
    private string? path;
    private int totalSize;
    private int receivedSize;
    private Action<bool, int>? cb;
    private int cbData;
    private int priority = 1;
    private bool isDebug;
    private int totalIOCount;
    private int totalWrited2MemSize;
    private int totalWrited2DiskSize;
    private int downloadSpeed;
    private int totalFinishedCount;
    private int totalFaildCount;

    public DownloadBuffer(int size)
    {
        buffer = new byte[Math.Max(0, size)];
    }

    /// <summary>The ring's capacity in bytes.</summary>
    public int BufferLength => buffer.Length;

    /// <summary>The size that the script expects, in bytes.</summary>
    public int FileSize => totalSize;

    public int ReceivedSize => receivedSize;

    /// <summary>Bytes in the ring.</summary>
    public int UsedCache
    {
        get
        {
            if (beginPtr < endPtr)
                return endPtr - beginPtr;
            if (endPtr < beginPtr)
                return endPtr - beginPtr + buffer.Length;
            return isEmpty ? 0 : buffer.Length;
        }
    }

    public int RestCache => buffer.Length - UsedCache;

    /// <summary>The download failed or the buffer was destroyed.</summary>
    public bool IsStoped => isFaild || isDestoryed;

    public bool IsDebug
    {
        get => isDebug;
        set => isDebug = value;
    }

    public int TotalFinishedCount => totalFinishedCount;

    public int TotalFaildCount => totalFaildCount;

    internal int Priority => priority;

    internal bool IsDestroyed => isDestoryed;

    /// <summary>The file that is written until the download is whole.</summary>
    internal static string TemporaryPathOf(string path) => AtomicFile.TemporaryPathOf(path);

    /// <summary>The window's counters: file writes, bytes into the ring, bytes to the file, bytes received.</summary>
    public (int IOCount, int MemBytes, int DiskBytes, int Received) GetDebugLogs() =>
        (totalIOCount, totalWrited2MemSize, totalWrited2DiskSize, downloadSpeed);

    public void ClearDebugLogs()
    {
        totalIOCount = 0;
        totalWrited2MemSize = 0;
        totalWrited2DiskSize = 0;
        downloadSpeed = 0;
    }

    /// <summary>Resets the buffer as a release does, without returning it to a pool.</summary>
    public void Clear()
    {
        CloseFile();
        path = null;
        cb = null;
        beginPtr = 0;
        endPtr = 0;
        isEmpty = true;
        isFaild = false;
        totalSize = 0;
        receivedSize = 0;
        cbData = 0;
        priority = 1;
    }

    /// <summary>
    /// Starts a download of <paramref name="size"/> bytes into <paramref name="targetPath"/>, which lies in the
    /// persistent data folder when it is relative. One that would leave that folder fails the download.
    /// </summary>
    internal void StarReceiveData(string targetPath, int size, Action<bool, int>? callback, int callbackData)
    {
        // A refused path is never named again, so that failing cannot delete what it names.
        path = ContainedPath.ForScript(targetPath);
        cb = callback;
        cbData = callbackData;
        totalSize = size;
        isFinished = false;
        try
        {
            var target = path ?? throw ContainedPath.OutsideDataFolder(targetPath);
            if (Path.GetDirectoryName(Path.GetFullPath(target)) is { } folder)
                Directory.CreateDirectory(folder);
            if (File.Exists(target))
                Log.Error($"[DownloadBuffer] BigBug, exists {target}");
            streamWriter = new FileStream(TemporaryPathOf(target), FileMode.Create, FileAccess.Write,
                FileShare.None, Math.Clamp(size, 1, BufferSize));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            Log.Error($"[DownloadBuffer] CreateFile Faild {targetPath} {e.Message}");
            OnFaild();
        }
    }

    internal void SetPriority(int value) => priority = Math.Max(0, value);

    /// <summary>
    /// Takes one received chunk: the first <paramref name="length"/> bytes of <paramref name="data"/>.
    /// </summary>
    internal void ReceiveData(byte[] data, int length)
    {
        if (isDestoryed)
            return;
        receivedSize += length;
        if (priority == 0)
        {
            WriteData2Disk(UsedCache);
            WriteDirect(data, 0, length);
        }
        else if (length > buffer.Length)
        {
            var direct = length - buffer.Length;
            WriteData2Disk(UsedCache);
            WriteDirect(data, 0, direct);
            CopyIntoRing(data, direct, buffer.Length);
        }
        else
        {
            var free = RestCache;
            if (free < length)
                WriteData2Disk(length - free);
            CopyIntoRing(data, 0, length);
        }

        if (isDebug)
            downloadSpeed += length;
    }

    /// <summary>The script has ended the download: a short one fails; either way the completion is tried.</summary>
    internal void StopReceiveData()
    {
        isFinished = true;
        if (receivedSize != totalSize)
            OnFaild();
        InvokeCallBack();
    }

    /// <summary>One paced write, once a frame, at the real time <paramref name="now"/> since start-up.</summary>
    internal void Update(float now, int minWriteSize, float writeCD)
    {
        if (isFaild || isEmpty || isDestoryed)
            return;
        if (priority == 0)
        {
            WriteData2Disk(UsedCache);
            return;
        }

        if (now < timeStamp)
            return;
        timeStamp = now + writeCD / priority;
        var used = UsedCache;
        var ratio = buffer.Length == 0 ? 1f : (float)used / buffer.Length;
        if (used < minWriteSize && ratio < FullRatio && !isFinished)
            return;
        var extra = (int)MathF.Round(ratio * used * priority / 10f, MidpointRounding.ToEven);
        WriteData2Disk((int)Math.Min((long)minWriteSize + extra, used));
    }

    /// <summary>
    /// Destroys the buffer: deletes the partial file of a download in progress, tells its script of the failure unless
    /// the game is stopping, and refuses everything afterwards.
    /// </summary>
    internal void OnDestory(bool isGameStop)
    {
        TryDeleteFile();
        var callback = cb;
        var data = cbData;
        Clear();
        isDestoryed = true;
        if (!isGameStop)
            callback?.Invoke(false, data);
    }

    internal void CountWindow(ref int io, ref int mem, ref int disk, ref int received)
    {
        io += totalIOCount;
        mem += totalWrited2MemSize;
        disk += totalWrited2DiskSize;
        received += downloadSpeed;
    }

    private void CopyIntoRing(byte[] data, int offset, int length)
    {
        if (isFaild || length <= 0)
            return;
        var first = Math.Min(length, buffer.Length - endPtr);
        System.Buffer.BlockCopy(data, offset, buffer, endPtr, first);
        System.Buffer.BlockCopy(data, offset + first, buffer, 0, length - first);
        endPtr = (endPtr + length) % buffer.Length;
        isEmpty = false;
        if (isDebug)
            totalWrited2MemSize += length;
    }

    /// <summary>
    /// Writes <paramref name="count"/> bytes from the front of the ring to the file, then tries the completion.
    /// </summary>
    private void WriteData2Disk(int count)
    {
        if (count <= 0 || isFaild || isDestoryed)
            return;
        var first = Math.Min(count, buffer.Length - beginPtr);
        if (Write(buffer, beginPtr, first) && count > first)
            Write(buffer, 0, count - first);
        beginPtr = (beginPtr + count) % buffer.Length;
        if (beginPtr == endPtr)
        {
            isEmpty = true;
            beginPtr = 0;
            endPtr = 0;
        }

        if (isDebug)
        {
            totalIOCount++;
            totalWrited2DiskSize += count;
        }

        InvokeCallBack();
    }

    private void WriteDirect(byte[] data, int offset, int count)
    {
        if (count <= 0 || isFaild || isDestoryed)
            return;
        if (Write(data, offset, count) && isDebug)
        {
            totalIOCount++;
            totalWrited2DiskSize += count;
        }
    }

    private bool Write(byte[] data, int offset, int count)
    {
        try
        {
            (streamWriter ?? throw new IOException("no file is open")).Write(data, offset, count);
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            Log.Error($"[DownloadBuffer] WriteData2Disk Faild {path} {e.Message}");
            OnFaild();
            return false;
        }
    }

    /// <summary>
    /// Once the script has ended the download and the ring is drained or the download failed, calls back.
    /// </summary>
    private void InvokeCallBack()
    {
        if (!isFinished || isDestoryed || !(isFaild || isEmpty))
            return;
        if (!isFaild)
            Commit();
        else
            CloseFile();

        // The callback may start another download on this very buffer, or restart the game, which destroys every
        // buffer: so the buffer forgets this download and goes back to its pool before the script hears of it.
        var callback = cb;
        var data = cbData;
        var success = !isFaild;
        if (isDebug)
        {
            totalFinishedCount++;
            if (!success)
                totalFaildCount++;
        }

        DownloadBufferMgr.ReleaseBuffer(this);
        callback?.Invoke(success, data);
    }

    /// <summary>
    /// Closes the file and renames it onto the target; a failure fails the download and deletes the file.
    /// </summary>
    private void Commit()
    {
        try
        {
            if (streamWriter is { } stream)
            {
                stream.Flush(flushToDisk: true);
                stream.Dispose();
                streamWriter = null;
                File.Move(TemporaryPathOf(path!), path!, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[DownloadBuffer] CloseWriter Error {path} {e.Message}");
            OnFaild();
        }
    }

    /// <summary>Fails the download, once: later data is ignored, and the partial file goes.</summary>
    private void OnFaild()
    {
        if (isFaild)
            return;
        isFaild = true;
        if (isDebug)
            Log.Info($"[DownloadBuffer]下载失败:path:{path} totalSize:{totalSize} receivedSize:{receivedSize}");
        TryDeleteFile();
    }

    /// <summary>
    /// Deletes what the download has written, and an older file under the target's name, which its start meant to
    /// replace: a failed download leaves nothing there that could pass for it.
    /// </summary>
    private void TryDeleteFile()
    {
        CloseFile();
        if (path is null)
            return;
        DeleteIfThere(TemporaryPathOf(path));
        DeleteIfThere(path);
    }

    private void DeleteIfThere(string file)
    {
        if (!File.Exists(file))
            return;
        Log.Info($"[DownloadBuffer] Try Delete {file} {totalSize} {receivedSize}");
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[DownloadBuffer] Delete Faild {file} {e.Message}");
        }
    }

    private void CloseFile()
    {
        var stream = streamWriter;
        streamWriter = null;
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // The partial file is deleted or abandoned next; what it held does not matter any more.
        }
    }
}
