using System.IO.Enumeration;

namespace Corvane.Packer;

/// <summary>
/// The files of a sources folder, in ordinal order of their paths. Names that begin with "." are left out, files and
/// folders alike, so editors' and tools' leftovers never reach a package; the one such name that counts is the
/// bundle marker, which makes the folder that holds it a bundle of its own.
/// </summary>
public static class SourceTree
{
    /// <summary>The folder of the Lua sources; the start script is "lua/lib/startup.lua".</summary>
    public const string LuaFolder = "lua/";

    /// <summary>
    /// The folder of a game's stand-in server, which runs beside the game on the developer's machine and is never
    /// packed.
    /// </summary>
    public const string ServerFolder = "server/";

    /// <summary>
    /// An empty file that makes the asset folder holding it a bundle of its own, named by the folder's path in lower
    /// case ("scenes/map/valley_main"), with everything below it that no deeper marker claims.
    /// </summary>
    public const string BundleMarker = ".bundle";

    /// <summary>The sources' files, each given the bundle it goes into; faults of the markers go to the list.</summary>
    public static List<SourceFile> Scan(string root, List<PackError> errors)
    {
        var files = new List<SourceFile>();
        var nested = new List<string>();
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            AttributesToSkip = FileAttributes.Hidden | FileAttributes.System | FileAttributes.ReparsePoint,
            IgnoreInaccessible = false,
        };
        foreach (var full in Directory.EnumerateFiles(root, "*", options))
        {
            var relative = Path.GetRelativePath(root, full).Replace(Path.DirectorySeparatorChar, '/');
            if (relative.Split('/').Any(static part => part.StartsWith('.')))
                continue;
            var info = new FileInfo(full);
            files.Add(new SourceFile(relative, full, info.Length, info.LastWriteTimeUtc.Ticks));
        }

        foreach (var (relative, size) in Markers(root))
            TakeMarker(relative, size, nested, errors);

        files.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        if (nested.Count == 0)
            return files;

        // The deepest marked folder above a file claims it.
        nested.Sort(static (a, b) => b.Length.CompareTo(a.Length));
        for (var i = 0; i < files.Count; i++)
        {
            var file = files[i];
            if (file.Bundle.Length == 0 || file.Kind == SourceKind.Lua)
                continue;
            var folder = nested.Find(f => file.Path.StartsWith(f, StringComparison.Ordinal));
            if (folder is not null)
                files[i] = file with { Bundle = folder[..^1].ToLowerInvariant() };
        }

        return files;
    }

    /// <summary>
    /// The markers, by relative path and size. The system takes names that begin with "." for hidden ones, which the
    /// scan of the sources skips, so they are looked for on their own, outside folders that are left out.
    /// </summary>
    private static FileSystemEnumerable<(string, long)> Markers(string root) =>
        new(root, static (ref FileSystemEntry entry) =>
                (Path.GetRelativePath(entry.RootDirectory.ToString(), entry.ToFullPath())
                    .Replace(Path.DirectorySeparatorChar, '/'), entry.Length),
            new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint })
        {
            ShouldIncludePredicate = static (ref FileSystemEntry entry) =>
                !entry.IsDirectory && entry.FileName.SequenceEqual(BundleMarker),
            ShouldRecursePredicate = static (ref FileSystemEntry entry) => !entry.FileName.StartsWith('.'),
        };

    /// <summary>
    /// Notes the folder of a marker, as "scenes/map/valley_main/". A marker right in a top folder changes nothing, as
    /// that folder is a bundle already; one in the Lua folder or the stand-in server's does not apply, as Lua bundles
    /// are the folders right below "lua/".
    /// </summary>
    private static void TakeMarker(string relative, long size, List<string> nested, List<PackError> errors)
    {
        var folder = relative[..^BundleMarker.Length];
        if (folder.StartsWith(LuaFolder, StringComparison.Ordinal) || folder.StartsWith(ServerFolder, StringComparison.Ordinal))
            return;
        if (size != 0)
        {
            errors.Add(PackError.OfFile(relative, "a bundle marker is an empty file; this one holds something"));
            return;
        }

        if (folder.Count(static c => c == '/') > 1)
            nested.Add(folder);
    }
}
