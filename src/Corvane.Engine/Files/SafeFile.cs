namespace Corvane.Engine.Files;

/// <summary>
/// Writes files that others read, so that a reader never sees half of one: the bytes go to a temporary file beside
/// the target, which then replaces it in one rename.
/// </summary>
public static class SafeFile
{
    private static int writes;

    /// <summary>Writes <paramref name="path"/> through <paramref name="write"/>, creating its folder if needed.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target) ?? throw new ArgumentException($"{path}: not a file path");
        Directory.CreateDirectory(folder);

        // The process id and a counter keep writers in other processes and on other threads apart.
        var temporary = $"{target}.{Environment.ProcessId}.{Interlocked.Increment(ref writes)}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }
}
