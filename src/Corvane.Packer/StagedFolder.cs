using Corvane.Engine.Device;

namespace Corvane.Packer;

/// <summary>
/// A folder written beside its target under a temporary name and swapped in at the end, so that a failed or
/// interrupted run leaves the previous folder whole.
/// </summary>
internal sealed class StagedFolder : IDisposable
{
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
        Folder = Path.Combine(parent, $".{Path.GetFileName(target)}.staging-{Environment.ProcessId}");
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
        Directory.CreateDirectory(Folder);
    }

    /// <summary>The temporary folder to write into.</summary>
    public string Folder { get; }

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
        var previous = $"{Folder}.previous";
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

    /// <summary>Deletes the staged folder unless it was committed.</summary>
    public void Dispose()
    {
        if (!committed && Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
    }
}
