using System.Diagnostics;

namespace Corvane.Cli.Tests;

/// <summary>
/// Starts the built <c>corvane</c> executable as a player would, in a process of its own, and reads what it wrote.
/// </summary>
internal static class GameProcess
{
    /// <summary>The dotnet host that runs this test, so the child runs on the same runtime.</summary>
    public static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>A start of <c>corvane WORDS</c>, both outputs redirected, with the video driver left to the child.</summary>
    public static ProcessStartInfo StartInfo(params string[] words)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "corvane.dll"));
        foreach (var word in words)
            start.ArgumentList.Add(word);

        // The child picks its video driver from its environment alone, not from how this test run was started.
        start.Environment.Remove("SDL_VIDEO_DRIVER");
        return start;
    }

    /// <summary>
    /// Runs <paramref name="package"/> headless as a development build at <paramref name="size"/> with a fixed step of
    /// 0.02 s, and gives its exit code, its log (standard error) and what it printed, a line each.
    /// </summary>
    public static (int Code, string[] Log, string[] Output) Run(
        string package, string dataFolder, string size, TimeSpan patience, params string[] options)
    {
        var start = StartInfo(
            ["run", package, "--data", dataFolder, "--headless", "--dev", "--size", size, "--fixed-step", "0.02", .. options]);
        using var process = Started(start);
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        var log = errors.WaitAsync(patience).GetAwaiter().GetResult();
        var printed = output.WaitAsync(patience).GetAwaiter().GetResult();
        Assert.True(process.WaitForExit(patience));
        return (process.ExitCode, Lines(log), Lines(printed));
    }

    /// <summary>
    /// Starts a child that cannot outlive the test that started it: disposing the handle stops the child, with
    /// whatever it started, if it still runs, so that a test that failed or timed out leaves no game running.
    /// </summary>
    public static OwnedProcess Started(ProcessStartInfo start) =>
        new(Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start"));

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}

/// <summary>A child process that is stopped, with its own children, when its handle is disposed.</summary>
internal sealed class OwnedProcess(Process process) : IDisposable
{
    public Process Process { get; } = process;

    public int Id => Process.Id;

    public int ExitCode => Process.ExitCode;

    public StreamReader StandardError => Process.StandardError;

    public StreamReader StandardOutput => Process.StandardOutput;

    public bool WaitForExit(TimeSpan timeout) => Process.WaitForExit(timeout);

    public void Dispose()
    {
        try
        {
            if (!Process.HasExited)
                Process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended between the look and the kill.
        }

        Process.Dispose();
    }
}
