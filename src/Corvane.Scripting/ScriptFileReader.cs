using Corvane.Engine.Platform;

namespace Corvane.Scripting;

/// <summary>
/// Where a state's scripts come from. <c>require</c> asks for a module name with its dots turned into slashes and
/// ".lua" added; running a file asks for the name as given. Returning null means not found. The default reads loose
/// files from <see cref="SearchFolders"/>, in order; a loader that reads bundles overrides <see cref="Read"/>.
/// </summary>
public class ScriptFileReader
{
    private static readonly string[] systemFolders = ["/usr/local/share/lua/5.1", "/usr/share/lua/5.1"];

    /// <summary>
    /// The system's folders of Lua 5.1 modules written in Lua, such as those of the socket library, where they exist.
    /// </summary>
    public static IReadOnlyList<string> SystemFolders { get; } = [.. systemFolders.Where(Directory.Exists)];

    /// <summary>Folders searched for loose files, first match wins.</summary>
    public List<string> SearchFolders { get; } = [];

    /// <summary>The bytes of a script file, or null when there is none by that name.</summary>
    public virtual byte[]? Read(string fileName)
    {
        foreach (var folder in SearchFolders)
        {
            if (ContainedPath.Resolve(folder, fileName) is { } path && File.Exists(path))
                return File.ReadAllBytes(path);
        }

        return null;
    }
}
