using System.Collections;
using System.Globalization;
using Corvane.Engine.Platform;
using Corvane.Engine.Web;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Content.Files;

/// <summary>
/// File work of script-driven downloads: making a file's folder, writing a finished request's bytes at once or a
/// few a frame, deleting folder trees, and formatting numbers.
/// </summary>
/// <remarks>A relative path that a script gives for writing lies in the persistent data folder.</remarks>
[Script("Corvane")]
public static class RuntimeAssetHelper
{
    /// <summary>A running paced write, which the scripts can stop.</summary>
    [Script("Corvane")]
    public sealed class WriteHandle
    {
        [Script]
        public Routine? co;

        [Script]
        public WriteHandle(Routine? co) => this.co = co;

        /// <summary>Ends the write where it is: the partial file stays and no callback is made.</summary>
        [Script]
        public void Stop()
        {
            if (co is not null)
                Scheduler.StopShcCoroutine(co);
        }
    }

    /// <summary>Creates the folder that holds <paramref name="path"/>, with its parents, when it is missing.</summary>
    [Script]
    public static void InsureDirectory(string path)
    {
        path = ContainedPath.ForScript(path) ?? throw ContainedPath.OutsideDataFolder(path);
        if (Path.GetDirectoryName(path) is { Length: > 0 } folder && !Directory.Exists(folder))
            Directory.CreateDirectory(folder);
    }

    /// <summary>Writes the request's bytes to <paramref name="path"/>, replacing any file. Errors are thrown.</summary>
    [Script]
    public static void WriteWebRequestData(string path, WebRequest request)
    {
        path = ContainedPath.ForScript(path) ?? throw ContainedPath.OutsideDataFolder(path);
        InsureDirectory(path);
        File.WriteAllBytes(path, request.Data ?? throw new InvalidOperationException("The request downloaded nothing"));
    }

    /// <summary>Writes the request's bytes to <paramref name="path"/>; false, never a throw, when that fails.</summary>
    [Script]
    public static bool TryWriteWebRequestData(string path, WebRequest? request)
    {
        if (request?.Data is not { Length: > 0 } data || ContainedPath.ForScript(path) is not { } target)
            return false;

        try
        {
            InsureDirectory(target);
            using var file = new FileStream(target, FileMode.Create, FileAccess.Write);
            file.Write(data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes the request's bytes to <paramref name="path"/>, at most <paramref name="count"/> of them a frame: the
    /// first ones before this returns. <paramref name="cb"/> gets true in the frame after the last ones, false when
    /// there is nothing to write or a write fails.
    /// </summary>
    [Script]
    public static Routine? TryWriteWebRequestDataByStream(
        string path, WebRequest? request, Action<bool>? cb, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        return Scheduler.RunCoroutine(WriteByFrames(path, request?.Data, cb, count));
    }

    /// <summary>The value in the numeric format <paramref name="format"/>, in the invariant culture.</summary>
    [Script]
    public static string IntToString(int value, string format) => value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Deletes a folder tree, read-only files too. A symbolic link in it, to a file or a folder, is removed as a link
    /// and never followed, so nothing outside the tree is touched; a link given as the folder is removed the same way.
    /// A relative path lies in the data folder. A failure is logged and ends the deletion of the folder it happened
    /// in; the folders above it go on with their other entries.
    /// </summary>
    [Script]
    public static void DeleteDirectory(string directoryPath)
    {
        if (ContainedPath.ForScript(directoryPath) is not { } path)
        {
            Log.Error(ContainedPath.OutsideDataFolder(directoryPath).Message);
            return;
        }

        var root = new DirectoryInfo(path);
        if (!root.Exists)
            return;

        if (root.LinkTarget is null)
        {
            DeleteTree(root);
            return;
        }

        try
        {
            root.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Deletes a file when it exists; a failure is logged.</summary>
    public static void DeleteFile(string filePath)
    {
        try
        {
            if (File.Exists(filePath))
                File.Delete(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
        }
    }

    private static void DeleteTree(DirectoryInfo folder)
    {
        try
        {
            foreach (var entry in folder.GetFileSystemInfos())
            {
                // A link goes by itself: clearing its attributes or descending into it would reach what it points to.
                if (entry.LinkTarget is not null)
                    entry.Delete();
                else if (entry is DirectoryInfo child)
                    DeleteTree(child);
                else
                {
                    entry.Attributes = FileAttributes.Normal;
                    DeleteFile(entry.FullName);
                }
            }

            folder.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
        }
    }

    private static IEnumerator WriteByFrames(string path, byte[]? data, Action<bool>? cb, int count)
    {
        if (data is not { Length: > 0 })
        {
            cb?.Invoke(false);
            yield break;
        }

        var file = ContainedPath.ForScript(path) is { } target ? TryCreate(target) : null;
        if (file is null)
        {
            cb?.Invoke(false);
            yield break;
        }

        var written = 0;
        var failed = false;
        try
        {
            while (written < data.Length)
            {
                var chunk = Math.Min(count, data.Length - written);
                if (!TryWrite(file, data, written, chunk))
                {
                    failed = true;
                    break;
                }

                written += chunk;
                yield return null;
            }

            failed |= !TryClose(file);
        }
        finally
        {
            // Also reached when the write is stopped: the file is closed and what was written stays.
            file.Dispose();
        }

        cb?.Invoke(!failed);
    }

    private static FileStream? TryCreate(string path)
    {
        try
        {
            InsureDirectory(path);

            // Unbuffered, so that each frame's bytes reach the file in that frame.
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            return null;
        }
    }

    private static bool TryWrite(FileStream file, byte[] data, int offset, int count)
    {
        try
        {
            file.Write(data, offset, count);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryClose(FileStream file)
    {
        try
        {
            file.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
