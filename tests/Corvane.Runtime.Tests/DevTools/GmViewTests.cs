using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Engine.Platform;
using Corvane.Engine.UI;
using Corvane.Runtime.Content.Boot;
using Corvane.Runtime.DevTools.Gui;
using Corvane.Runtime.Tests.Core.Host;

namespace Corvane.Runtime.Tests.DevTools;

/// <summary>The GM view: commands to the scripts' "ExecuteGm", the scripts' button table, and "/cmd luadebug".</summary>
public sealed class GmViewTests : IDisposable
{
    private const string StartScript = """
        function ExecuteGm(text) print_log("gm: " .. text) end
        """;

    private readonly ScriptedGame game = new();

    public void Dispose()
    {
        game.Dispose();

        // The sample's bundles outlive its engine, and its scenes would answer the next game's loads.
        Bundle.UnloadAll(unloadAllObjects: true);
    }

    private static RuntimeGmView View => RuntimeGUIMgr.Instance.GmView;

    [Theory]
    [InlineData("/gm additem:101 1 0", true)]
    [InlineData("/cmd luadebug", false)]
    [InlineData(" /cmd luadebug", true)]
    public void The_field_goes_to_the_scripts_except_the_built_in_unpacking(string command, bool sent)
    {
        Boot();

        View.SetGMbarStr(command);
        View.SendCommand();

        Assert.Equal(sent, game.Log.Entries.Any(e => e.Text.EndsWith("gm: " + command, StringComparison.Ordinal)));
    }

    [Fact]
    public void Luadebug_unpacks_the_cached_lua_bundles_byte_for_byte_and_skips_a_name_that_leads_out_of_lua()
    {
        game.Write("lua/ui/main.lua", "return { title = '静谷' }\n");
        Boot();
        var cache = Path.Combine(game.DataFolder, "BundleCache/LuaAssetBundle");
        var lines = new List<string>();
        foreach (var name in new[] { "lua/lib", "lua/ui" })
        {
            var packaged = game.PackagedLuaBundle(name);
            var digest = Path.GetFileName(packaged)[(name.Length - 3)..];
            Directory.CreateDirectory(Path.Combine(cache, "lua"));
            File.Copy(packaged, Path.Combine(cache, name + "-" + digest));
            lines.Add(name + " " + digest);
        }

        var evil = new BundleWriter("lua/evil");
        evil.AddText("assets/game/luabundle/.bytes../.bytes../escaped.lua.bytes", "print('out')"u8);
        File.WriteAllBytes(Path.Combine(cache, "lua/evil-0"), evil.ToArray());
        // A listed name that climbs out of the cache names a bundle that is not read.
        var stray = new BundleWriter("lua/stray");
        stray.AddText("assets/game/luabundle/stray.lua.bytes", "print('stray')"u8);
        File.WriteAllBytes(Path.Combine(cache, "..", "stray-0"), stray.ToArray());
        lines.AddRange(["lua/evil 0", "lua/../../stray 0", "not a line", "art/hero 0"]);
        File.WriteAllLines(Path.Combine(cache, "lua_md5_list.txt"), lines);

        View.SetGMbarStr("/cmd luadebug");
        View.SendCommand();

        foreach (var source in new[] { "lib/startup.lua", "ui/main.lua" })
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(game.Sources, "lua", source)),
                File.ReadAllBytes(Path.Combine(game.DataFolder, "Lua", source)));
        }

        Assert.False(File.Exists(Path.Combine(game.DataFolder, "..", "escaped.lua")));
        Assert.Contains(game.Errors(), e => e.Contains("escaped.lua", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(game.DataFolder, "Lua", "stray.lua")));
        Assert.Contains(game.Errors(), e => e.Contains("\"lua/../../stray\"", StringComparison.Ordinal));
        Assert.Contains(game.Log.Entries, e => e.Text.Contains("解析完成", StringComparison.Ordinal));
    }

    [Fact]
    public void Typing_into_the_windows_field_and_pressing_send_reaches_the_scripts()
    {
        Boot();
        RuntimeViewMgr.Instance.OpenView(RuntimeViewName.GM);
        game.Engine!.Frames(2);

        Click(640, 256);
        game.Engine.Feed(input => input.OnText("/gm additem:7 1 0"));
        game.Engine.Frame();
        Click(930, 256);

        Assert.Equal("/gm additem:7 1 0", View.GmContent);
        Assert.Contains(game.Log.Entries, e => e.Text.EndsWith("gm: /gm additem:7 1 0", StringComparison.Ordinal));
    }

    [Fact]
    public void The_samples_gm_window_sends_a_typed_command_to_its_execute_gm_which_fills_the_bag_but_not_luadebug()
    {
        BootTheSample();
        Click(630, 41);
        Assert.True(View.IsOpening());

        Click(640, 256);
        game.Engine!.Feed(input => input.OnText("/gm additem:101 1 0"));
        game.Engine.Frame();
        Click(930, 256);

        Assert.Single(game.Log.Entries, e => e.Text.EndsWith("gm: /gm additem:101 1 0", StringComparison.Ordinal));
        Assert.Single(game.Log.Entries, e => e.Text.Contains("bag: 1 of item 101, now ", StringComparison.Ordinal));

        Click(640, 256);
        for (var i = 0; i < "/gm additem:101 1 0".Length; i++)
            Tap(Key.Backspace);
        game.Engine.Feed(input => input.OnText("/cmd luadebug"));
        game.Engine.Frame();
        Click(930, 256);

        Assert.Equal("/cmd luadebug", View.GmContent);
        Assert.DoesNotContain(game.Log.Entries, e => e.Text.Contains("gm: /cmd", StringComparison.Ordinal));
        Assert.Contains(game.Errors(), e => e.StartsWith("找不到Md5文件 ", StringComparison.Ordinal));
    }

    [Fact]
    public void Luadebug_without_a_cached_digest_list_logs_it_and_writes_nothing()
    {
        Boot();

        View.SetGMbarStr("/cmd luadebug");
        View.SendCommand();

        Assert.StartsWith("找不到Md5文件 ", Assert.Single(game.Errors()));
        Assert.False(Directory.Exists(Path.Combine(game.DataFolder, "Lua")));
    }

    [Fact]
    public void The_scripts_table_is_read_once_and_a_button_sends_its_commands_only_when_it_says_so()
    {
        game.Write("lua/config/gm_command_list.lua", """
            local list = {}
            for i = 1, 9 do
              list[i] = { btn_name = "b" .. i, auto_execute = i == 2 and "true" or "no",
                gm = { { command = "/gm first:" .. i }, { command = "/gm second:" .. i } } }
            end
            return { gm_command_list = list }
            """);
        Boot();
        RuntimeViewMgr.Instance.OpenView(RuntimeViewName.GM);
        game.Engine!.Frames(2);

        var items = View.Items!;
        Assert.Equal(9, items.Count);
        Assert.Equal(("b9", "/gm second:9", false), (items[8].BtnName, items[8].GmList[1], items[8].AutoExecute));

        View.PressItem(0);
        Assert.Equal("/gm first:1", View.GmContent);
        View.PressItem(1);

        string[] sent = [.. game.Log.Entries.Select(e => e.Text).Where(t => t.Contains("gm: ", StringComparison.Ordinal))];
        Assert.Equal(2, sent.Length);
        Assert.EndsWith("gm: /gm first:2", sent[0]);
        Assert.EndsWith("gm: /gm second:2", sent[1]);
        Assert.Equal(("/gm first:2", 1), (View.GmContent, View.CurGmIndex));
    }

    [Fact]
    public void The_samples_command_table_gives_three_buttons_of_which_one_sends_its_commands_at_once()
    {
        game.Write("lua/config/gm_command_list.lua", File.ReadAllText(SampleFile("lua/config/gm_command_list.lua")));
        Boot();
        RuntimeViewMgr.Instance.OpenView(RuntimeViewName.GM);
        game.Engine!.Frames(2);

        Click(380, 309);
        Assert.Equal("/gm additem:101 1 0", View.GmContent);
        var items = View.Items!;
        Assert.Equal(3, items.Count);
        Assert.Equal([false, true, false], items.Values.Select(i => i.AutoExecute));
        Assert.Equal("/gm additem:101 1 0", items[0].GmList[0]);
    }

    [Theory]
    [InlineData("error('no table here')", "no table here")]
    [InlineData("return { gm_command_list = { { btn_name = 7, auto_execute = 'true', gm = {} } } }", "is not a button")]
    public void A_table_that_fails_is_logged_once_and_the_fixed_list_is_drawn(string module, string logged)
    {
        game.Write("lua/config/gm_command_list.lua", module);
        Boot();
        RuntimeViewMgr.Instance.OpenView(RuntimeViewName.GM);
        game.Engine!.Frames(5);

        Assert.Null(View.Items);
        Assert.Single(game.Errors(), e => e.Contains(logged, StringComparison.Ordinal));
        Assert.True(View.IsOpening());
    }

    [Fact]
    public void Clearing_the_cache_deletes_the_bundle_cache_and_every_preference()
    {
        Boot();
        Directory.CreateDirectory(Path.Combine(game.DataFolder, "BundleCache/LuaAssetBundle"));
        Preferences.SetInt("is_local_windows_debug_exe_lua_profiler", 1);

        RuntimeGmView.ClearCache();

        Assert.False(Directory.Exists(Path.Combine(game.DataFolder, "BundleCache")));
        Assert.False(Preferences.HasKey("is_local_windows_debug_exe_lua_profiler"));
    }

    [Fact]
    public void The_console_panel_toggle_shows_its_window_over_the_blocker_and_hides_both_again()
    {
        Boot();
        var console = new ConsoleRuntimeGUI();
        using var pass = GuiPasses.Add(console.OnGUI);
        game.Engine!.Frame();
        var block = (RectTransform)SceneObject.Find("GameRoot/UILayer")!.Transform.Find("RuntimeGUIBlock/Block")!;

        Click(735, 41);
        Assert.True(console.IsConsoleShow);
        Assert.Equal(new Rect(290, 210, 700, 300), console.WindowRect);
        Assert.Equal(new Vector2(290, -210), block.AnchoredPosition);
        Assert.True(block.SceneObject.ActiveSelf);

        Click(735, 41);
        Assert.False(console.IsConsoleShow);
        Assert.False(block.SceneObject.ActiveSelf);
    }

    private void Click(float x, float y)
    {
        foreach (var down in new[] { true, false })
        {
            game.Engine!.Feed(input =>
            {
                input.OnMouseMove(new Vector2(x, Screen.Height - y));
                input.OnMouseButton(MouseButton.Left, down);
            });
            game.Engine.Frame();
        }
    }

    /// <summary>A file of the sample game's sources, found above the tests' own folder.</summary>
    private static string SampleFile(string relative)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var path = Path.Combine(folder.FullName, "sample", relative);
            if (File.Exists(path))
                return path;
        }

        throw new FileNotFoundException("The sample's " + relative + " was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Boots the sample game itself, its own start script included, and plays it until its HUD is up.</summary>
    private void BootTheSample()
    {
        SampleCopy.Into(game.Sources);
        game.Boot(static () =>
        {
            RuntimeGUIMgr.Instance.ForceOpenGUI();

            // The content host boots once a process by itself; the sample waits for its manifest.
            ContentHost.Boot();
        });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!game.Log.Entries.Any(static e => e.Text.EndsWith("hud: ready", StringComparison.Ordinal)))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(120),
                "the sample's HUD never came up:\n" + string.Join("\n", game.Log.Entries.TakeLast(30).Select(e => e.Text)));
            game.Engine!.Frame();
        }
    }

    private void Tap(Key key)
    {
        foreach (var down in new[] { true, false })
        {
            game.Engine!.Feed(input => input.OnKey(key, down));
            game.Engine.Frame();
        }
    }

    private void Boot()
    {
        game.Write("lua/lib/startup.lua", StartScript);
        game.Boot(() => RuntimeGUIMgr.Instance.ForceOpenGUI());
    }
}
