using System.Diagnostics;
using System.Globalization;
using Corvane.Engine.Platform;

namespace Corvane.Packer;

/// <summary>
/// A folder written beside its target under a temporary name and swapped in at the end, so that a failed or
/// interrupted run leaves the previous folder whole.
/// </summary>
/// <remarks>
/// The temporary folders carry the writer's process id: ".NAME.staging-PID" while it is written, and
/// ".NAME.staging-PID.previous" for the folder it replaces, between the two renames of the swap. A process killed
/// there leaves no folder under the target's name; <see cref="Recover"/>, which every run calls first, completes that
/// swap (the staged folder was whole before it began) or puts the previous folder back, and removes what dead writers
/// left. A live writer's folders are never touched.
/// </remarks>
internal sealed class StagedFolder : IDisposable
{
    private const string StagingMark = ".staging-";
    private const string PreviousSuffix = ".previous";

    private readonly string target;
    private bool committed;

    /// <param name="target">The folder to replace, as a full path.</param>
    /// <param name="marker">A file that a folder made by the packer holds: an existing folder that is not empty and
    /// lacks it is someone else's, and is never replaced.</param>
    public StagedFolder(string target, string marker)
    {
        this.target = target;
        if (File.Exists(target))
            throw new PackException($"{target}: is a file, not a folder to pack into");
        if (Directory.Exists(target) && Directory.EnumerateFileSystemEntries(target).Any()
            && !File.Exists(Path.Combine(target, marker)))
        {
            throw new PackException($"{target}: is a folder that the packer did not write; give a new or empty folder");
        }

        var parent = Path.GetDirectoryName(target) ?? throw new PackException($"{target}: has no parent folder");
        Folder = Path.Combine(parent, StagingPrefix(target) + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
        Directory.CreateDirectory(Folder);
    }

    /// <summary>The temporary folder to write into.</summary>
    public string Folder { get; }

    /// <summary>
    /// Completes or undoes a swap into <paramref name="target"/> that a killed process left half done, and deletes the
    /// temporary folders of processes that are gone. Returns whether the target exists afterwards.
    /// </summary>
    public static bool Recover(string target)
    {
        target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(target));
        if (Path.GetDirectoryName(target) is not { } parent || !Directory.Exists(parent))
            return false;

        var prefix = StagingPrefix(target);
        var left = new List<(string Folder, bool Previous)>();
        foreach (var folder in Directory.EnumerateDirectories(parent, prefix + "*"))
        {
            var rest = Path.GetFileName(folder)[prefix.Length..];
            var previous = rest.EndsWith(PreviousSuffix, StringComparison.Ordinal);
            var id = previous ? rest[..^PreviousSuffix.Length] : rest;
            if (int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var process) && !IsRunning(process))
                left.Add((folder, previous));
        }

        if (!Directory.Exists(target))
            PutBack(target, left);
        foreach (var (folder, _) in left)
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }

        return Directory.Exists(target);
    }

    /// <summary>The full path of a relative one in the staged folder, creating its folder.</summary>
    public string FileFor(string relative)
    {
        var full = ContainedPath.Resolve(Folder, relative)
                   ?? throw new PackException($"{relative}: a packed file's path leads out of the package");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }

    public void Write(string relative, ReadOnlySpan<byte> bytes) => File.WriteAllBytes(FileFor(relative), bytes);

    /// <summary>Puts the staged folder in the target's place; the previous one is deleted once it is out of it.</summary>
    public void Commit()
    {
        var previous = Folder + PreviousSuffix;
        var hadPrevious = Directory.Exists(target);
        if (hadPrevious)
            Directory.Move(target, previous);
        try
        {
            Directory.Move(Folder, target);
        }
        catch
        {
            if (hadPrevious)
                Directory.Move(previous, target);
            throw;
        }

        committed = true;
        if (hadPrevious)
            Directory.Delete(previous, recursive: true);
    }

    private static string StagingPrefix(string target) => "." + Path.GetFileName(target) + StagingMark;

    /// <summary>
    /// Fills the missing target from a swap cut short between its renames: with the staged folder, which was whole
    /// before the swap began, or else with the folder it was replacing. The latest such swap wins.
    /// </summary>
    private static void PutBack(string target, List<(string Folder, bool Previous)> left)
    {
        var latest = left.Where(static f => f.Previous)
            .OrderByDescending(static f => Directory.GetLastWriteTimeUtc(f.Folder))
            .Select(static f => f.Folder)
            .FirstOrDefault();
        if (latest is null)
            return;
        var staged = latest[..^PreviousSuffix.Length];
        Directory.Move(Directory.Exists(staged) ? staged : latest, target);
    }

    /// <summary>Whether a process of that id runs; our own id is not a writer yet, so its folders are a dead one's.</summary>
    private static bool IsRunning(int process)
    {
        if (process == Environment.ProcessId)
            return false;
        try
        {
            using var running = Process.GetProcessById(process);
            return !running.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Deletes the staged folder unless it was committed.</summary>
    public void Dispose()
    {
        if (!committed && Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
    }
}
