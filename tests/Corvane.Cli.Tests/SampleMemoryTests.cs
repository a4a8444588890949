/*
 * Runs a Lua start script that loads one asset, asks the global memory functions about it, reloads
 * the map and prints the scene memory log. Script and test share the work: the script checks the
 * returned ids, traces and leak report, and the test looks in the log for what the reload and the
 * print left there.
 */
namespace Corvane.Cli.Tests;

/// <summary>
/// What the sample game tells the memory window, seen by running the real executable on the sample's content in a
/// development run, with a start script of checks that takes the game's memory module as the game's start does.
/// </summary>
public sealed class SampleMemoryTests : IDisposable
{
    private readonly SamplePackage sample = new("320x180");

    public void Dispose() => sample.Dispose();

    [Fact]
    public void The_scripts_name_what_they_hold_and_where_they_loaded_it_and_a_development_run_logs_the_map_reload()
    {
        // The memory module is required for its effects alone, as its result is dropped, and it
        // comes before the load that is to be traced. The trace must name startup.lua, the file
        // that made the load, and an id that was never loaded must give an empty string, not nil.
        sample.WriteStartScript("""
            require("game.memory")
            local assets = require("game.assets")
            local map = require("game.map")

            local function fail(text) print_error("memory check: " .. text) end

            local function holds(ids, id)
              for _, held in ipairs(ids) do if held == id then return true end end
              return false
            end

            coroutine.start(function()
              coroutine.waitFor(Corvane.ContentHost.WaitForManifest())
              local items = assets.load("data", "data/items.txt", Engine.TextAsset)
              if not holds(GetAllResources(), items.Id) then fail("the loaded table is not held") end
              local trace = GetResLoaderTraceBack(items.Id)
              if not trace:find("startup.lua", 1, true) then fail("the trace leaves out the load: " .. trace) end
              if GetResLoaderTraceBack(-1) ~= "" then fail("a trace for an id never loaded") end
              local leak = GetAssetBundleLeak()
              if #leak ~= 3 or not leak[1]:find("data", 1, true) then fail("leak report " .. tostring(leak[1])) end

              map.load()
              coroutine.step(2)
              map.reload()
              coroutine.step(2)
              GameRoot.PrintSceneMemoryLog(true, false)
              print_log("memory checked")
              Corvane.DeviceTool.Quit()
            end)
            """);

        // The script quits by itself once it is done, so 900 frames is only an upper bound, and
        // quitting must still give exit code 0.
        var (code, log) = sample.Run("--frames", "900", "--dev");

        Assert.Equal(0, code);
        Assert.Contains(log, line => line.StartsWith("[lua] memory checked", StringComparison.Ordinal));
        // The colon matters: failed checks print "memory check: ...", which the closing "memory
        // checked" doesn't match.
        Assert.DoesNotContain(log, line => line.Contains("memory check:", StringComparison.Ordinal));
        Assert.Contains(log, line => line.Contains("ChangeSceneMemoryLog:", StringComparison.Ordinal));
        Assert.Contains(log, line => line.Contains(" => ", StringComparison.Ordinal));
    }
}
