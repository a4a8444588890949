using Corvane.Engine.Platform;

namespace Corvane.Runtime.Content.Packaged;

/// <summary>
/// Packaged files on the desktop: the package's folder. Like a packaged archive, it shows nothing outside itself,
/// so a path that leads out of the folder, by its names or through a symbolic link, is not found.
/// </summary>
public sealed class PackageFolderAssets : IPackagedAssets
{
    private readonly string root;

    public PackageFolderAssets(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
    }

    public Stream Open(string path)
    {
        var full = Resolve(path);
        if (full is null || !File.Exists(full))
            throw new FileNotFoundException($"No packaged file \"{path}\"", path);
        return new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    public string[] List(string folder)
    {
        var full = Resolve(folder);
        if (full is null || !Directory.Exists(full))
            return [];

        var entries = Directory.GetFileSystemEntries(full);
        for (var i = 0; i < entries.Length; i++)
            entries[i] = Path.GetFileName(entries[i]);
        return entries;
    }

    /// <summary>The full path of a packaged path, or null when it lies outside the package.</summary>
    private string? Resolve(string path)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Join(root, path)));
        return full == root ? full : ContainedPath.Resolve(root, full);
    }
}
