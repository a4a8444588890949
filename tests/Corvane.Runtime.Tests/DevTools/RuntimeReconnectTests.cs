/*
 * Checks how RuntimeReconnect tells changed Lua sources by their write times, and what it answers
 * when the developer GUI is off. Each test boots a ScriptedGame through BootWithLuaFolder, writes
 * files with Source and Touch under the data folder's "Lua", then questions the tracker's shared
 * instance. The tracker remembers what it has already reported, so the order of the scans is part
 * of what is asserted.
 */
using Corvane.Engine.Platform;
using Corvane.Runtime.DevTools.Gui;
using Corvane.Runtime.DevTools.Reconnect;
using Corvane.Runtime.Tests.Core.Host;

namespace Corvane.Runtime.Tests.DevTools;

/// <summary>The Lua source change tracker over the data folder's "Lua" of external-network debugging.</summary>
public sealed class RuntimeReconnectTests : IDisposable
{
    private readonly ScriptedGame game = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the startup script is in place before either
    /// test boots the game.
    /// </summary>
    public RuntimeReconnectTests() => game.Write("lua/lib/startup.lua", "print_log('started')");

    public void Dispose() => game.Dispose();

    private string LuaFolder => Path.Combine(game.DataFolder, "Lua");

    [Fact]
    public void A_scan_reports_new_and_rewritten_sources_once_and_the_hot_update_list_names_their_modules()
    {
        BootWithLuaFolder(guiOn: true);
        Source("ui/main.lua");
        Source("battle/skill/fire.lua");
        Source("ui/readme.txt");
        var tracker = RuntimeReconnect.Instance;
        tracker.CalcLuaDir();

        List<string> first = [], second = [], third = [];
        tracker.GetNeedUpdateList(first);
        tracker.GetNeedUpdateList(second);
        Touch("ui/main.lua", minutes: 1);
        tracker.GetNeedUpdateList(third);

        // The paths are sorted because the scan's order is no part of the promise. They come
        // without their extension, and readme.txt is left out.
        Assert.Equal(["battle/skill/fire", "ui/main"], first.Order(StringComparer.Ordinal));
        Assert.Empty(second);
        Assert.Equal(["ui/main"], third);

        // Two minutes ahead, since the last scan recorded a time one minute ahead and an equal
        // time would not count as a change. The list turns "ui/main" into "ui.main" and closes
        // each name with a bar.
        Touch("ui/main.lua", minutes: 2);
        Assert.Equal("ui.main|", tracker.GetHotupdateList());
        Assert.Equal("", tracker.GetHotupdateList());
    }

    [Fact]
    public void With_the_developer_gui_off_there_is_no_lua_folder_and_every_path_is_empty()
    {
        BootWithLuaFolder(guiOn: false);
        Source("ui/main.lua");
        var tracker = RuntimeReconnect.Instance;

        tracker.CacheLuaLastWriteTime("ui/main");
        var found = new List<string>();
        tracker.GetNeedUpdateList(found);

        Assert.Equal("", tracker.LuaDir);
        Assert.Equal("", tracker.GetLuaFilePath("ui/main"));
        Assert.Empty(found);
        Assert.Equal("", tracker.GetHotupdateList());
    }

    /// <summary>Boots with the login's stored external-debugging switch on, which the login reads as it opens.</summary>
    private void BootWithLuaFolder(bool guiOn)
    {
        game.Boot(() =>
        {
            // Stored in both cases, so that guiOn alone decides whether there is a Lua folder.
            Preferences.SetInt(RuntimeGUIMgr.DebugLuaBundleKey, 1);
            if (guiOn)
                RuntimeGUIMgr.Instance.ForceOpenGUI();
        });
        RuntimeViewMgr.Instance.OpenView(RuntimeViewName.LOGIN);
    }

    private void Source(string relative)
    {
        var path = Path.Combine(LuaFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "return {}");
    }

    /// <summary>Writes a source again, its write time moved on so that the file system's clock grain does not hide it.</summary>
    private void Touch(string relative, int minutes)
    {
        var path = Path.Combine(LuaFolder, relative);
        File.WriteAllText(path, "return { again = true }");
        // Set after the write, which would itself put the time back to now.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(minutes));
    }
}
