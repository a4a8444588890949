/*
 * Runs the hot update and the quick restart against a booted game whose start script defines the
 * two Lua functions they call. Those functions print what they receive, so the tests judge the
 * hand-over by searching the game's log. Save produces a change by writing a file with an ever
 * later write time. Both commands draw on the same record of changes, so the order in which a test
 * calls them decides which one gets a module.
 */
using Corvane.Runtime.DevTools.HotUpdate;
using Corvane.Runtime.Tests.Core.Host;
using Corvane.Scripting;

namespace Corvane.Runtime.Tests.DevTools.HotUpdate;

/// <summary>The hot update and the quick restart on Lua sources under the package's "Game/Lua".</summary>
public sealed class HotUpdateTests : IDisposable
{
    /// <summary>
    /// The name "broken" makes the first function raise an error, which is how a test provokes a
    /// failure inside Lua. The brackets in the restart line make an empty text visible.
    /// </summary>
    private const string StartScript = """
        function ExecuteHotUpdate(name)
          if name == "broken" then error("cannot reload " .. name) end
          print_log("hot: " .. name)
        end
        function ExecuteQuickRestart(text) print_log("restart: [" .. text .. "]") end
        """;

    private readonly ScriptedGame game = new();
    private DateTime clock = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public void Dispose() => game.Dispose();

    private string LuaFolder => Path.Combine(game.PackageFolder, "Game", "Lua");

    [Fact]
    public void Hands_over_each_changed_module_once_by_its_dotted_name()
    {
        Boot();
        Save("game/role.lua");
        Save("ui/main.lua");
        Save("ui/readme.txt");
        // Takes the present write times as the baseline, so only files saved after this point
        // count as changed.
        DeveloperHotupdate.CacheAllFileModifyTime();

        // Two saves before one update still give a single entry; the second update then finds
        // nothing left and logs the failure line.
        Save("game/role.lua");
        Save("game/role.lua");
        DeveloperHotupdate.StartHotupdate();
        DeveloperHotupdate.StartHotupdate();

        Assert.Equal(["hot: game.role"], Lines("hot: "));
        Assert.Contains(game.Log.Entries, e => e.Text == "Hotupdate Succ");
        Assert.Contains(game.Log.Entries, e => e.Text == "Hotupdate Fail");
    }

    [Fact]
    public void The_quick_restart_passes_every_change_in_one_text_and_takes_them_from_the_hot_update()
    {
        Boot();
        Save("game/role.lua");
        Save("ui/main.lua");

        DeveloperQuickRestart.Restart();
        DeveloperQuickRestart.Restart();
        DeveloperHotupdate.StartHotupdate();

        // Each module name is followed by a bar, the last one too. The first restart used up both
        // changes, so the second passes an empty text and the hot update after it prints nothing.
        Assert.Equal(["restart: [game.role|ui.main|]", "restart: []"], Lines("restart: "));
        Assert.Empty(Lines("hot: "));
    }

    [Fact]
    public void Scripts_without_the_functions_fail_in_the_log_and_a_script_error_is_logged_and_thrown()
    {
        // An empty start script boots a game that lacks both functions.
        Boot("");
        Save("game/role.lua");
        DeveloperHotupdate.StartHotupdate();
        DeveloperQuickRestart.Restart();
        game.Lua.DoString(StartScript);
        Save("broken.lua");

        Assert.Throws<LuaScriptException>(DeveloperHotupdate.StartHotupdate);

        string[] said = [.. game.Log.Entries.Select(e => e.Text).Where(t => t.Contains("Hotupdate") || t.Contains("QuickRestart"))];
        // The quick restart logs "Start Hotupdate" as well, which is why that line appears three
        // times for two hot updates and one restart.
        Assert.Equal(["Start Hotupdate", "Hotupdate Fail", "Start Hotupdate", "QuickRestart Fail", "Start Hotupdate",
            "Hotupdate Error"], said);
    }

    [Fact]
    public void A_missing_lua_folder_has_no_changes()
    {
        Boot();
        var modules = new List<string>();

        DeveloperHotupdate.GetNeedUpdateList(modules);

        Assert.Empty(modules);
    }

    private void Boot(string startScript = StartScript) => game.Write("lua/lib/startup.lua", startScript).Boot();

    /// <summary>Writes a file under the Lua folder with a write time later than every one before.</summary>
    private void Save(string path)
    {
        var full = Path.Combine(LuaFolder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, "return {}\n");
        // Stepping a clock of its own by a whole second keeps the write times distinct even when
        // two saves happen within the file system's time resolution.
        clock = clock.AddSeconds(1);
        File.SetLastWriteTimeUtc(full, clock);
    }

    /// <summary>
    /// Cuts away whatever the log puts before the prefix, so the expected texts hold only what the
    /// script printed.
    /// </summary>
    private string[] Lines(string prefix) =>
        [.. game.Log.Entries.Select(e => e.Text).Where(t => t.Contains(prefix, StringComparison.Ordinal))
            .Select(t => t[t.IndexOf(prefix, StringComparison.Ordinal)..])];
}
