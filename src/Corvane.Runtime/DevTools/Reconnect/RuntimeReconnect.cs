using System.Text;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Core.Singletons;
using Corvane.Runtime.DevTools.Gui;

namespace Corvane.Runtime.DevTools.Reconnect;

/// <summary>
/// Keeps the last-write times of the loose Lua sources in the developer's Lua folder and tells which of them changed,
/// as paths or as module names, so that a host can reload those modules and reconnect through the scripts'
/// "ExecuteQuickReconnect". The folder is the authoring project's "Game/Lua" or, for external-network debugging, the
/// data folder's "Lua", as the developer login's switches say; with the developer GUI off there is none.
/// </summary>
public sealed class RuntimeReconnect : Singleton<RuntimeReconnect>
{
    private const string LuaExtension = ".lua";

    /// <summary>Each recorded file's full path and its last write, as a file time.</summary>
    private readonly Dictionary<string, long> fileModifyTimeDic = new(StringComparer.Ordinal);

    private readonly List<(string Path, long Time)> changed = [];
    private string luaDir = "";

    public string LuaDir => luaDir;

    /// <summary>Takes the developer Lua folder from the login's switches; the external-debugging one wins.</summary>
    public void CalcLuaDir()
    {
        var gui = RuntimeGUIMgr.Instance;
        if (!gui.IsGUIOpening())
            return;
        if (gui.IsUseLocalLuaFile())
            luaDir = gui.GetDataPath() + "/Game/Lua";
        if (gui.IsDebugLuaAB())
            luaDir = Application.PersistentDataPath + "/Lua";
    }

    /// <summary>The source file of a module name such as "ui/main"; empty without a developer Lua folder.</summary>
    public string GetLuaFilePath(string luaFileName) => luaDir.Length == 0 ? "" : $"{luaDir}/{luaFileName}{LuaExtension}";

    /// <summary>Records the current last write of a module's source, when it exists.</summary>
    public void CacheLuaLastWriteTime(string luaFileName)
    {
        CalcLuaDir();
        var path = GetLuaFilePath(luaFileName);
        if (path.Length > 0 && File.Exists(path))
            fileModifyTimeDic[Path.GetFullPath(path)] = WriteTime(path);
    }

    /// <summary>Calls the scripts' "ExecuteQuickReconnect", when they define it.</summary>
    public void Reconnect()
    {
        if (GameRoot.Instance?.LuaState?.GetFunction("ExecuteQuickReconnect") is { IsAlive: true } reconnect)
            reconnect.Call();
    }

    /// <summary>
    /// Appends the full path ('/' between folders) of every Lua source under <paramref name="entry"/> that is new or
    /// was written since it was last recorded, and records it.
    /// </summary>
    public void GetAllLuaFiles(string entry, List<string> list)
    {
        if (!Directory.Exists(entry))
            return;
        foreach (var folder in Directory.GetDirectories(entry))
            GetAllLuaFiles(folder, list);
        foreach (var file in Directory.GetFiles(entry))
        {
            if (!string.Equals(Path.GetExtension(file), LuaExtension, StringComparison.Ordinal))
                continue;
            var full = Path.GetFullPath(file);
            var time = WriteTime(full);
            if (fileModifyTimeDic.TryGetValue(full, out var recorded) && recorded == time)
                continue;
            list.Add(full.Replace('\\', '/'));
            fileModifyTimeDic[full] = time;
        }
    }

    /// <summary>Appends the new and changed sources of the developer Lua folder, as "ui/main".</summary>
    public void GetNeedUpdateList(List<string> list)
    {
        var found = new List<string>();
        GetAllLuaFiles(luaDir, found);
        foreach (var file in found)
            list.Add(Relative(file));
    }

    /// <summary>The module names of the recorded sources written since, each followed by "|": "ui.main|".</summary>
    public string GetHotupdateList()
    {
        changed.Clear();
        foreach (var (path, recorded) in fileModifyTimeDic)
        {
            if (File.Exists(path) && WriteTime(path) is var now && now != recorded)
                changed.Add((path, now));
        }

        var names = new StringBuilder();
        foreach (var (path, time) in changed)
        {
            fileModifyTimeDic[path] = time;
            names.Append(Relative(path.Replace('\\', '/')).Replace('/', '.')).Append('|');
        }

        return names.ToString();
    }

    /// <summary>A source's path under the developer Lua folder, '/' between folders and without ".lua".</summary>
    private string Relative(string fullPath)
    {
        var root = Path.GetFullPath(luaDir).Replace('\\', '/').TrimEnd('/') + "/";
        var relative = fullPath.StartsWith(root, StringComparison.Ordinal) ? fullPath[root.Length..] : fullPath;
        return relative.Replace(LuaExtension, "", StringComparison.Ordinal);
    }

    private static long WriteTime(string path) => File.GetLastWriteTimeUtc(path).ToFileTimeUtc();
}
