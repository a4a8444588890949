/*
 * Turns a benchmark pair's measurements into pass-or-miss rows of a text table. Of walks a
 * BenchmarkDotNet summary and yields one record per non-baseline report; a caller with figures of
 * its own can construct a record directly and name their unit. Ratio and Passed are worked out
 * from the stored figures at each read, and ToString prints them in the column widths that Header
 * sets.
 */
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Reports;

namespace Corvane.Benchmarks.Harness;

/// <summary>One method of a pair held against its baseline and its bar.</summary>
internal sealed record Verdict(
    string Name,
    double? Ours,
    double? Baseline,
    double Bar,
    bool AllocationChecked,
    long? BytesPerOperation,
    VerdictUnit Unit = VerdictUnit.Time)
{
    /// <summary>
    /// Null when either figure is missing or the baseline is not above zero, which avoids dividing
    /// by zero. Ours 3 against baseline 2 gives 1.5.
    /// </summary>
    public double? Ratio => Ours is { } ours && Baseline is > 0 ? ours / Baseline : null;

    /// <summary>
    /// A ratio equal to the bar passes, and a null ratio misses. When allocation is checked, an
    /// unknown byte count also misses, because null is not equal to 0.
    /// </summary>
    public bool Passed => Ratio is { } ratio && ratio <= Bar && (!AllocationChecked || BytesPerOperation == 0);

    /// <summary>The verdicts of a pair's summary: one for each method beside the baseline.</summary>
    public static IEnumerable<Verdict> Of(Summary summary, Type pair, double bar)
    {
        // Without a baseline report this stays null, so the verdicts are still yielded but have no
        // ratio and miss.
        var baseline = summary.Reports.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Baseline);
        foreach (var report in summary.Reports.Where(r => !r.BenchmarkCase.Descriptor.Baseline))
        {
            var method = report.BenchmarkCase.Descriptor.WorkloadMethod;
            var checkedAllocation = method.GetCustomAttribute<AllocatesNothingAttribute>() is not null;
            yield return new Verdict(
                $"{pair.Name}.{method.Name}",
                report.ResultStatistics?.Mean,
                baseline?.ResultStatistics?.Mean,
                bar,
                checkedAllocation,
                checkedAllocation
                    ? AllocationCount.PerCall(pair, method)
                    : report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase));
        }
    }

    public static string Header =>
        $"{"benchmark",-40} {"ours",10} {"baseline",10} {"ratio",6} {"bar",6}  {"verdict",-7}  allocated";

    public override string ToString()
    {
        var verdict = Passed ? "PASS" : "MISS";
        var bytes = BytesPerOperation?.ToString(CultureInfo.InvariantCulture) ?? "?";
        var allocation = AllocationChecked ? $"{bytes} B/op" : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"{Name,-40} {Figure(Ours),10} {Figure(Baseline),10} {Ratio,6:0.00} {Bar,6:0.00}  {verdict,-7}  {allocation}");
    }

    private string Figure(double? value) => value is null ? "no result" : Unit switch
    {
        VerdictUnit.Count => string.Create(CultureInfo.InvariantCulture, $"{value:0}"),
        VerdictUnit.Bytes => string.Create(CultureInfo.InvariantCulture, $"{value / 1024:0.0} kB"),
        _ => Time(value),
    };

    /// <summary>
    /// Picks the unit by size: 1500 prints as "1.50 us" and 2000000 as "2.00 ms".
    /// </summary>
    private static string Time(double? nanoseconds) => nanoseconds switch
    {
        null => "no result",
        < 1e3 => string.Create(CultureInfo.InvariantCulture, $"{nanoseconds:0.0} ns"),
        < 1e6 => string.Create(CultureInfo.InvariantCulture, $"{nanoseconds / 1e3:0.00} us"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{nanoseconds / 1e6:0.00} ms"),
    };
}

/// <summary>What a verdict's two figures count: nanoseconds, things, or bytes.</summary>
internal enum VerdictUnit
{
    Time,
    Count,
    Bytes,
}
