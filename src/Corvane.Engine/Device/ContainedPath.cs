namespace Corvane.Engine.Device;

/// <summary>
/// Resolves a path that came from outside, such as a script, a server or content, against the folder it must stay in.
/// Every such path goes through here, so that ".." and absolute paths cannot leave the folder. Symbolic links inside
/// the folder are the folder owner's choice and are followed.
/// </summary>
public static class ContainedPath
{
    /// <summary>
    /// The full path of <paramref name="path"/> taken relative to <paramref name="folder"/>, or null when it would
    /// leave the folder or is the folder itself. An absolute path is accepted only when it already lies inside.
    /// </summary>
    public static string? Resolve(string folder, string path)
    {
        if (folder.Length == 0 || path.Length == 0 || path.Contains('\0'))
            return null;

        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(path.Replace('\\', '/'), root);

        // The separator after the root keeps "/pack-other" from passing as inside "/pack".
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var inside = full.Length > prefix.Length && full.StartsWith(prefix, StringComparison.Ordinal);
        return inside ? full : null;
    }
}
