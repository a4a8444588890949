using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Gui;
using Corvane.Engine.Platform;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.DevTools.Login;
using Corvane.Scripting;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// The GM command view, opened by the overlay's "GM调试": a command field that sends its text to the scripts'
/// "ExecuteGm", the buttons of the scripts' table "config/gm_command_list" (or a fixed list without one), and the
/// built-in "/cmd luadebug", which unpacks the cached Lua bundles into loose sources under the data folder's "Lua".
/// </summary>
public sealed class RuntimeGmView : RuntimeBaseView
{
    /// <summary>The command buttons' area, in GUI pixels.</summary>
    private const int ScrollWidth = 680;
    private const int ScrollHeight = 180;

    /// <summary>Rows of the command buttons and buttons in a row: at most 400 buttons are reachable.</summary>
    private const int Rows = 100;
    private const int Columns = 4;

    private const string CommandModule = "config/gm_command_list";
    private const string ReadChunk = "gm_command_list = require('" + CommandModule + "')";
    private const string TablePath = "gm_command_list.gm_command_list";

    private string gmContent = "";
    private Vector2 gmCommandListScoll;
    private Dictionary<int, GMItem>? gmItemDir;
    private bool isUseOldVersionGM = true;
    private bool isGMCommandFileInit;
    private int curGmIndex = -1;

    /// <summary>The last error of reading the scripts' table, which is logged once until it changes.</summary>
    private string lastReadError = "";

    public RuntimeGmView()
        : base(RuntimeViewName.GM)
    {
    }

    /// <summary>The command field's text.</summary>
    public string GmContent => gmContent;

    /// <summary>The key of the table button pressed last; -1 before any.</summary>
    public int CurGmIndex => curGmIndex;

    /// <summary>The scripts' table as read, keyed 0, 1, 2, ... in its order; null until it has been read whole.</summary>
    public IReadOnlyDictionary<int, GMItem>? Items => isUseOldVersionGM ? null : gmItemDir;

    public override void OnReapintWindow(int windowid)
    {
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("重新登陆", GuiLayout.Height(40f)))
            GameRootCommands.ExecuteGm(GmCommands.Restart);
        GuiLayout.Space(10f);
        gmContent = GuiLayout.TextField(gmContent, GuiLayout.MinWidth(1f), GuiLayout.Height(40f));
        if (GuiLayout.Button("发送命令", GuiLayout.Width(100f), GuiLayout.Height(40f)))
            SendCommand();
        GuiLayout.EndHorizontal();

        GuiLayout.Space(10f);
        if (!TryReadGmCommandFile())
            OldVersionGm();

        GuiLayout.Space(10f);
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("跑新手资源"))
            RuntimeGUIMgr.Instance.ShowResourceRecorderWindow();
        GuiLayout.EndHorizontal();
    }

    /// <summary>What "发送命令" does: the built-in "/cmd luadebug", or the field's text to the scripts.</summary>
    public void SendCommand()
    {
        if (string.Equals(gmContent, GmCommands.LuaDebug, StringComparison.Ordinal))
            ReadLuaAssetBundle();
        else
            GameRootCommands.ExecuteGm(gmContent);
    }

    public void SetGMbarStr(string text) => gmContent = text;

    public void ZhuanZhi()
    {
        gmContent = "/cmd gmlist 4";
        gmContent = "/gm zhuanzhi:";
    }

    /// <summary>
    /// Draws the buttons of the scripts' table, reading it once in the engine's life; false when there is none to
    /// draw, and the fixed list is shown instead.
    /// </summary>
    public bool TryReadGmCommandFile()
    {
        if (!isGMCommandFileInit && !ReadCommandTable())
            return false;
        if (isUseOldVersionGM || gmItemDir is null)
            return false;

        gmCommandListScoll = GuiLayout.BeginScrollView(gmCommandListScoll, GuiLayout.Width(ScrollWidth),
            GuiLayout.Height(ScrollHeight));
        for (var row = 0; row < Rows; row++)
        {
            GuiLayout.BeginVertical();
            GuiLayout.BeginHorizontal();
            for (var column = 0; column < Columns; column++)
            {
                var key = row * Columns + column;
                if (key >= gmItemDir.Count)
                    break;
                if (GuiLayout.Button(gmItemDir[key].BtnName, GuiLayout.Width(160f), GuiLayout.Height(30f)))
                    PressItem(key);
            }

            GuiLayout.EndHorizontal();
            GuiLayout.EndVertical();
        }

        GuiLayout.EndScrollView();
        return true;
    }

    /// <summary>What a table button does: its first command into the field, and all of them sent when it says so.</summary>
    public void PressItem(int key)
    {
        if (gmItemDir is null || !gmItemDir.TryGetValue(key, out var item))
            return;
        curGmIndex = key;
        gmContent = item.GmList[0];
        if (!item.AutoExecute)
            return;
        foreach (var command in item.GmList)
            GameRootCommands.ExecuteGm(command);
    }

    /// <summary>The fixed list, whose buttons put their commands into the field; "清理缓存" clears the caches.</summary>
    public void OldVersionGm()
    {
        foreach (var row in GmCommands.GmViewRows)
        {
            GuiLayout.BeginHorizontal();
            foreach (var entry in row)
            {
                if (GuiLayout.Button(entry.Label))
                    gmContent = entry.Press(gmContent);
            }

            GuiLayout.EndHorizontal();
        }

        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("清理缓存"))
            ClearCache();
        GuiLayout.EndHorizontal();
    }

    /// <summary>Deletes the bundle cache with its content and every stored preference.</summary>
    public static void ClearCache() => RuntimeGUIResMgr.ClearCache();

    /// <summary>
    /// "/cmd luadebug": unpacks every cached "lua/" bundle of the digest list into loose sources under the data folder's
    /// "Lua", for debugging against the sources that a player's build runs. A listed bundle that would lie outside the
    /// cache, or an asset whose name would lead out of that folder, is skipped and logged.
    /// </summary>
    public void ReadLuaAssetBundle()
    {
        var source = Application.PersistentDataPath + "/BundleCache/LuaAssetBundle";
        var target = Application.PersistentDataPath + "/Lua";
        var list = source + "/lua_md5_list.txt";
        if (!File.Exists(list))
        {
            Log.Error($"找不到Md5文件 {list}");
            return;
        }

        foreach (var line in File.ReadAllLines(list))
        {
            var parts = line.Split(' ');
            if (parts.Length != 2 || !parts[0].StartsWith("lua/", StringComparison.Ordinal))
                continue;

            // The list came from the server: a name that leads out of the cache is not read.
            if (ContainedPath.Resolve(source, $"{source}/{parts[0]}-{parts[1]}") is not { } bundle)
            {
                Log.Error($"[RuntimeGmView] {list} names \"{parts[0]}\", which lies outside {source}: skipped");
                continue;
            }

            UnpackBundle(bundle, target);
        }

        Log.Info($"解析完成{target}");
    }

    private static void UnpackBundle(string file, string target)
    {
        var bundle = Bundle.LoadFromFile(file);
        if (bundle is null)
        {
            Log.Error($"[RuntimeGmView] cannot open the Lua bundle {file}");
            return;
        }

        try
        {
            foreach (var name in bundle.GetAllAssetNames())
            {
                var relative = name.Replace(".bytes", "", StringComparison.Ordinal)
                    .Replace("assets/game/luabundle", "", StringComparison.Ordinal);
                if (ContainedPath.Resolve(target, target + "/" + relative) is not { } path)
                {
                    Log.Error($"[RuntimeGmView] {file} holds \"{name}\", which would be written outside {target}: skipped");
                    continue;
                }

                if (bundle.LoadAsset<TextAsset>(name) is { } text)
                    AtomicFile.WriteAllBytes(path, text.Bytes);
            }
        }
        finally
        {
            bundle.Unload(unloadAllLoadedObjects: true);
        }
    }

    /// <summary>
    /// Reads the scripts' table once: false while there is no Lua state or no table, so that the next draw tries
    /// again. A table with an entry of the wrong shape is marked read and never used.
    /// </summary>
    private bool ReadCommandTable()
    {
        // Read only in layout passes, so that every pass of a frame draws from the same state.
        if (GuiEvent.Current is { Type: not GuiEventType.Layout } || GameRoot.Instance?.LuaState is not { } lua)
            return false;
        try
        {
            lua.DoString(ReadChunk, CommandModule);
        }
        catch (LuaScriptException e)
        {
            ReportOnce(e.Message);
            return false;
        }

        using var table = lua.GetTable(TablePath);
        if (table is null)
            return false;
        isGMCommandFileInit = true;
        var items = new Dictionary<int, GMItem>();
        gmItemDir = items;
        for (var i = 1; i <= table.Length; i++)
        {
            if (!TryReadItem(table, i, out var item))
            {
                Log.Error($"[RuntimeGmView] {TablePath}[{i}] is not a button (btn_name, auto_execute, gm): the fixed list stays");
                return false;
            }

            items[i - 1] = item;
        }

        isUseOldVersionGM = false;
        return true;
    }

    private static bool TryReadItem(LuaTable table, int index, out GMItem item)
    {
        item = default;
        using var entry = table.Get<LuaTable?>(index);
        if (entry is null || entry.Get<object?>("btn_name") is not string name
            || entry.Get<object?>("auto_execute") is not string autoExecute)
            return false;
        using var gm = entry.Get<LuaTable?>("gm");
        if (gm is null || gm.Length == 0)
            return false;
        var commands = new List<string>(gm.Length);
        for (var c = 1; c <= gm.Length; c++)
        {
            using var element = gm.Get<LuaTable?>(c);
            if (element?.Get<object?>("command") is not string command)
                return false;
            commands.Add(command);
        }

        item = new GMItem(name, commands, string.Equals(autoExecute, "true", StringComparison.Ordinal));
        return true;
    }

    private void ReportOnce(string error)
    {
        if (string.Equals(error, lastReadError, StringComparison.Ordinal))
            return;
        lastReadError = error;
        Log.Error($"[RuntimeGmView] {CommandModule}: {error}");
    }
}
