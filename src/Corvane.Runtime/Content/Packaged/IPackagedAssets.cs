namespace Corvane.Runtime.Content.Packaged;

/// <summary>
/// The platform's reader of packaged files, which need not be plain files: it opens a file and lists a folder, both
/// by a path relative to the package's root.
/// </summary>
public interface IPackagedAssets
{
    /// <summary>Opens a packaged file for reading; a missing one throws <see cref="FileNotFoundException"/>.</summary>
    Stream Open(string path);

    /// <summary>The names of the files and folders in a packaged folder ("" is the root); none if missing.</summary>
    string[] List(string folder);
}
