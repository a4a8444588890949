using System.Globalization;
using Corvane.Engine.Platform;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Core.Logging;

/// <summary>
/// Keeps every module log record as a line "[severity][module][time]: message" and, when made for the diagnosis
/// file, rewrites "Log/DiagnosisLog.txt" under the persistent data folder whole, at most once a second of game time.
/// </summary>
public sealed class LogFile : ILogAppender
{
    /// <summary>Seconds of scaled game time between two rewrites of the file.</summary>
    private const float RewriteInterval = 1f;

    private readonly string filePath;
    private readonly List<string> messageList = [];

    /// <summary>The scaled game clock at the last rewrite.</summary>
    private float lastWriteTime;

    /// <summary>
    /// Makes the appender of the diagnosis file: creates the folder "Log" under the persistent data folder and
    /// rewrites the file from the scheduler's frame listeners for the rest of the process.
    /// </summary>
    /// <param name="isAutoFlush">Has no effect; the file is always rewritten by the clock.</param>
    public LogFile(bool isAutoFlush)
    {
        _ = isAutoFlush;

        // Without a persistent data folder the log goes under the working folder, never the file system's root.
        var folder = Path.GetFullPath(Path.Combine(PersistentDataFolder, "Log"));
        Directory.CreateDirectory(folder);
        filePath = Path.Combine(folder, "DiagnosisLog.txt");
        Scheduler.AddFrameListener(RewriteWhenDue);
    }

    /// <summary>
    /// Makes an appender that only collects lines in memory: <paramref name="path"/> is written by
    /// <see cref="ClearLog"/> alone.
    /// </summary>
    public LogFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        filePath = path;
    }

    // The persistent data folder of the running engine, where the runtime keeps what it writes.
    private static string PersistentDataFolder => Application.PersistentDataPath;

    /// <summary>Keeps the record's line for the next rewrite; nothing touches the disk here.</summary>
    public void AppendLog(LogItem item)
    {
        var line = string.Format(
            CultureInfo.InvariantCulture,
            "[{0}][{1}][{2}]: {3}",
            item.Severity,
            item.ModuleName,
            LogTimeText.Of(item),
            item.Message);

        // Module loggers may be called from other threads while the main thread rewrites the file.
        lock (messageList)
            messageList.Add(line);
    }

    /// <summary>Empties the file. The kept lines stay, so the next rewrite brings them back.</summary>
    public void ClearLog() => AtomicFile.WriteAllText(filePath, "");

    [PerFrame]
    private void RewriteWhenDue()
    {
        var now = Time.Now;
        if (now < lastWriteTime + RewriteInterval)
            return;

        // A failure reaches the scheduler, which logs it; the time stays, so the next frame tries again.
        lock (messageList)
            AtomicFile.WriteAllLines(filePath, messageList);
        lastWriteTime = now;
    }
}
