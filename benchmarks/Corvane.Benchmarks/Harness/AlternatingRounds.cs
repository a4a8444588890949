using System.Diagnostics;

namespace Corvane.Benchmarks.Harness;

/// <summary>
/// Times two operations in alternating rounds, one call of each a round, the order swapped every round, and gives
/// each side's figure as the mean of its fastest tenth. On a shared machine a spell of load lasts many rounds, so it
/// slows both sides alike instead of one side's whole run, and the fastest tenth is the speed each keeps while it has
/// the core to itself.
/// </summary>
internal static class AlternatingRounds
{
    /// <summary>The share of each side's rounds, the fastest, that its figure is the mean of.</summary>
    public const double FastestShare = 0.1;

    /// <summary>What a run gave: each side's figure and median in nanoseconds a round, and our side's bytes a round.</summary>
    public readonly record struct Result(double Ours, double Baseline, double OursMedian, double BaselineMedian,
        long OursBytes)
    {
        /// <summary>The verdict on our side's figure, named for its pair, against the pair's bar, its bytes checked.</summary>
        public Verdict VerdictOf(Type pair, string figure) =>
            new($"{pair.Name}.{figure}", Ours, Baseline, BarAttribute.Of(pair), AllocationChecked: true, OursBytes);
    }

    /// <param name="enterBaseline">
    /// Called before each call of the baseline, untimed: what the call needs in place, such as its side's GL context.
    /// </param>
    /// <param name="enterOurs">The same for our side.</param>
    public static Result Run(Action baseline, Action ours, int warmRounds, int rounds, Action? enterBaseline = null,
        Action? enterOurs = null)
    {
        for (var i = 0; i < warmRounds; i++)
        {
            enterBaseline?.Invoke();
            baseline();
            enterOurs?.Invoke();
            ours();
        }

        var baselineTicks = new long[rounds];
        var oursTicks = new long[rounds];
        long oursBytes = 0;
        for (var i = 0; i < rounds; i++)
        {
            if (i % 2 == 0)
            {
                enterBaseline?.Invoke();
                baselineTicks[i] = Time(baseline);
                enterOurs?.Invoke();
                oursTicks[i] = Time(ours, ref oursBytes);
            }
            else
            {
                enterOurs?.Invoke();
                oursTicks[i] = Time(ours, ref oursBytes);
                enterBaseline?.Invoke();
                baselineTicks[i] = Time(baseline);
            }
        }

        return new Result(Nanoseconds(Fastest(oursTicks)), Nanoseconds(Fastest(baselineTicks)),
            Nanoseconds(Median(oursTicks)), Nanoseconds(Median(baselineTicks)), oursBytes / rounds);
    }

    private static long Time(Action call)
    {
        var start = Stopwatch.GetTimestamp();
        call();
        return Stopwatch.GetTimestamp() - start;
    }

    // Only our side's bytes are counted, read around its own call, so the baseline's are never charged to it.
    private static long Time(Action call, ref long bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ticks = Time(call);
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return ticks;
    }

    /// <summary>The mean of the fastest <see cref="FastestShare"/> of the rounds, in ticks.</summary>
    private static double Fastest(long[] ticks)
    {
        var sorted = ticks.Order().ToArray();
        var count = Math.Max(1, (int)(sorted.Length * FastestShare));
        return sorted.Take(count).Average();
    }

    private static double Median(long[] ticks) => ticks.Order().ElementAt(ticks.Length / 2);

    private static double Nanoseconds(double ticks) => ticks * 1e9 / Stopwatch.Frequency;
}
