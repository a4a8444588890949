using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Hosting;
using Corvane.Engine.Scenes;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// An engine frame with 1,000 updating objects, against the same frame with 50,000 more objects whose components
/// override no hook. A component is on a hook's list only if it overrides the hook, so the extra objects must not
/// show in the frame's time: the bar allows only for noise.
/// </summary>
[Bar(1.15)]
public class HooklessComponentsBenchmark
{
    private const int Updating = 1_000;
    private const int Hookless = 50_000;

    private EngineHost? host;

    [GlobalSetup(Target = nameof(UpdatingOnly))]
    public void SetUpUpdating() => SetUp(0);

    [GlobalSetup(Target = nameof(WithHooklessObjects))]
    public void SetUpWithHookless() => SetUp(Hookless);

    [GlobalCleanup]
    public void CleanUp()
    {
        host?.Dispose();
        host = null;
    }

    [Benchmark(Baseline = true)]
    public void UpdatingOnly() => host!.RunFrame();

    [Benchmark]
    [AllocatesNothing]
    public void WithHooklessObjects() => host!.RunFrame();

    private void SetUp(int still)
    {
        host = new EngineHost(new EngineOptions { FixedFrameStep = 1f / 60f });
        for (var i = 0; i < Updating; i++)
            new SceneObject().Add<Counter>();
        for (var i = 0; i < still; i++)
            new SceneObject().Add<Still>();
        host.RunFrame();
    }

    private sealed class Counter : Component
    {
        public int Frames { get; private set; }

        protected override void OnUpdate() => Frames++;
    }

    private sealed class Still : Component;
}
