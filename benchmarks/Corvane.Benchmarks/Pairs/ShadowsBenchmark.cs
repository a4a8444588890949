using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// The frame of <see cref="CrowdBenchmark"/> with its sun casting hard shadows in two cascades of 2048 texels over the
/// whole crowd, against the same frame with shadows switched off in the quality settings: what the shadow map costs.
/// </summary>
[Bar(2)]
public class ShadowsBenchmark : CrowdPair
{
    [GlobalSetup(Target = nameof(ShadowsOffFrame))]
    public void SetUpOff() => OpenEngine(instanced: false, shadows: false);

    [GlobalSetup(Target = nameof(ShadowsFrame))]
    public void SetUpShadows() => OpenEngine(instanced: false, shadows: true);

    [Benchmark(Baseline = true)]
    public void ShadowsOffFrame() => RunEngineFrame();

    [Benchmark]
    [AllocatesNothing]
    public void ShadowsFrame() => RunEngineFrame();
}
