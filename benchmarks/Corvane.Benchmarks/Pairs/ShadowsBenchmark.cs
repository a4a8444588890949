using Corvane.Benchmarks.Harness;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// The frame of <see cref="CrowdBenchmark"/> with its sun casting hard shadows in two cascades of 2048 texels over the
/// whole crowd, against the same frame with shadows switched off in the quality settings: what the shadow map costs.
/// <para>
/// The pair times itself in alternating rounds (<see cref="AlternatingRounds"/>) on one engine, shadows switched off
/// before each baseline frame and on again before each of ours. Most of either frame is the software rasteriser's
/// threads, which other work on the machine slows in spells; timed in runs of their own one after the other, the
/// sides met different spells, and runs of one build gave from 1.62 to 2.23.
/// </para>
/// </summary>
[Bar(2)]
internal sealed class ShadowsBenchmark : CrowdPair, IMeasuredPair
{
    private const int WarmRounds = 30;
    private const int Rounds = 400;
    private const int QuickRounds = 40;

    public IEnumerable<Verdict> Measure(MeasureOptions options)
    {
        try
        {
            OpenEngine(instanced: false, shadows: true);
            var result = AlternatingRounds.Run(RunEngineFrame, RunEngineFrame, WarmRounds,
                options.Quick ? QuickRounds : Rounds, SwitchOff, SwitchOn);
            Console.WriteLine(
                $"bench: medians {result.OursMedian / 1e6:0.00} ms and {result.BaselineMedian / 1e6:0.00} ms");
            return [result.VerdictOf(typeof(ShadowsBenchmark), "ShadowsFrame")];
        }
        finally
        {
            Dispose();
        }
    }

    private static void SwitchOff() => QualitySettings.Shadows = ShadowQuality.Disable;

    private static void SwitchOn() => QualitySettings.Shadows = ShadowQuality.All;
}
