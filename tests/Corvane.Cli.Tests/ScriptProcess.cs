using System.Diagnostics;

namespace Corvane.Cli.Tests;

/// <summary>
/// A run of <c>corvane script</c> in a process of its own, with what it prints gathered line by line as it comes.
/// Disposing stops it, if it still runs.
/// </summary>
internal sealed class ScriptProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly List<string> output = [];
    private readonly List<string> errors = [];

    public ScriptProcess(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            RedirectStandardError = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var word in (string[])[Path.Combine(AppContext.BaseDirectory, "corvane.dll"), "script", file, .. arguments])
            start.ArgumentList.Add(word);
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) => Add(output, line.Data);
        process.ErrorDataReceived += (_, line) => Add(errors, line.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>The lines printed on standard output so far.</summary>
    public string[] Output => Lines(output);

    public string[] Errors => Lines(errors);

    /// <summary>Waits for a line on standard output that holds <paramref name="text"/>, and returns it.</summary>
    public string WaitForLine(string text)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (Array.Find(Output, line => line.Contains(text, StringComparison.Ordinal)) is { } line)
                return line;
            Assert.False(clock.Elapsed > Patience || (process.HasExited && !Output.Any(l => l.Contains(text))),
                $"no line with '{text}'; printed:\n{string.Join('\n', Output)}\n{string.Join('\n', Errors)}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Closes the process's standard input, which this side alone holds open.</summary>
    public void EndInput() => process.StandardInput.Close();

    /// <summary>Waits for the process to end by itself, and returns its exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(Patience), "the script did not end");
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Ends the process at once, as a crash or a kill would.</summary>
    public void Kill()
    {
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    private static void Add(List<string> lines, string? line)
    {
        if (line is null)
            return;
        lock (lines)
            lines.Add(line);
    }

    private static string[] Lines(List<string> lines)
    {
        lock (lines)
            return [.. lines];
    }
}
