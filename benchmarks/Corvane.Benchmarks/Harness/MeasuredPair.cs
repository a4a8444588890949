namespace Corvane.Benchmarks.Harness;

/// <summary>
/// A pair that measures itself, for what repeated calls of one method cannot show: whole processes, or a running game
/// frame by frame. It runs ours and its baseline in the same run, as the other pairs do, and gives one verdict for
/// each figure that it holds against a bar; the class's <see cref="BarAttribute"/> is the bar of its main figure.
/// </summary>
internal interface IMeasuredPair
{
    IEnumerable<Verdict> Measure(MeasureOptions options);
}

/// <summary>What the command line asks of a measured pair.</summary>
/// <param name="Quick">A short run with smaller counts, for a quick check; its figures are not the benchmark's own.</param>
internal sealed record MeasureOptions(bool Quick)
{
    public static MeasureOptions Parse(IEnumerable<string> arguments) => new(arguments.Contains("--quick"));
}
