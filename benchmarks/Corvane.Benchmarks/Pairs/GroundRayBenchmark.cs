using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Hosting;
using Corvane.Engine.Physics;
using Corvane.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A ground ray as actors cast it: from 10,000 units up, straight down, unbounded, masked, into a buffer of 8 hits, on
/// an 80,000-triangle terrain. The baseline is the physics library's own nearest-hit ray on the same triangles, with
/// no mask, no buffer and no precise hit point. Ours must allocate nothing.
/// </summary>
[Bar(1.5)]
public class GroundRayBenchmark
{
    private const int Cells = 200;
    private const float CellSize = 2f;
    private const int Spots = 4096;

    private readonly RaycastHit[] hits = new RaycastHit[8];
    private readonly Vector3[] origins = new Vector3[Spots];
    private EngineHost? host;
    private Jitter2.World? world;
    private int next;

    [GlobalSetup]
    public void SetUp()
    {
        var random = new Random(11);
        for (var i = 0; i < Spots; i++)
        {
            var x = (float)random.NextDouble() * Cells * CellSize;
            var z = (float)random.NextDouble() * Cells * CellSize;
            origins[i] = new Vector3(x, 10_000f, z);
        }

        var (vertices, triangles) = Terrain();

        host = new EngineHost(new EngineOptions());
        var ground = new SceneObject("Ground") { Layer = 8 };
        ground.Add<MeshCollider>().SharedMesh = new Mesh("Terrain") { Vertices = vertices, Triangles = triangles };
        host.RunFrame();

        world = new Jitter2.World();
        var jitterVertices = vertices.Select(v => new JVector(v.X, v.Y, v.Z)).ToArray();
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(jitterVertices, triangles, true)),
            MassInertiaUpdateMode.Preserve);
        world.Step(0.02f, false);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        host?.Dispose();
        world?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public float LibraryRay()
    {
        var origin = origins[next++ & (Spots - 1)];
        world!.DynamicTree.RayCast(new JVector(origin.X, origin.Y, origin.Z), new JVector(0, -1, 0), null, null,
            out IDynamicTreeProxy? _, out var _, out var lambda);
        return lambda;
    }

    [Benchmark]
    [AllocatesNothing]
    public float MaskedGroundRay()
    {
        var origin = origins[next++ & (Spots - 1)];
        var count = PhysicsSystem.RaycastNonAlloc(origin, -Vector3.UnitY, hits, float.PositiveInfinity, 1 << 8);
        return count > 0 ? hits[0].Point.Y : float.NegativeInfinity;
    }

    /// <summary>The height of the rolling ground at a world point, as its vertices sample it.</summary>
    internal static float TerrainHeight(float x, float z) =>
        30f * MathF.Sin(x / CellSize * 0.11f) * MathF.Cos(z / CellSize * 0.07f);

    /// <summary>Rolling ground of 200 x 200 cells, two triangles each, facing up.</summary>
    internal static (Vector3[] Vertices, int[] Triangles) Terrain()
    {
        var n = Cells + 1;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                vertices[z * n + x] = new Vector3(x * CellSize, TerrainHeight(x * CellSize, z * CellSize), z * CellSize);
            }
        }

        var triangles = new List<int>(Cells * Cells * 6);
        for (var z = 0; z < Cells; z++)
        {
            for (var x = 0; x < Cells; x++)
            {
                var a = z * n + x;
                triangles.AddRange([a, a + n, a + 1, a + 1, a + n, a + n + 1]);
            }
        }

        return (vertices, [.. triangles]);
    }
}
