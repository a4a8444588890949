using System.Diagnostics;
using Corvane.Benchmarks.Games;
using Corvane.Benchmarks.Harness;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// The sample's start, from process start to its first scripted frame, against a bare program that opens the same
/// window with the same OpenGL context and clears it once. Both are published ReadyToRun (the game as scripts/image.sh
/// builds it for ./run.sh, so that what is measured is what runs) and run headless, each once
/// before timing so that the disk cache is warm, and then in turns, so that a change of the machine's load falls on
/// both alike. A run is timed from just before the process is started to the line it prints: "first scripted frame N"
/// (corvane run --print-first-frame), once the frame whose scripts ran has been shown, or "cleared" from the bare
/// program once its cleared frame has been. The figure is the median of the timed runs.
/// </summary>
[Bar(2.5)]
internal sealed class StartBenchmark : IMeasuredPair
{
    private const int TimedRuns = 7;
    private const int QuickRuns = 3;
    private const string Size = "1280x720";

    private static readonly TimeSpan patience = TimeSpan.FromMinutes(2);

    public IEnumerable<Verdict> Measure(MeasureOptions options)
    {
        var published = Path.Combine(Path.GetTempPath(), $"corvane-bench-start-{Environment.ProcessId}");
        var data = SamplePackage.NewDataFolder();
        try
        {
            SamplePackage.Pack();
            var bare = Publish("benchmarks/Corvane.BareWindow/Corvane.BareWindow.csproj", published, "bare-window");
            var corvane = GameImage();
            string[] bareArguments = ["--headless", Size];
            string[] gameArguments =
            [
                "run", SamplePackage.Folder, "--headless", "--size", Size, "--data", data, "--frames", "30",
                "--print-first-frame",
            ];

            TimeToLine(bare, bareArguments, "cleared");
            TimeToLine(corvane, gameArguments, "first scripted frame");
            var runs = options.Quick ? QuickRuns : TimedRuns;
            var bareTimes = new List<double>();
            var gameTimes = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                bareTimes.Add(TimeToLine(bare, bareArguments, "cleared"));
                gameTimes.Add(TimeToLine(corvane, gameArguments, "first scripted frame"));
            }

            yield return new Verdict($"{nameof(StartBenchmark)}.FirstScriptedFrame", Median(gameTimes),
                Median(bareTimes), BarAttribute.Of(typeof(StartBenchmark)), AllocationChecked: false,
                BytesPerOperation: null);
        }
        finally
        {
            Directory.Delete(published, recursive: true);
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Publishes a program ReadyToRun into a folder of its own, and gives the path of its executable. It builds under
    /// the image's pivot, as the game's image does, so that the plain build is left as it was.
    /// </summary>
    private static string Publish(string project, string published, string name)
    {
        var folder = Path.Combine(published, name);
        Checkout.Run(Checkout.Dotnet, "publish", Checkout.PathOf(project), "-c", "Release", "-p:PublishReadyToRun=true",
            "-p:ArtifactsPivots=image", "-o", folder, "-v", "q", "-nologo");
        return Path.Combine(folder, name);
    }

    /// <summary>The game's image, built by the script that ./run.sh builds it with; nothing when it is current.</summary>
    private static string GameImage()
    {
        Checkout.Run(Checkout.PathOf("scripts/image.sh"));
        return Checkout.PathOf("artifacts/image/corvane/corvane");
    }

    /// <summary>Nanoseconds from starting the program to the line on its standard output that starts with the mark.</summary>
    private static double TimeToLine(string program, string[] arguments, string mark)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var errors = process.StandardError.ReadToEndAsync();
        double? elapsed = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (elapsed is null && line.StartsWith(mark, StringComparison.Ordinal))
                elapsed = clock.Elapsed.TotalNanoseconds;
        }

        if (!process.WaitForExit(patience))
            process.Kill();
        if (elapsed is null || process.ExitCode != 0)
        {
            throw new InvalidOperationException(
                $"{Path.GetFileName(program)} printed no '{mark}' line (exit {process.ExitCode}):\n{errors.Result}");
        }

        return elapsed.Value;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        var middle = values.Count / 2;
        return values.Count % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2;
    }
}
