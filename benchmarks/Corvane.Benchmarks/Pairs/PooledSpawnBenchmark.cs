using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Scenes;
using Corvane.Runtime.Content.Pools;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// Spawning the 50-object monster of <see cref="SpawnBenchmark"/> from the instance pool and freeing it again,
/// against copying the template and destroying the copy. Once warm, a pooled spawn takes the parked instance back,
/// so it must cost at most a tenth of a copy and allocate nothing.
/// </summary>
[Bar(0.1)]
public class PooledSpawnBenchmark
{
    private EngineHost? host;
    private SceneObject template = null!;
    private Transform parent = null!;

    [GlobalSetup]
    public void SetUp()
    {
        host = new EngineHost(new EngineOptions { FixedFrameStep = 1f / 60f });
        template = SceneObject.CreateTemplate("Monster");
        SpawnBenchmark.Fill(template, i => SceneObject.CreateTemplate("Part" + i));
        parent = new SceneObject("Arena").Transform;

        // The first spawn copies; every later one reuses the parked copy.
        SpawnAndFree();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        host?.Dispose();
        host = null;
    }

    [Benchmark(Baseline = true)]
    public void Copy() => EngineObject.DestroyImmediate(EngineObject.Instantiate(template, parent));

    [Benchmark]
    [AllocatesNothing]
    public void SpawnAndFree() => GameObjectPool.Instance.Free(GameObjectPool.Instance.Spawn(template, parent), destroy: false);
}
