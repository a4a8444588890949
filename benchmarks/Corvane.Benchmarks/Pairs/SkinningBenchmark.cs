using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Hosting;
using Corvane.Engine.Scenes;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// Posing a mesh of 10,000 vertices with normals, each pulled by four of 30 bones, against carrying the same
/// positions and normals through one matrix: the floor of moving them at all. Skinning blends four matrices a vertex
/// first, which is what the bar allows for; it must allocate nothing, as it runs every frame.
/// </summary>
[Bar(6.0)]
public class SkinningBenchmark
{
    private const int VertexCount = 10_000;
    private const int BoneCount = 30;

    private readonly Vector3[] positions = new Vector3[VertexCount];
    private readonly Vector3[] normals = new Vector3[VertexCount];
    private readonly Vector3[] movedPositions = new Vector3[VertexCount];
    private readonly Vector3[] movedNormals = new Vector3[VertexCount];
    private EngineHost? host;
    private SkinnedMeshRenderer? skin;
    private Mesh? mesh;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(30);
        var weights = new BoneWeight[VertexCount];
        for (var i = 0; i < VertexCount; i++)
        {
            positions[i] = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
            normals[i] = Vector3.Normalize(positions[i] - new Vector3(0.5f));
            weights[i] = new BoneWeight
            {
                BoneIndex0 = random.Next(BoneCount),
                Weight0 = 0.4f,
                BoneIndex1 = random.Next(BoneCount),
                Weight1 = 0.3f,
                BoneIndex2 = random.Next(BoneCount),
                Weight2 = 0.2f,
                BoneIndex3 = random.Next(BoneCount),
                Weight3 = 0.1f,
            };
        }

        host = new EngineHost(new EngineOptions { FixedFrameStep = 1f / 60f });
        mesh = new Mesh("Body") { Vertices = positions, Normals = normals, BoneWeights = weights };
        mesh.BindPoses = [.. Enumerable.Repeat(Matrix4x4.Identity, BoneCount)];
        skin = new SceneObject("Skin").Add<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        var bones = new Transform?[BoneCount];
        for (var i = 0; i < BoneCount; i++)
        {
            bones[i] = new SceneObject($"Bone {i}").Transform;
            bones[i]!.Position = new Vector3(i * 0.01f, 0, 0);
        }

        skin.Bones = bones;
        skin.Skin(mesh);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public Vector3 OneMatrix()
    {
        var matrix = Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(1, 2, 3);
        for (var i = 0; i < VertexCount; i++)
        {
            movedPositions[i] = Vector3.Transform(positions[i], matrix);
            movedNormals[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], matrix));
        }

        return movedPositions[VertexCount - 1];
    }

    [Benchmark]
    [AllocatesNothing]
    public Mesh FourBones()
    {
        skin!.Skin(mesh!);
        return mesh!;
    }
}
