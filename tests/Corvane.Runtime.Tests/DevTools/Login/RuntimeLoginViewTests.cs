/*
 * Boots a development game into its login window and follows one refresh: the query, the manifests
 * and digest lists, then the Lua bundles whose digests differ. The server packs its sources into
 * the game's own package folder, so both start out equal; Publish later changes the server alone
 * and so creates an update. BootToLogin waits for the refresh through Settle, after which the
 * tests click buttons at computed screen positions. The value of UI.version in Lua tells whether
 * the packaged or the downloaded script is running.
 */
using Corvane.Engine.Input;
using Corvane.Engine.Platform;
using Corvane.Runtime.DevTools.Gui;
using Corvane.Runtime.Tests.Core.Host;

namespace Corvane.Runtime.Tests.DevTools.Login;

/// <summary>
/// The developer login of a development build against a static developer server: what it fetches, when its buttons
/// work, and what they do, clicked where the window draws them.
/// </summary>
public sealed class RuntimeLoginViewTests : IDisposable
{
    private readonly ScriptedGame game = new();
    private readonly DeveloperServer server;

    public RuntimeLoginViewTests()
    {
        // Sharing the game's folders makes the server's packer write the very package that the
        // game boots from.
        server = new DeveloperServer(game.Sources, game.PackageFolder);
        server.Write("lua/lib/startup.lua", "UI = require('ui.main')\n");
        server.Write("lua/ui/main.lua", "return { version = 1 }\n");
        // The server's constructor has already packed its default scripts, so the two replaced
        // above reach the package only through a second pack.
        server.Pack();
    }

    public void Dispose()
    {
        // The game is closed before the server, so nothing in it is still polling when the server
        // and its folder go away.
        game.Dispose();
        server.Dispose();
    }

    private static RuntimeLoginView Login => RuntimeGUIMgr.Instance.LoginView;

    private string LuaCache => Path.Combine(game.DataFolder, "BundleCache", "LuaAssetBundle");

    /// <summary>Boots with the developer GUI on, which opens the login, and waits until its refresh is done.</summary>
    private void BootToLogin()
    {
        game.Boot(static () => RuntimeGUIMgr.Instance.ForceOpenGUI(), development: true);
        Assert.True(Login.IsOpening());
        Settle();
    }

    /// <summary>Runs frames until nothing of the refresh is in flight on the server's side any more.</summary>
    private void Settle()
    {
        var engine = game.Engine!;
        // A failed bundle keeps the state from reaching FINISH, so the failure line has to end the
        // wait too. A failed query logs a different line, and there the state itself must reach
        // FINISH.
        engine.FramesUntil(() => Login.GetDownloadState() == DownloadState.FINISH || Failed().Length > 0, "the refresh");
        // One failure can end the wait while other requests are still running; a few more frames
        // let their replies be handled.
        engine.Frames(5);
    }

    private string[] Failed() => [.. game.Errors().Where(static e => e.StartsWith("update lua fail", StringComparison.Ordinal))];

    [Fact]
    public void Only_missing_or_changed_lua_bundles_are_fetched_and_never_the_engines_own()
    {
        // Publishing version 2 changes only the lua/ui bundle. The package still holds version 1,
        // so exactly one digest differs.
        server.Write("lua/ui/main.lua", "return { version = 2 }\n");
        server.Publish();
        // Lists a bundle of the engine's own that the server does not hold. A request for it would
        // appear in the list of fetches below and fail with 404.
        File.AppendAllText(server.Served("LuaAssetBundle/lua_md5_list.txt"), "luajit/jit 0123abcd\n");
        var ui = server.DigestOf("LuaAssetBundle/lua_md5_list.txt", "lua/ui");

        BootToLogin();

        // Sorted because replies may come in any order. The number 7 is the lua_version of the
        // query reply; the build time is requested without it.
        Assert.Equal(
            [
                "AssetBundle.lua?version=7",
                "LuaAssetBundle/LuaAssetBundle.lua?version=7",
                "LuaAssetBundle/lua/ui?version=7",
                "LuaAssetBundle/lua_md5_list.txt?version=7",
                "auto_build_time.txt",
            ],
            server.Fetched().Order(StringComparer.Ordinal));
        Assert.Contains("/dev/query.php?os=windows&plat=dev", server.Http.AccessLog);
        Assert.Equal(File.ReadAllBytes(server.Served("LuaAssetBundle/lua/ui")),
            File.ReadAllBytes(Path.Combine(LuaCache, $"lua/ui-{ui}")));
        Assert.False(File.Exists(Path.Combine(LuaCache, "lua", "jit-0123abcd")));
        Assert.Equal(File.ReadAllText(server.Served("auto_build_time.txt")), RuntimeGUIMgr.Instance.GetCurUseSVNTime());
        // No Lua state exists while the login is open; a login button starts the scripts.
        Assert.Null(game.Root.LuaState);

        ClickNormalLogin();

        // Play runs on what was fetched: the cached Lua manifest names the new bundle.
        Assert.False(Login.IsOpening());
        Assert.Equal(2, game.Eval<int>("UI.version"));
        Assert.Equal("0", Preferences.GetString("is_quick_login"));
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void One_bundle_that_answers_404_keeps_both_login_buttons_inert_until_the_login_opens_again()
    {
        server.Write("lua/ui/main.lua", "return { version = 2 }\n");
        server.Publish();
        var ui = server.DigestOf("LuaAssetBundle/lua_md5_list.txt", "lua/ui");
        // Renamed, not deleted, so the file can be put back for the second half of the test. The
        // list still names the bundle, so its request gets a 404.
        File.Move(server.Served("LuaAssetBundle/lua/ui"), server.Served("LuaAssetBundle/lua/ui.kept"));

        BootToLogin();
        ClickNormalLogin();
        ClickQuickLogin();

        // The state remains ING after the failure, which is what makes the two clicks above do
        // nothing: no script starts and no preference is written.
        Assert.Equal(DownloadState.ING, Login.GetDownloadState());
        Assert.True(Login.IsOpening());
        Assert.Null(game.Root.LuaState);
        Assert.False(Preferences.HasKey("is_quick_login"));
        Assert.False(File.Exists(Path.Combine(LuaCache, $"lua/ui-{ui}")));
        Assert.StartsWith(
            $"update lua fail, {server.AssetServer}/LuaAssetBundle/lua/ui?version=7: HTTP error 404", Assert.Single(Failed()));

        File.Move(server.Served("LuaAssetBundle/lua/ui.kept"), server.Served("LuaAssetBundle/lua/ui"));
        // Opening the window again starts a whole new refresh, which now finds the missing bundle.
        RuntimeGUIMgr.Instance.ShowLoginWindow(game.Root.OnGamePlay);
        game.Engine!.FramesUntil(() => Login.GetDownloadState() == DownloadState.FINISH, "the second refresh");
        ClickQuickLogin();

        Assert.False(Login.IsOpening());
        Assert.Equal(2, game.Eval<int>("UI.version"));
        Assert.Equal("1", Preferences.GetString("is_quick_login"));
        Assert.Matches("^n[0-9]{1,8}$", Preferences.GetString("quick_login_user_name"));
        Assert.Equal("1", Preferences.GetString("quick_login_server_id"));
    }

    [Fact]
    public void Clear_cache_empties_the_bundle_cache_and_the_preferences()
    {
        server.Write("lua/ui/main.lua", "return { version = 2 }\n");
        server.Publish();
        BootToLogin();
        Assert.True(Directory.Exists(LuaCache));
        // Any stored key would do here; it is set just to show that the button clears preferences
        // along with the cache folder.
        Preferences.SetInt("is_local_windows_debug_exe_lua_profiler", 1);

        ClickClearCache();

        Assert.False(Directory.Exists(Path.Combine(game.DataFolder, "BundleCache")));
        Assert.False(Preferences.HasKey("is_local_windows_debug_exe_lua_profiler"));
        Assert.True(Login.IsOpening());
    }

    /// <summary>
    /// The first case removes the query file, so the request itself fails. The second sends a reply
    /// without update_url, which leaves a gap between the commas of the logged line.
    /// </summary>
    [Theory]
    [InlineData(null, "request query url fail HOST/dev/query.php?os=windows&plat=dev")]
    [InlineData("""{"lua_version":"7"}""", "解析query.php失败, , {7")]
    public void A_failed_query_fetches_nothing_and_leaves_the_buttons_working_on_the_cached_content(
        string? reply, string said)
    {
        if (reply is null)
            File.Delete(Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(server.Folder))!, "dev", "query.php"));
        else
            server.Query(reply);

        game.Boot(static () => RuntimeGUIMgr.Instance.ForceOpenGUI(), development: true);
        Assert.NotEqual(DownloadState.FINISH, Login.GetDownloadState());
        Settle();

        // The server's address is known only at run time, so the test data carries HOST in its
        // place.
        Assert.Equal(said.Replace("HOST", server.Http.Url(""), StringComparison.Ordinal), Assert.Single(game.Errors()));
        Assert.Empty(server.Fetched());
        Assert.False(Directory.Exists(Path.Combine(game.DataFolder, "BundleCache")));

        ClickNormalLogin();
        // Version 1 is the packaged script: with nothing fetched, play starts on what the game
        // already has.
        Assert.Equal(1, game.Eval<int>("UI.version"));
    }

    [Fact]
    public void A_listed_name_that_leads_out_of_the_cache_is_skipped_and_logged()
    {
        // From BundleCache/LuaAssetBundle, two steps up is the data folder itself, where
        // escape-0123 would be written.
        File.AppendAllText(server.Served("LuaAssetBundle/lua_md5_list.txt"), "../../escape 0123\n");
        // Placed where the same two steps lead on the server, so a request would succeed and a
        // missing check could not hide behind a 404.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(server.Folder)!, "escape"), "not a bundle");

        BootToLogin();

        // A skipped name does not count as a failed bundle, so the refresh still finishes and the
        // buttons work.
        Assert.Equal(DownloadState.FINISH, Login.GetDownloadState());
        Assert.Contains("[RuntimeLoginView] ../../escape-0123 leads out of BundleCache/LuaAssetBundle; skipped", game.Errors());
        Assert.Empty(Directory.GetFiles(game.DataFolder, "escape*", SearchOption.AllDirectories));
        Assert.DoesNotContain(server.Http.AccessLog, static p => p.Contains("escape", StringComparison.Ordinal));
    }

    [Fact]
    public void The_build_time_is_polled_every_10_seconds_and_a_failed_poll_changes_no_label()
    {
        BootToLogin();
        var first = File.ReadAllText(server.Served("auto_build_time.txt"));
        var gui = RuntimeGUIMgr.Instance;
        Assert.Equal((first, first), (gui.GetCurUseSVNTime(), gui.GetNewSVNTime()));
        File.Delete(server.Served("auto_build_time.txt"));

        // Counted before time moves, so the wait below ends only on a new request. The access log
        // records a poll even when its answer is 404.
        var polls = BuildTimePolls();
        game.Engine!.Advance(10.5f);
        game.Engine.FramesUntil(() => BuildTimePolls() > polls, "the failed poll");
        game.Engine.Frames(5);
        Assert.Equal((first, first), (gui.GetCurUseSVNTime(), gui.GetNewSVNTime()));

        server.Write("lua/ui/main.lua", "return { version = 3 }\n");
        server.Publish();
        var next = File.ReadAllText(server.Served("auto_build_time.txt"));
        game.Engine.Advance(10.5f);
        game.Engine.FramesUntil(() => gui.GetNewSVNTime() == next, "the next build time");

        // Only the new label follows the server; the label of the build in use stays at what the
        // login fetched first.
        Assert.Equal(first, gui.GetCurUseSVNTime());
        // Guards the test itself: with two equal times the wait above would end at once and prove
        // nothing.
        Assert.NotEqual(first, next);
    }

    [Fact]
    public void A_second_query_keeps_the_version_of_the_first()
    {
        BootToLogin();
        server.Query("""{"update_url":"x","lua_version":"8"}""");

        RuntimeGUIMgr.Instance.ShowLoginWindow(game.Root.OnGamePlay);
        // The digest list is requested after the query is answered, so its second request shows
        // that the new reply, with version 8, has already been handled.
        game.Engine!.FramesUntil(() => server.Http.AccessLog.Count(static p => p.Contains("lua_md5_list")) == 2);

        Assert.DoesNotContain(server.Fetched(), static p => p.EndsWith("version=8", StringComparison.Ordinal));
    }

    private int BuildTimePolls() => server.Fetched().Count(static p => p == "auto_build_time.txt");

    // The window of a 1280 x 720 screen stands at (290, 210), 700 wide; its row of three buttons lies below the
    // fields, the query label and the row of the build time, which is a line lower once a build time has come.
    private const float ButtonRowY = 361f;
    private const float BuildTimeLine = 19f;

    /// <summary>
    /// Gives 361 before a build time has arrived and 380 after. It is computed at each click,
    /// because the row moves when the label fills.
    /// </summary>
    private float ButtonRow => ButtonRowY + (RuntimeGUIMgr.Instance.GetCurUseSVNTime().Length > 0 ? BuildTimeLine : 0f);

    private void ClickClearCache() => Click(410, ButtonRow);

    private void ClickNormalLogin() => Click(640, ButtonRow);

    private void ClickQuickLogin() => Click(870, ButtonRow);

    /// <summary>
    /// Window positions count down from the top edge while mouse input counts up from the bottom,
    /// hence the subtraction: 380 on a 720 high screen becomes 340. Press and release are fed in
    /// separate frames so the GUI sees two events.
    /// </summary>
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
}

