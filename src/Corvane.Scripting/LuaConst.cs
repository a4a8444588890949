using System.Globalization;
using Corvane.Engine.Hosting;

namespace Corvane.Scripting;

/// <summary>
/// The binding runtime's configuration as this build sets it: the folders of loose sources that a file reader can
/// search, the per-platform folder name, and the switches of the socket modules and the remote debugger.
/// </summary>
public static class LuaConst
{
    /// <summary>The game's own sources, under the application data folder.</summary>
    private const string GameSources = "/Game/Lua";

    /// <summary>The binding runtime's own scripts, under the application data folder.</summary>
    private const string RuntimeSources = "/Corvane/Lua";

    /// <summary>The shared core sources, three folders above the application data folder.</summary>
    private const string CoreSources = "{0}/../../../core/lua";

    /// <summary>The per-platform folder name; this build runs as the phone build does.</summary>
    public const string OsDir = "Android";

    /// <summary>The loose game sources.</summary>
    public static string LuaDir => Application.DataPath + GameSources;

    /// <summary>The binding runtime's own loose scripts.</summary>
    public static string RuntimeLuaDir => Application.DataPath + RuntimeSources;

    /// <summary>The loose core sources.</summary>
    public static string LuaCoreDir => string.Format(CultureInfo.InvariantCulture, CoreSources, Application.DataPath);

    /// <summary>The plain file reader's download folder; a bundle loader never searches it.</summary>
    public static string LuaResDir =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/Lua", Application.PersistentDataPath, OsDir);

    /// <summary>The remote debugger's files.</summary>
    public static string ZbsDir => LuaResDir + "/mobdebug/";

    /// <summary>Set by a host once it has preloaded the socket and MIME core modules.</summary>
    public static bool OpenLuaSocket { get; set; }

    /// <summary>The remote debugger is never opened in this build.</summary>
    public static bool OpenLuaDebugger => false;

    /// <summary>
    /// The three loose-source folders, <see cref="LuaDir"/>, <see cref="RuntimeLuaDir"/> and
    /// <see cref="LuaCoreDir"/>, re-pointed from the application data folder to <paramref name="dataPath"/>.
    /// </summary>
    public static string[] SourceFolders(string dataPath)
    {
        var from = Application.DataPath.Length;
        return [dataPath + LuaDir[from..], dataPath + RuntimeLuaDir[from..], dataPath + LuaCoreDir[from..]];
    }
}
