namespace Corvane.Packer;

/// <summary>
/// The files of a sources folder, in ordinal order of their paths. Names that begin with "." are left out, files and
/// folders alike, so editors' and tools' leftovers never reach a package.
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

    public static List<SourceFile> Scan(string root)
    {
        var files = new List<SourceFile>();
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

        files.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        return files;
    }
}
