using System.Globalization;
using System.Text;
using Corvane.Engine.Platform;

namespace Corvane.Runtime.DevTools.Gui.Debugging;

/// <summary>
/// Keeps the log console's error file, "debug_log.txt" in the data folder: the first write of a process starts it
/// afresh and later writes append, so it holds the errors of this run. A stop after errors keeps a copy under a
/// time-stamped name in "ErrorLog".
/// </summary>
public sealed class DebugLogWriter
{
    public const string LogFileName = "debug_log.txt";

    /// <summary>The folder under the data folder that keeps the copies.</summary>
    public const string CopyFolderName = "ErrorLog";

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private bool isAppend;

    /// <summary>Where the file lies; empty while the engine has no data folder, and then nothing is written.</summary>
    public string FilePath =>
        Application.PersistentDataPath is { Length: > 0 } folder ? Path.Combine(folder, LogFileName) : "";

    /// <summary>The name of a copy made at <paramref name="localTime"/>; the hour is on the 12-hour clock, unmarked.</summary>
    public static string GetCopyFileName(DateTime localTime) =>
        "ErrorLog_" + localTime.ToString("yyyyMMdd_hhmmss", CultureInfo.InvariantCulture) + ".txt";

    /// <summary>The name of a copy made now.</summary>
    public static string GetCopyFileName() => GetCopyFileName(DateTime.Now);

    /// <summary>Writes <paramref name="text"/>: over the file at the first write of the process, after it later on.</summary>
    public void Write(string text)
    {
        var path = FilePath;
        if (path.Length == 0)
            return;
        try
        {
            if (isAppend)
                File.AppendAllText(path, text, utf8);
            else
                File.WriteAllText(path, text, utf8);
            isAppend = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The error log {path} could not be written: {e.Message}");
        }
    }

    /// <summary>Copies the file, when there is one, into "ErrorLog" under a name with the time of the copy.</summary>
    public void CopyFile()
    {
        var path = FilePath;
        if (path.Length == 0 || !File.Exists(path))
            return;
        var folder = Path.Combine(Application.PersistentDataPath, CopyFolderName);
        var target = Path.Combine(folder, GetCopyFileName());
        try
        {
            Directory.CreateDirectory(folder);

            // Two stops within one second name the same copy; the later one keeps the earlier's file.
            File.Copy(path, target, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The error log could not be copied to {target}: {e.Message}");
        }
    }

    /// <summary>Opens the file with the system's viewer for it, when there is one.</summary>
    public void OpenFile()
    {
        var path = FilePath;
        if (path.Length > 0 && File.Exists(path))
            Application.OpenUrl(new Uri(Path.GetFullPath(path)).AbsoluteUri);
    }

    /// <summary>Opens the data folder, which holds the file, with the system's file manager.</summary>
    public void OpenFileFolder()
    {
        if (Application.PersistentDataPath is { Length: > 0 } folder)
            Application.OpenUrl(new Uri(Path.GetFullPath(folder) + Path.DirectorySeparatorChar).AbsoluteUri);
    }
}
