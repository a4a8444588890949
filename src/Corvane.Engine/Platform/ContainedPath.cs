namespace Corvane.Engine.Platform;

/// <summary>
/// Resolves a path that came from outside, such as a script, a server or content, against the folder it must stay in.
/// Every such path goes through here, so that neither "..", an absolute path nor a symbolic link can lead out of the
/// folder. A link that stays inside is followed, as the file system would.
/// </summary>
public static class ContainedPath
{
    /// <summary>More links than this in one path are taken for a loop, as the system's own limit does.</summary>
    private const int LinkLimit = 40;

    /// <summary>
    /// The full path of <paramref name="path"/> taken relative to <paramref name="folder"/>, or null when it would
    /// leave the folder or is the folder itself. An absolute path is accepted only when it already lies inside.
    /// </summary>
    /// <remarks>
    /// The names are compared once the links in the part of each path that exists are resolved, so a link inside the
    /// folder that points out of it, even at something that does not exist yet, does not pass. The path given back is
    /// the one named, links and all: the file system resolves it to the same place.
    /// </remarks>
    public static string? Resolve(string folder, string path)
    {
        if (folder.Length == 0 || path.Length == 0 || path.Contains('\0'))
            return null;

        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(path.Replace('\\', '/'), root);
        if (!Inside(full, root))
            return null;

        // Only a path that passes by name can pass at all; the links are read for those alone.
        return RealPath(full) is { } real && RealPath(root) is { } realRoot && Inside(real, realRoot) ? full : null;
    }

    /// <summary>
    /// Where a file that a script names for writing lies: a rooted path as it stands, and a relative one inside the
    /// persistent data folder. Null when a relative path would leave that folder, or no data folder is set.
    /// </summary>
    public static string? ForScript(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0'))
            return null;
        return Path.IsPathRooted(path) ? path : Resolve(Application.PersistentDataPath, path);
    }

    /// <summary>The error of a script's path that <see cref="ForScript"/> refuses.</summary>
    public static ArgumentException OutsideDataFolder(string path) =>
        new($"\"{path}\" does not lie in the data folder", nameof(path));

    private static bool Inside(string full, string root)
    {
        // The separator after the root keeps "/pack-other" from passing as inside "/pack".
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.Length > prefix.Length && full.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>
    /// The full path with every link resolved in the part that exists; what follows the first missing name is kept
    /// as named. Null for a loop of links.
    /// </summary>
    private static string? RealPath(string full)
    {
        var links = 0;
        var pending = new Stack<string>();
        PushNames(pending, full);
        var current = Path.GetPathRoot(full)!;
        while (pending.TryPop(out var name))
        {
            if (name == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Join(current, name);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                if (!Directory.Exists(next))
                    return Rejoin(next, pending);
                current = next;
                continue;
            }

            if (++links > LinkLimit)
                return null;

            // The link's own names are walked in its place: from the root, or from the folder that holds it.
            if (Path.IsPathRooted(target))
                current = Path.GetPathRoot(target)!;
            PushNames(pending, target);
        }

        return current;
    }

    /// <summary>Pushes the names of a path so that the first pops first; "." is dropped, ".." is kept.</summary>
    private static void PushNames(Stack<string> pending, string path)
    {
        var names = path.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var root = Path.GetPathRoot(path) ?? "";
        var skip = root.Length > 0 ? root.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Length : 0;
        for (var i = names.Length - 1; i >= skip; i--)
        {
            if (names[i] != ".")
                pending.Push(names[i]);
        }
    }

    /// <summary>A missing name and the names after it, which no link can stand among, joined in order.</summary>
    private static string Rejoin(string missing, Stack<string> rest)
    {
        var joined = missing;
        while (rest.TryPop(out var name))
            joined = name == ".." ? Path.GetDirectoryName(joined) ?? joined : Path.Join(joined, name);
        return joined;
    }
}
