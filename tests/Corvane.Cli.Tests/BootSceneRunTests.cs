/*
 * Packs a small game whose Lua script restarts it once, runs it with the real executable in a
 * child process, and checks the log for one boot scene on each start. The script keeps its start
 * count in the preferences, so the second start can tell itself from the first: start 1 restarts
 * the game and start 2 quits. Write lays down the sources, the pack command makes the package from
 * them, and Run gives back the child's standard error as lines for the assertions to search.
 */
using System.Diagnostics;

namespace Corvane.Cli.Tests;

/// <summary>The package's boot scene across a restart, seen by running the real executable on a packed game.</summary>
public sealed class BootSceneRunTests : IDisposable
{
    /// <summary>
    /// Run applies this limit separately to reading the log and to the exit that follows.
    /// </summary>
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(120);

    private readonly TestPackage sources = new("""
        { "product": "Boot Test", "version": "1", "boot": { "scene": "scenes/boot.scene" } }
        """);

    public void Dispose() => sources.Dispose();

    [Fact]
    public void A_restart_brings_the_package_boot_scene_back_once()
    {
        Write("scenes/boot.scene", """{ "objects": [ { "name": "Screen" } ] }""");
        // The first start hides its screen, as a loading screen is hidden once play begins, and restarts.
        Write("lua/lib/startup.lua", """
            local prefs = Engine.Preferences
            local starts = prefs.GetInt("starts", 0) + 1
            prefs.SetInt("starts", starts)
            local frames = 0
            function GameUpdate()
              frames = frames + 1
              if frames ~= 2 then return end
              local screen = Engine.SceneObject.Find("Screen")
              local count = 0
              for i = 0, Engine.SceneManager.SceneCount - 1 do
                if Engine.SceneManager.GetSceneAt(i).Name == "boot" then count = count + 1 end
              end
              print_log("start " .. starts .. ": screen " .. tostring(screen ~= nil) .. ", boot scenes " .. count)
              if starts == 1 then
                screen:SetActive(false)
                GameRoot.Instance:Restart()
              else
                Corvane.DeviceTool.Quit()
              end
            end
            """);
        var package = sources.PathOf("packed");
        using (var output = new StringWriter())
        using (var error = new StringWriter())
            Assert.Equal(ExitCode.Done, CorvaneCli.Invoke(["pack", "--quiet", sources.Folder, package], output, error));

        var log = Run(package);

        // The log is an array, so Contains compares whole lines: a count of 0 or 2 boot scenes
        // makes a different line and fails.
        Assert.Contains("[lua] start 1: screen true, boot scenes 1", log);
        Assert.Contains("[lua] start 2: screen true, boot scenes 1", log);
        Assert.DoesNotContain(log, line => line.StartsWith("error: ", StringComparison.Ordinal));
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(sources.Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private string[] Run(string package)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The script quits by itself on its second start; the 2000 frames only bound a run in
        // which it does not get that far.
        string[] arguments =
        [
            Path.Combine(AppContext.BaseDirectory, "corvane.dll"), "run", package, "--data", sources.DataFolder,
            "--headless", "--dev", "--size", "64x64", "--fixed-step", "0.02", "--frames", "2000",
        ];
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment.Remove("SDL_VIDEO_DRIVER");

        using var process = Process.Start(start) ?? throw new InvalidOperationException("corvane did not start");
        var errors = process.StandardError.ReadToEndAsync();
        // Standard output is redirected too, so it has to be drained: a child blocked on a full
        // pipe would never close the error stream awaited below.
        _ = process.StandardOutput.ReadToEndAsync();
        // The text is complete only when the child closes the stream, so the read comes before the
        // wait for the exit; running out of patience throws here.
        var text = errors.WaitAsync(patience).GetAwaiter().GetResult();
        Assert.True(process.WaitForExit(patience));
        Assert.Equal(0, process.ExitCode);
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// An unset or empty variable falls back to the dotnet on the search path.
    /// </summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
