using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine;
using Corvane.Engine.Hosting;
using Corvane.Engine.Scenes;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// Copying a 50-object template, as spawning a monster or a panel does, against building the same objects by hand.
/// The copy also finds each component's description, maps every original to its copy and remaps references, so it
/// may cost up to twice the hand-built hierarchy. Each copy is destroyed again, as pools do with their spares.
/// </summary>
[Bar(2.0)]
public class SpawnBenchmark
{
    private const int Objects = 50;

    private EngineHost? host;
    private SceneObject template = null!;

    [GlobalSetup]
    public void SetUp()
    {
        host = new EngineHost(new EngineOptions { FixedFrameStep = 1f / 60f });
        template = SceneObject.CreateTemplate("Monster");
        Fill(template, i => SceneObject.CreateTemplate("Part" + i));
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        host?.Dispose();
        host = null;
    }

    [Benchmark(Baseline = true)]
    public void ByHand()
    {
        var root = new SceneObject("Monster");
        Fill(root, i => new SceneObject("Part" + i));
        EngineObject.DestroyImmediate(root);
    }

    [Benchmark]
    public void FromTemplate() => EngineObject.DestroyImmediate(EngineObject.Instantiate(template));

    /// <summary>A root and 49 parts below it, each with a component that points at the root.</summary>
    internal static void Fill(SceneObject root, Func<int, SceneObject> make)
    {
        Set(root.Add<Spawnling>(), root, 0);
        for (var i = 1; i < Objects; i++)
        {
            var part = make(i);
            part.Transform.SetParent(root.Transform, keepWorldPose: false);
            part.Transform.LocalPosition = new Vector3(i, 0, 0);
            Set(part.Add<Spawnling>(), root, i);
        }
    }

    private static void Set(Spawnling spawnling, SceneObject root, int index)
    {
        spawnling.Health = 100 + index;
        spawnling.Speed = 2.5f;
        spawnling.Offset = new Vector3(0, index, 0);
        spawnling.Leader = root;
    }
}

/// <summary>A part of a spawned monster: a few stored values and a reference to the monster's root.</summary>
internal sealed class Spawnling : Component
{
    [Stored] public int Health { get; set; }

    [Stored] public float Speed { get; set; }

    [Stored] public Vector3 Offset { get; set; }

    [Stored] public SceneObject? Leader { get; set; }
}
