namespace Corvane.Engine.Files;

/// <summary>Resolves paths that come from outside, such as content or scripts, so that they stay inside a folder.</summary>
public static class SafePath
{
    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="folder"/>, or null when it is rooted, empty,
    /// or would climb out of the folder.
    /// </summary>
    public static string? Inside(string folder, string relative)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative))
            return null;
        var root = Path.GetFullPath(folder);
        var path = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, StringComparison.Ordinal) ? path : null;
    }
}
