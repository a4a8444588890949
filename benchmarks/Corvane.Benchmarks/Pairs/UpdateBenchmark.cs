using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Hosting;
using Corvane.Engine.Scenes;
using Corvane.Engine.Timing;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A whole engine frame with 10,000 objects, each moving its transform in its update hook, against a bare loop of
/// virtual calls that moves 10,000 positions by the same amount: the floor of any per-object update. The frame also
/// carries 10,000 components without hooks, which must cost nothing, and it must allocate nothing.
/// </summary>
[Bar(4.0)]
public class UpdateBenchmark
{
    private const int Count = 10_000;
    private const float Step = 1f / 60f;

    private EngineHost? host;
    private Mover[] movers = [];

    [GlobalSetup(Target = nameof(VirtualCalls))]
    public void SetUpMovers()
    {
        movers = new Mover[Count];
        for (var i = 0; i < Count; i++)
            movers[i] = new PlainMover { Velocity = new Vector3(i % 7, 1, 0) };
    }

    [GlobalSetup(Target = nameof(EngineFrame))]
    public void SetUpEngine()
    {
        host = new EngineHost(new EngineOptions { FixedFrameStep = Step });
        for (var i = 0; i < Count; i++)
        {
            var moving = new SceneObject($"Mover {i}");
            moving.Add<MovingComponent>().Velocity = new Vector3(i % 7, 1, 0);
            new SceneObject($"Still {i}").Add<StillComponent>();
        }

        // The first frame starts every component; what is measured is the steady frame after it.
        host.RunFrame();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        host?.Dispose();
        host = null;
    }

    [Benchmark(Baseline = true)]
    public float VirtualCalls()
    {
        var sum = 0f;
        foreach (var mover in movers)
            sum += mover.Step(Step);
        return sum;
    }

    [Benchmark]
    [AllocatesNothing]
    public void EngineFrame() => host!.RunFrame();

    private abstract class Mover
    {
        public abstract float Step(float delta);
    }

    private sealed class PlainMover : Mover
    {
        private Vector3 position;

        public Vector3 Velocity;

        public override float Step(float delta)
        {
            position += Velocity * delta;
            return position.X;
        }
    }

    private sealed class MovingComponent : Component
    {
        public Vector3 Velocity;

        protected override void OnUpdate() => Transform.LocalPosition += Velocity * Time.Delta;
    }

    private sealed class StillComponent : Component;
}
