using System.Diagnostics;

namespace Corvane.Benchmarks.Games;

/// <summary>The source tree that the benchmarks run from, and the tools they run on it.</summary>
internal static class Checkout
{
    /// <summary>The folder that holds the solution, found upward from the benchmarks' own folder.</summary>
    public static string Root { get; } = FindRoot();

    public static string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Runs a tool to its end; a failure throws with what it printed.</summary>
    public static void Run(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file)
        {
            WorkingDirectory = Root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(
                $"{file} {string.Join(' ', arguments)} failed ({process.ExitCode}):\n{output.Result}{errors.Result}");
        }
    }

    /// <summary>The dotnet host that runs this process, so that tools run on the same SDK.</summary>
    public static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Corvane.slnx")))
                return folder.FullName;
        }

        throw new InvalidOperationException("The benchmarks run from inside the source tree, which holds Corvane.slnx.");
    }
}
