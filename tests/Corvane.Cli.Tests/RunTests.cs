/*
 * Drives the run command through CorvaneCli.Invoke inside the test process and judges each run by
 * its exit code, its error text and the pixels of the screenshot it saved. The package and the two
 * writers are made anew for each test, as xUnit builds a new instance, and the Run helper passes
 * them to the command. Settings and overlays have to be written before Run is called, since that
 * is when they are read.
 */
using Corvane.Desktop.Launch;
using SkiaSharp;

namespace Corvane.Cli.Tests;

/// <summary>Whole headless runs of a package, in this process.</summary>
public sealed class RunTests : IDisposable
{
    private readonly TestPackage package = new();
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => package.Dispose();

    [GraphicsFact]
    public void Renders_frames_and_saves_the_last_one_at_the_size_asked_for()
    {
        var shot = package.PathOf("shots/last.png");

        var code = Run("--frames", "3", "--fixed-step", "0.01", "--size", "96x64", "--screenshot", shot, "--strict");

        // Comparing the two as a pair puts the error text into the failure message when the exit
        // code is wrong.
        Assert.Equal((ExitCode.Done, ""), (code, error.ToString()));
        using var image = SKBitmap.Decode(shot);
        Assert.Equal((96, 64), (image.Width, image.Height));
        Assert.Equal(new SKColor(255, 128, 0), image.GetPixel(48, 32));
        Assert.True(Directory.Exists(package.DataFolder));
    }

    [GraphicsFact]
    public void Takes_the_window_size_from_the_settings_and_an_overlay()
    {
        File.WriteAllText(Path.Combine(package.Folder, "settings.json"),
            """{ "window": { "width": 40, "height": 30, "clearColor": [0, 0, 1] } }""");
        // The overlay sets the height alone, so the 40x20 blue picture shows that it merges into
        // the window object key by key: the width and the clear colour survive.
        var overlay = package.Write("over.json", """{ "window": { "height": 20 } }""");
        var shot = package.PathOf("last.png");

        var code = Run("--frames", "1", "--settings", overlay, "--screenshot", shot);

        Assert.Equal(ExitCode.Done, code);
        using var image = SKBitmap.Decode(shot);
        Assert.Equal((40, 20, SKColors.Blue), (image.Width, image.Height, image.GetPixel(0, 0)));
    }

    /// <summary>
    /// One bad side drops both: -5 by 30 gives 1280x720, not 1280x30.
    /// </summary>
    [GraphicsTheory]
    [InlineData("""{ "clearColor": "red" }""", 1280, 720)]
    [InlineData("""{ "width": -5, "height": 30 }""", 1280, 720)]
    [InlineData("""{ "width": "wide" }""", 1280, 720)]
    public void A_bad_window_setting_is_logged_its_default_used_and_strict_fails_the_run(
        string window, int width, int height)
    {
        File.WriteAllText(Path.Combine(package.Folder, "settings.json"), $$"""{ "window": {{window}} }""");
        var shot = package.PathOf("last.png");
        using var log = new LogCapture();

        // The picture comes from this run, as the second one names no screenshot; only --strict
        // turns the logged error into a failing exit code.
        Assert.Equal(ExitCode.Done, Run("--frames", "1", "--screenshot", shot));
        Assert.Equal(ExitCode.Errors, Run("--frames", "1", "--strict"));

        Assert.StartsWith("settings: window.", log.OfKind(LogKind.Error).First().Text);
        Assert.Contains("an error was logged, and --strict was given", error.ToString());
        using var image = SKBitmap.Decode(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
    }

    [GraphicsFact]
    public void Settings_read_ahead_serve_only_the_package_that_the_command_line_names()
    {
        using var guessed = new TestPackage("""{ "window": { "clearColor": [0, 0, 1] } }""");
        var shot = package.PathOf("last.png");

        // The other package clears to blue, so a blue pixel below would mean that its settings had
        // leaked into this run.
        GamePackage.ReadAhead(guessed.Folder);
        var code = Run("--frames", "1", "--size", "8x8", "--screenshot", shot);

        Assert.Equal(ExitCode.Done, code);
        using var image = SKBitmap.Decode(shot);
        Assert.Equal(new SKColor(255, 128, 0), image.GetPixel(4, 4));
    }

    [Fact]
    public void A_malformed_settings_file_read_ahead_fails_the_run_as_a_plain_read_does()
    {
        File.WriteAllText(Path.Combine(package.Folder, "settings.json"), """{ "window": """);

        // Nothing may be thrown here: the broken file has to surface through the exit code and
        // message of the run.
        GamePackage.ReadAhead(package.Folder);
        var code = Run("--frames", "1");

        Assert.Equal(ExitCode.Package, code);
        Assert.Contains("settings.json: not valid JSON at line 1", error.ToString());
    }

    private int Run(params string[] options) =>
        CorvaneCli.Invoke(["run", package.Folder, "--headless", "--data", package.DataFolder, .. options], output, error);
}
