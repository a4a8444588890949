using System.Reflection;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Corvane.Benchmarks.Harness;

// Runs every benchmark pair, or the one named by the first argument ("frame" for FrameBenchmark), else those whose
// class name holds it, and holds each against its bar. Options after the name go to the pairs that measure
// themselves, such as --quick; --window draws the rendered pairs in a real window on the display. A pair that reads
// the process's own levels runs, beside others, in a process of its own.
var filter = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "";
var options = MeasureOptions.Parse(args);
HeadlessScreen.Windowed = args.Contains("--window");
var all = typeof(BarAttribute).Assembly.GetTypes()
    .Where(type => type.GetCustomAttribute<BarAttribute>() is not null)
    .OrderBy(type => type.Name, StringComparer.Ordinal)
    .ToArray();
var named = all.Where(type => type.Name.Equals(filter + "Benchmark", StringComparison.OrdinalIgnoreCase)).ToArray();
var pairs = named.Length > 0
    ? named
    : all.Where(type => type.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)).ToArray();

if (pairs.Length == 0)
{
    Console.Error.WriteLine($"bench: no benchmark's name holds '{filter}'");
    return 2;
}

// A short job: the figures are ratios within one run, so a few iterations tell enough. In process, no project is
// generated and built per benchmark, which keeps the whole suite to minutes.
var job = Job.Default
    .WithToolchain(InProcessEmitToolchain.Instance)
    .WithLaunchCount(1)
    .WithWarmupCount(3)
    .WithIterationCount(8);
var config = ManualConfig.CreateEmpty()
    .AddJob(job)
    .AddDiagnoser(MemoryDiagnoser.Default)
    .AddLogger(NullLogger.Instance)
    .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "corvane-benchmarks"));

var verdicts = new List<Verdict>();
foreach (var pair in pairs)
{
    Console.WriteLine($"bench: running {pair.Name}");
    if (pairs.Length > 1 && OwnProcess.Wanted(pair))
    {
        verdicts.AddRange(OwnProcess.Run(pair, args.Where(static a => a.StartsWith("--", StringComparison.Ordinal))));
        continue;
    }

    if (pair.IsAssignableTo(typeof(IMeasuredPair)))
    {
        verdicts.AddRange(((IMeasuredPair)Activator.CreateInstance(pair)!).Measure(options));
        continue;
    }

    var summary = BenchmarkRunner.Run(pair, config);
    verdicts.AddRange(Verdict.Of(summary, pair, pair.GetCustomAttribute<BarAttribute>()!.Ratio));
}

Console.WriteLine();
Console.WriteLine(Verdict.Header);
foreach (var verdict in verdicts)
    Console.WriteLine(verdict);

OwnProcess.Report(args, verdicts);
var missed = verdicts.Count(v => !v.Passed);
Console.WriteLine(missed == 0
    ? $"bench: all {verdicts.Count} within their bars"
    : $"bench: {missed} of {verdicts.Count} missed their bars");
return missed == 0 ? 0 : 1;
