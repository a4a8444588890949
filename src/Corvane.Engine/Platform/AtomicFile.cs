using System.Text;

namespace Corvane.Engine.Platform;

/// <summary>
/// Writes files that others read so that a reader, or the next start after a crash, sees the old file or the new one
/// whole: the content goes to a temporary file beside the target, reaches the disk, and is then renamed over it.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The temporary file that a write of <paramref name="path"/> goes through; a crash leaves it.</summary>
    public static string TemporaryPathOf(string path) => path + ".tmp";

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> puts into the stream. The folder must
    /// exist. On failure the old file is untouched and the exception reaches the caller.
    /// </summary>
    public static void Write<TState>(string path, TState state, Action<Stream, TState> write)
    {
        var temporary = TemporaryPathOf(path);
        try
        {
            // No sharing: a second writer of the same file fails here rather than interleaving with this one.
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream, state);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>, creating its folder when missing.</summary>
    public static void WriteAllBytes(string path, ReadOnlyMemory<byte> bytes)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder)
            Directory.CreateDirectory(folder);
        Write(path, bytes, static (stream, bytes) => stream.Write(bytes.Span));
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> in UTF-8.</summary>
    public static void WriteAllText(string path, string text) =>
        Write(path, text, static (stream, text) => stream.Write(utf8.GetBytes(text)));

    /// <summary>Replaces <paramref name="path"/> with the lines, in UTF-8, each ended by a line break.</summary>
    public static void WriteAllLines(string path, IReadOnlyList<string> lines) =>
        Write(path, lines, static (stream, lines) =>
        {
            using var writer = new StreamWriter(stream, utf8, bufferSize: 16 * 1024, leaveOpen: true);
            for (var i = 0; i < lines.Count; i++)
                writer.WriteLine(lines[i]);
        });

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write has failed already; a leftover temporary file is overwritten by the next one.
        }
    }
}
