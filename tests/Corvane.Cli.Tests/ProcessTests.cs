using System.Diagnostics;
using System.Globalization;

namespace Corvane.Cli.Tests;

/// <summary>
/// Runs of the real executable, for what only a whole process shows: the environment it starts in, and signals.
/// </summary>
public sealed class ProcessTests : IDisposable
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(60);

    private readonly TestPackage package = new();

    public void Dispose() => package.Dispose();

    [Fact]
    public void With_no_display_a_window_fails_in_one_line_that_suggests_headless()
    {
        var (code, errors) = RunToEnd(["--frames", "1"], ("DISPLAY", null), ("WAYLAND_DISPLAY", null));

        Assert.Equal(4, code);
        Assert.Contains("--headless", Assert.Single(errors));
    }

    [Fact]
    public void A_missing_egl_library_is_named_with_what_to_run()
    {
        var (code, errors) = RunToEnd(["--headless", "--frames", "1"], ("SDL_EGL_LIBRARY", "/nonexistent/libEGL.so.1"));

        Assert.Equal(4, code);
        var line = Assert.Single(errors);
        Assert.Contains("libEGL.so.1", line);
        Assert.Contains("scripts/setup.sh", line);
    }

    /// <summary>Mesa can be told to offer an older OpenGL, which is what an old driver looks like.</summary>
    [GraphicsFact(NeedsMesa = true)]
    public void An_old_opengl_fails_in_one_line_that_says_what_was_found()
    {
        var (code, errors) = RunToEnd(["--headless", "--frames", "1"], ("MESA_GL_VERSION_OVERRIDE", "3.0"));

        Assert.Equal(4, code);
        var line = Assert.Single(errors);
        Assert.Contains("OpenGL 3.3 core is needed", line);
        Assert.Contains("OpenGL 3.0", line);
    }

    [GraphicsTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_quit_signal_ends_the_frame_saves_it_and_exits_cleanly(string signal)
    {
        var shot = package.PathOf("last.png");
        using var process = Start(["--headless", "--screenshot", shot]);

        // The first line is logged once the window and engine are up and frames are running.
        var first = process.StandardError.ReadLineAsync().WaitAsync(patience).GetAwaiter().GetResult();
        Assert.Contains("Test Game", first);
        Signal(process, signal);
        var rest = process.StandardError.ReadToEndAsync().WaitAsync(patience).GetAwaiter().GetResult();
        Assert.True(process.WaitForExit(patience));

        Assert.Equal((0, ""), (process.ExitCode, rest));
        Assert.True(File.Exists(shot));
    }

    /// <summary>
    /// The sample's loading screen is cheap to queue and dear to rasterise in software, so a headless loop that nothing
    /// held back ran thousands of frames ahead of its drawing, and a quit waited for all of them. By frame 3000 that
    /// backlog took several seconds to drain.
    /// </summary>
    [GraphicsFact]
    public void A_headless_run_of_the_loading_screen_quits_within_two_seconds_of_a_signal()
    {
        const string mark = "[lua] frame 3000";
        var bootScene = File.ReadAllText(Path.Combine(SampleSources.Folder(), "scenes/boot.scene"));
        package.WriteSource("settings.json",
            """{ "product": "Test Game", "version": "1.0", "boot": { "scene": "scenes/boot.scene" } }""");
        package.WriteSource("scenes/boot.scene", bootScene);
        package.WriteSource("lua/lib/startup.lua", """
            local frames = 0
            function GameUpdate()
              frames = frames + 1
              if frames == 3000 then print_log("frame 3000") end
            end
            """);
        var packed = package.PathOf("packed");
        using (var quiet = new StringWriter())
            Assert.Equal(ExitCode.Done, CorvaneCli.Invoke(["pack", "--quiet", package.Folder, packed], quiet, quiet));

        using var process = Start(packed, ["--headless", "--dev", "--size", "1280x720"]);
        // Three thousand frames of software drawing take minutes on a busy machine.
        var reaching = TimeSpan.FromMinutes(5);
        while (process.StandardError.ReadLineAsync().WaitAsync(reaching).GetAwaiter().GetResult() is { } line)
        {
            if (line.Contains(mark, StringComparison.Ordinal))
                break;
        }

        var clock = Stopwatch.StartNew();
        Signal(process, "TERM");
        var rest = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(patience));
        var quit = clock.Elapsed;
        rest.Wait(patience);

        Assert.Equal(0, process.ExitCode);
        Assert.True(quit < TimeSpan.FromSeconds(2), $"quit {quit.TotalSeconds:F2} s after the signal");
    }

    /// <summary>
    /// A window opens the sound output, which this run's sound layer is told it has none of. The libraries beneath it
    /// used to fill the terminal before the one line that says so.
    /// </summary>
    [GraphicsFact]
    public void With_no_sound_device_a_window_logs_one_line_of_its_own_and_nothing_from_the_sound_libraries()
    {
        var noCards = package.Write("no-cards.conf", "");
        var (code, errors) = RunInVirtualDisplay(
            ["--frames", "2"], ("ALSOFT_DRIVERS", "alsa"), ("ALSA_CONFIG_PATH", noCards), ("WAYLAND_DISPLAY", null));

        Assert.Equal(0, code);
        Assert.Equal(["Sound plays on no device: no sound output device", "Test Game 0.0.0: 1280x720, "],
            errors.Select(line => line.Split("OpenGL")[0]));
    }

    /// <summary>
    /// A start leaves the list of what it prepared in the data folder, and the next start prepares it ahead: the same
    /// run, the same frame. A list that is damaged, as by a crash while it was written, is passed over and replaced.
    /// </summary>
    [GraphicsTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_leaves_its_profile_in_the_data_folder_and_the_next_start_from_it_draws_the_same_frame(
        bool damaged)
    {
        var profile = Path.Combine(package.DataFolder, "start.profile");
        string[] shots = [package.PathOf("first.png"), package.PathOf("second.png")];
        byte[] damage = [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37))];
        if (damaged)
        {
            Directory.CreateDirectory(package.DataFolder);
            File.WriteAllBytes(profile, damage);
        }

        var first = RunToEnd(["--headless", "--frames", "2", "--fixed-step", "0.02", "--screenshot", shots[0]]);
        var list = File.Exists(profile) ? File.ReadAllBytes(profile) : [];
        var written = list.Length > 0 && !list.SequenceEqual(damage);
        var second = RunToEnd(["--headless", "--frames", "2", "--fixed-step", "0.02", "--screenshot", shots[1]]);

        Assert.Equal((0, true, 0), (first.Code, written, second.Code));
        Assert.Equal(File.ReadAllBytes(shots[0]), File.ReadAllBytes(shots[1]));
    }

    private (int Code, string[] Errors) RunToEnd(string[] options, params (string Name, string? Value)[] environment) =>
        RunToEnd(Start(package.Folder, options, virtualDisplay: false, environment));

    /// <summary>Runs the game in a window on a virtual display of its own, as the window checks do.</summary>
    private (int Code, string[] Errors) RunInVirtualDisplay(
        string[] options, params (string Name, string? Value)[] environment) =>
        RunToEnd(Start(package.Folder, options, virtualDisplay: true, environment));

    private static (int Code, string[] Errors) RunToEnd(OwnedProcess started)
    {
        using var process = started;
        var errors = process.StandardError.ReadToEndAsync().WaitAsync(patience).GetAwaiter().GetResult();
        Assert.True(process.WaitForExit(patience));
        return (process.ExitCode, errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private OwnedProcess Start(string[] options, params (string Name, string? Value)[] environment) =>
        Start(package.Folder, options, virtualDisplay: false, environment);

    private OwnedProcess Start(string folder, string[] options, bool virtualDisplay = false,
        params (string Name, string? Value)[] environment)
    {
        var start = new ProcessStartInfo(virtualDisplay ? "xvfb-run" : GameProcess.DotnetHost())
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (virtualDisplay)
        {
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add(GameProcess.DotnetHost());
        }

        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "corvane.dll"));
        foreach (var argument in (string[])["run", folder, "--data", package.DataFolder, .. options])
            start.ArgumentList.Add(argument);

        // The child picks its video driver from its environment alone, not from how this test run was started.
        start.Environment.Remove("SDL_VIDEO_DRIVER");
        foreach (var (name, value) in environment)
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }

        return GameProcess.Started(start);
    }

    private static void Signal(OwnedProcess process, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
