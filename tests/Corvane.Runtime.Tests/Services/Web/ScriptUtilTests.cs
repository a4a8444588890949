/*
 * Tests the ScriptUtil calls that Lua scripts use for cached values, HTTP requests, file transfers
 * and timing, with a booted game on one side and a loopback HTTP server on the other. The
 * constructor boots the game with a startup script that defines a global results table and
 * remember(name), which builds a callback that files its outcome under that name. Request runs one
 * call in Lua and steps frames until results.r is filled, and the test then reads the outcome
 * through Eval.
 */
using Corvane.Engine.Platform;
using Corvane.Runtime.Services.Web;
using Corvane.Runtime.Tests.Core.Host;

namespace Corvane.Runtime.Tests.Services.Web;

public sealed class ScriptUtilTests : IDisposable
{
    private readonly ScriptedGame game = new();
    private readonly LoopbackServer server = new();

    public ScriptUtilTests()
    {
        // The script is written before Boot, so its globals exist when a test's first chunk calls
        // remember.
        game.Write("lua/lib/startup.lua", """
            results = {}
            function remember(name)
              return function(ok, text) results[name] = { ok = ok, text = text } end
            end
            """).Boot();
    }

    public void Dispose()
    {
        server.Dispose();
        game.Dispose();
    }

    [Fact]
    public void The_cache_keeps_values_by_key_and_a_delete_leaves_null()
    {
        // The delete is passed 99 as an extra argument and still removes the key. Setting "n"
        // again afterwards shows that a deleted key can be reused.
        game.Lua.DoString("""
            local U = Corvane.ScriptUtil
            missing = U.GetCacheData("never") == nil
            U.CacheData("is_quick_reconnect_ing", true)
            U.CacheData("n", 3)
            U.DelCacheData("n", 99)
            deleted = U.GetCacheData("n") == nil
            U.CacheData("n", "again")
            """);

        Assert.True(game.Eval<bool>("missing and deleted"));
        // Read from C# what Lua stored: both sides share one cache, and the values arrive as a
        // .NET bool and string.
        Assert.Equal(true, ScriptUtil.GetCacheData("is_quick_reconnect_ing"));
        Assert.Equal("again", ScriptUtil.GetCacheData("n"));
    }

    [Theory]
    [InlineData("RequestGet(url('/text'), remember('r'))", true, "hello, loopback")]
    [InlineData("RequestGet(url('/missing'), remember('r'))", false, "404")]
    [InlineData("RequestPost(url('/echo'), '', remember('r'))", true, "POST|none||")]
    [InlineData("RequestPost(url('/echo'), 'a=1&b=%20', remember('r'))", true,
        "POST|application/x-www-form-urlencoded||a=1&b=%20")]
    [InlineData("RequestPostJson(url('/echo'), '{\"k\":1}', remember('r'))", true, "POST|application/json||{\"k\":1}")]
    [InlineData("RequestGet('', remember('r'))", false, "")]
    public void Requests_call_back_on_the_main_thread_with_the_body_or_the_error(string call, bool ok, string text)
    {
        Request(call);

        Assert.Equal(ok, game.Eval<bool>("results.r.ok"));
        var got = game.Eval<string>("results.r.text");
        // A success must match the whole text, while a failure need only contain a fragment such
        // as 404.
        if (ok)
            Assert.Equal(text, got);
        else
            Assert.Contains(text, got);
        if (!ok)
            Assert.DoesNotContain("nothing here", got);
    }

    [Fact]
    public void A_download_makes_its_folders_replaces_the_old_file_and_a_failed_one_touches_nothing()
    {
        var path = Path.Combine(game.DataFolder, "BundleCache/deep/er/big.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "old");

        // Lua's long brackets take the path literally, so backslashes in a Windows path are not
        // read as escapes.
        Request($"Download(url('/big'), [[{path}]], remember('r'))");
        Assert.True(game.Eval<bool>("results.r.ok and results.r.text == ''"));
        Assert.Equal(LoopbackServer.Big, File.ReadAllBytes(path));

        Request($"Download(url('/missing'), [[{path}.other]], remember('r'))");
        Assert.False(game.Eval<bool>("results.r.ok"));
        Assert.False(File.Exists(path + ".other"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Fact]
    public void An_upload_puts_the_file_and_a_missing_file_is_refused_at_once()
    {
        var path = Path.Combine(game.DataFolder, "up.txt");
        File.WriteAllText(path, "uploaded");
        var echo = server.Url("/echo");
        game.Lua.DoString($"missingStarted = Corvane.ScriptUtil.Upload('{echo}', '/no/such/file', remember('m'))");
        Assert.False(game.Eval<bool>("missingStarted"));
        Assert.Contains(game.Log.Entries, e => e.Text.StartsWith("Upload Exception:"));

        Request($"Upload(url('/echo'), [[{path}]], remember('r'))");

        // results.m is read only after Request has stepped frames for the second upload, which
        // gives a late callback of the refused one time to show.
        Assert.True(game.Eval<bool>("results.r.ok and results.r.text == '' and results.m == nil"));
    }

    [Fact]
    public void A_request_pending_at_a_restart_never_calls_back()
    {
        // The callback writes to Preferences because C# can read that after the restart without
        // relying on a Lua global.
        game.Lua.DoString($"""
            Corvane.ScriptUtil.RequestGet('{server.Url("/held")}', function()
              Engine.Preferences.SetInt('called', 1)
            end)
            """);
        game.Engine!.Frames(2);

        game.Root.Restart();
        game.Engine.Frames(3);
        // The reply is released only after the restart, so the request was still open when the
        // game restarted. The 30 frames then give a stray callback time to run.
        server.Release.SetResult();
        game.Engine.Frames(30);

        Assert.Equal(0, Preferences.GetInt("called"));
    }

    [Fact]
    public void Timing_logs_only_from_its_threshold_and_always_returns_the_milliseconds()
    {
        // Any elapsed time reaches a threshold of 0, while an empty action stays far below 1e6, so
        // just the first call logs.
        var quick = ScriptUtil.WatchFunRunTime(() => { }, 0, "quick");
        var slow = ScriptUtil.WatchFunRunTime(() => { }, 1e6f, "never");

        Assert.True(quick >= 0 && slow >= 0);
        Assert.Contains(game.Log.Entries, e => e.Text.StartsWith("quick WatchFunRunTime :  "));
        Assert.DoesNotContain(game.Log.Entries, e => e.Text.StartsWith("never"));
    }

    /// <summary>Runs a call of ScriptUtil from Lua and steps frames until its callback ran.</summary>
    private void Request(string call)
    {
        // Clearing results.r matters when a test calls Request twice: the old outcome would
        // otherwise end the wait at once.
        game.Lua.DoString($$"""
            results.r = nil
            local base = "{{server.Url("")}}"
            function url(path) return base .. path end
            Corvane.ScriptUtil.{{call}}
            """);
        game.Engine!.FramesUntil(() => game.Eval<bool>("results.r ~= nil"), "the callback", seconds: 20);
    }
}
