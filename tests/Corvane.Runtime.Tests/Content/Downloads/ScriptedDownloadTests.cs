/*
 * Runs downloads from a Lua startup script in a whole scripted game, with the web request, the
 * buffer handler and the frame loop working together. The script reports to the test through
 * integer preferences: called1 and called2 become 1 for success and 2 for failure, and 0 means
 * that the callback has not run. The test writes the script, boots the game, steps frames until
 * the preferences change and then looks at the files. Paths and server addresses are pasted into
 * the script text, so the server has to exist before the script is written.
 */
using Corvane.Engine.Platform;
using Corvane.Runtime.Content.Downloads;
using Corvane.Runtime.Tests.Core.Host;

namespace Corvane.Runtime.Tests.Content.Downloads;

/// <summary>
/// Downloads as the scripts make them: a web request with a buffer's handler, paced by the root object.
/// </summary>
public sealed class ScriptedDownloadTests : IDisposable
{
    private readonly ScriptedGame game = new();
    private readonly LoopbackServer server = new();

    public void Dispose()
    {
        server.Dispose();
        game.Dispose();
    }

    [Fact]
    public void A_script_download_through_a_small_ring_is_whole_and_a_restart_ends_one_in_progress_silently()
    {
        var whole = Path.Combine(game.DataFolder, "BundleCache/whole.ab");
        var held = Path.Combine(game.DataFolder, "BundleCache/held.ab");
        // The script runs again after a restart, so it counts its starts and returns early on the
        // second; otherwise it would fetch both files anew and hide what became of the first
        // downloads. Its update function ends the handler before disposing the request, then
        // clears the variable so that this happens once.
        game.Write("lua/lib/startup.lua", $$"""
            local starts = Engine.Preferences.GetInt("starts", 0) + 1
            Engine.Preferences.SetInt("starts", starts)
            if starts > 1 then return end
            local M = Corvane.DownloadBufferMgr
            M.CreateBuffer(8192)
            M.CreateBuffer(8192)
            calls = {}
            local function fetch(path, url, size, tag)
              local handler = Corvane.DownloadHandlerBundle(path, size, function(ok, data)
                Engine.Preferences.SetInt("called" .. data, ok and 1 or 2)
                calls[#calls + 1] = data
              end, tag)
              local request = Engine.WebRequest(url, "GET", handler)
              request:SendWebRequest()
              UpdateBeat:Add(function()
                if request ~= nil and request.IsDone then
                  handler:OnDestroy()
                  request:Dispose()
                  request = nil
                end
              end)
            end
            fetch([[{{whole}}]], "{{server.Url("/big")}}", {{LoopbackServer.Big.Length}}, 1)
            fetch([[{{held}}]], "{{server.Url("/held")}}", 8, 2)
            """).Boot();

        game.Engine!.FramesUntil(() => Preferences.GetInt("called1") != 0, "the download's callback", seconds: 20);

        Assert.Equal(1, Preferences.GetInt("called1"));
        Assert.Equal(LoopbackServer.Big, File.ReadAllBytes(whole));
        // The temporary file shows that the second download is truly under way, so the restart has
        // something to end.
        Assert.True(File.Exists(DownloadBuffer.TemporaryPathOf(held)));

        // The restart comes before the server is let go, so a late answer meets a download that
        // has already ended.
        game.Root.Restart();
        server.Release.SetResult();
        game.Engine!.Frames(30);

        Assert.Equal(2, Preferences.GetInt("starts"));
        // Still 0: the interrupted callback was told neither success nor failure, since the
        // scripts it belonged to are gone.
        Assert.Equal(0, Preferences.GetInt("called2"));
        Assert.False(File.Exists(held) || File.Exists(DownloadBuffer.TemporaryPathOf(held)));
        Assert.Equal(LoopbackServer.Big, File.ReadAllBytes(whole));
    }

    [Fact]
    public void A_script_download_to_a_relative_path_lands_in_the_data_folder_and_one_that_climbs_out_fails()
    {
        game.Write("lua/lib/startup.lua", $$"""
            Corvane.DownloadBufferMgr.CreateBuffer(8192)
            local function fetch(path, tag)
              local handler = Corvane.DownloadHandlerBundle(path, {{LoopbackServer.Big.Length}}, function(ok, data)
                Engine.Preferences.SetInt("called" .. data, ok and 1 or 2)
              end, tag)
              local request = Engine.WebRequest("{{server.Url("/big")}}", "GET", handler)
              request:SendWebRequest()
              UpdateBeat:Add(function()
                if request ~= nil and request.IsDone then
                  handler:OnDestroy()
                  request:Dispose()
                  request = nil
                end
              end)
            end
            fetch("zz_probe/inside.ab", 1)
            fetch("../zz_probe_escape.ab", 2)
            """).Boot();

        // Both are awaited because a refused path must also reach its callback, with failure,
        // instead of leaving the script waiting.
        game.Engine!.FramesUntil(() => Preferences.GetInt("called1") != 0 && Preferences.GetInt("called2") != 0,
            "both downloads' callbacks", seconds: 20);

        Assert.Equal(1, Preferences.GetInt("called1"));
        Assert.Equal(2, Preferences.GetInt("called2"));
        Assert.Equal(LoopbackServer.Big, File.ReadAllBytes(Path.Combine(game.DataFolder, "zz_probe/inside.ab")));
        // This relative path resolves against the process's working folder, not the data folder,
        // and shows that the download did not land there.
        Assert.False(Directory.Exists("zz_probe"));
        Assert.False(File.Exists(Path.Combine(game.DataFolder, "../zz_probe_escape.ab")));
        Assert.False(File.Exists("../zz_probe_escape.ab"));
    }
}
