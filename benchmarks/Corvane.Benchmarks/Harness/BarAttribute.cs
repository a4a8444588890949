namespace Corvane.Benchmarks.Harness;

/// <summary>
/// Marks a benchmark pair: a class with one baseline method (<c>[Benchmark(Baseline = true)]</c>) and our method
/// beside it. The bar is the largest ratio of our mean time to the baseline's that still passes.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class BarAttribute(double ratio) : Attribute
{
    public double Ratio { get; } = ratio;

    /// <summary>The bar of a pair's class.</summary>
    public static double Of(Type pair) =>
        ((BarAttribute)GetCustomAttribute(pair, typeof(BarAttribute))!).Ratio;
}

/// <summary>Our method of a pair must allocate nothing per operation, as per-frame code must not.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AllocatesNothingAttribute : Attribute;
