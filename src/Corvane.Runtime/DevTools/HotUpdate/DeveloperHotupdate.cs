using System.Diagnostics;
using Corvane.Runtime.Core.Host;
using Corvane.Scripting;

namespace Corvane.Runtime.DevTools.HotUpdate;

/// <summary>
/// Reloads changed Lua modules in a running development game: it finds the Lua sources under the package's
/// "Game/Lua" folder whose write time changed since they were last seen and hands their module names, one by one, to
/// the scripts' "ExecuteHotUpdate". The table of seen times lives for the process and is shared with the quick restart,
/// so a change taken by one is not handed to the other.
/// </summary>
public static class DeveloperHotupdate
{
    private const string LuaExtension = ".lua";

    /// <summary>The last write time seen for each Lua file, by full path, as a file time.</summary>
    private static readonly Dictionary<string, long> fileModifyTimeDic = new(StringComparer.Ordinal);

    /// <summary>The folder of the Lua sources: the package folder's "Game/Lua".</summary>
    public static string LuaDir => Application.DataPath + "/Game/Lua";

    /// <summary>
    /// Hands each changed module, with "." between its parts, to "ExecuteHotUpdate"; logs "Hotupdate Fail" when
    /// nothing changed or the scripts define no such function. A failure on the way is logged and thrown on.
    /// </summary>
    public static void StartHotupdate()
    {
        if (ScriptsOfPlay() is not { } state)
            return;
        try
        {
            Log.Info("Start Hotupdate");
            var modules = new List<string>();
            GetNeedUpdateList(modules);
            if (modules.Count == 0 || state.GetReference("ExecuteHotUpdate") is not LuaFunction hotUpdate)
            {
                Log.Warning("Hotupdate Fail");
                return;
            }

            using (hotUpdate)
            {
                foreach (var module in modules)
                    hotUpdate.Call(module.Replace('/', '.'));
            }

            Log.Info("Hotupdate Succ");
        }
        catch (Exception)
        {
            Log.Error("Hotupdate Error");
            throw;
        }
    }

    /// <summary>Appends the module names of the changed Lua files, such as "game/role", in the order found.</summary>
    public static void GetNeedUpdateList(List<string> list)
    {
        var root = LuaDir;
        var files = new List<string>();
        GetAllLuaFiles(root, files);
        foreach (var file in files)
        {
            var relative = file.Length > root.Length ? file[(root.Length + 1)..] : file;
            list.Add(relative.Replace('\\', '/').Replace(LuaExtension, "", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Appends the full paths of the Lua files under a folder whose write time differs from the one last seen, and
    /// marks them seen. Nothing when the folder is missing.
    /// </summary>
    public static void GetAllLuaFiles(string entry, List<string> list)
    {
        if (!Directory.Exists(entry))
            return;
        var entries = Directory.GetFileSystemEntries(entry);
        Array.Sort(entries, StringComparer.Ordinal);
        foreach (var path in entries)
        {
            if (Directory.Exists(path))
            {
                GetAllLuaFiles(path, list);
                continue;
            }

            if (!path.EndsWith(LuaExtension, StringComparison.Ordinal))
                continue;
            var time = File.GetLastWriteTimeUtc(path).ToFileTimeUtc();
            if (fileModifyTimeDic.TryGetValue(path, out var seen) && seen == time)
                continue;
            fileModifyTimeDic[path] = time;
            list.Add(path);
        }
    }

    /// <summary>Marks every current Lua file seen, so that the first hot update hands over only later changes.</summary>
    public static void CacheAllFileModifyTime()
    {
        var clock = Stopwatch.StartNew();
        GetAllLuaFiles(LuaDir, []);
        Log.Info("[CacheAllFileModifyTime] cost time:" + (long)clock.Elapsed.TotalSeconds);
    }

    /// <summary>The root object's open Lua state while the game plays; null otherwise.</summary>
    internal static LuaState? ScriptsOfPlay() =>
        Application.IsPlaying && GameRoot.Instance is { IsMissing: false, LuaState: { IsOpen: true } state }
            ? state
            : null;
}
