/*
 * Packs one game and runs it twice, each time in a process of its own, over the same data folder.
 * The startup script counts its runs in the preferences and takes a different part in each: the
 * first run issues the commands, the second compares what is stored. Its checks report through
 * print_error, and the test looks at the exit codes and one log line, giving the whole log when a
 * code is not 0.
 */
namespace Corvane.Cli.Tests;

/// <summary>The GM history across runs of the real executable, whose first command must not drop what was stored.</summary>
public sealed class GmHistoryRunTests : IDisposable
{
    /// <summary>
    /// Bounds each of the three waits in GameProcess.Run separately, not the run as a whole.
    /// </summary>
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(120);

    private readonly TestPackage sources = new("""{ "product": "Gm Test", "version": "1" }""");

    public void Dispose() => sources.Dispose();

    [Fact]
    public void Twenty_two_commands_are_the_21_stored_after_a_restart_and_a_first_command_adds_to_them()
    {
        // The store keeps 21 entries, numbered from 0 with the oldest first. After c1 to c22 it
        // holds c2 to c22, which is range(2, 22); "again" then pushes out c2, and range(3, 22,
        // "again") is 20 entries and the new one.
        sources.WriteSource("lua/lib/startup.lua", """
            local gm, prefs = Corvane.DeveloperGm, Engine.Preferences
            local function stored()
              local list = {}
              for n = 0, prefs.GetInt("history_gm_count", 0) - 1 do list[#list + 1] = prefs.GetString("history_gm_" .. n, "") end
              return table.concat(list, ",")
            end
            local function range(first, last, extra)
              local list = {}
              for i = first, last do list[#list + 1] = "c" .. i end
              list[#list + 1] = extra
              return table.concat(list, ",")
            end

            local run = prefs.GetInt("runs", 0) + 1
            prefs.SetInt("runs", run)
            if run == 1 then
              for i = 1, 22 do gm.GmContent = "c" .. i gm.ExecuteGm() end
            else
              if stored() ~= range(2, 22) then print_error("stored after the restart: " .. stored()) end
              -- The run's first command, before anything read the history.
              gm.GmContent = "again"
              gm.ExecuteGm()
              if stored() ~= range(3, 22, "again") then print_error("stored after a new command: " .. stored()) end
              if gm.GetLastGm() ~= "again" then print_error("the newest is " .. gm.GetLastGm()) end
            end
            print_log("gm run " .. run)
            """);
        var package = sources.PathOf("packed");
        using var quiet = new StringWriter();
        Assert.Equal(ExitCode.Done, CorvaneCli.Invoke(["pack", "--quiet", sources.Folder, package], quiet, quiet));

        var first = GameProcess.Run(package, sources.DataFolder, "64x64", patience, "--frames", "5", "--strict");
        var second = GameProcess.Run(package, sources.DataFolder, "64x64", patience, "--frames", "5", "--strict");

        Assert.True(first.Code == 0, string.Join('\n', first.Log));
        Assert.True(second.Code == 0, string.Join('\n', second.Log));
        // Proves that the second run took the checking branch. Had the run count been lost, the
        // script would have repeated its first part and could exit with 0 without comparing
        // anything.
        Assert.Contains(second.Log, line => line.Contains("[lua] gm run 2", StringComparison.Ordinal));
    }
}
