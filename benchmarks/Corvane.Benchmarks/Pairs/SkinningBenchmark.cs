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
/// <para>
/// The pair times itself, one call of each side after the other, and compares the fastest tenth of each side's
/// calls. The baseline is a short loop bound by the core's arithmetic throughput, and on this machine that throughput
/// halves for spells of a tenth of a second and more while other work shares the core; our loop waits on its loads
/// and blends and hardly notices. Timed in runs of their own, as the other pairs are, one side's spells and not the
/// other's would set the ratio, which then swung from 2.2 to 7.4 between runs of one build.
/// </para>
/// </summary>
[Bar(6.0)]
internal sealed class SkinningBenchmark : IMeasuredPair
{
    private const int VertexCount = 10_000;
    private const int BoneCount = 30;
    private const int WarmCalls = 2_000;
    private const int TimedCalls = 4_000;
    private const int QuickTimedCalls = 500;

    private readonly Vector3[] positions = new Vector3[VertexCount];
    private readonly Vector3[] normals = new Vector3[VertexCount];
    private readonly Vector3[] movedPositions = new Vector3[VertexCount];
    private readonly Vector3[] movedNormals = new Vector3[VertexCount];
    private SkinnedMeshRenderer? skin;
    private Mesh? mesh;

    public IEnumerable<Verdict> Measure(MeasureOptions options)
    {
        using var host = new EngineHost(new EngineOptions { FixedFrameStep = 1f / 60f });
        Setup();
        var calls = options.Quick ? QuickTimedCalls : TimedCalls;
        var result = AlternatingRounds.Run(OneMatrix, FourBones, WarmCalls, calls);
        Console.WriteLine($"bench: {calls} calls a side; medians {result.OursMedian / 1e3:0.0} us and " +
                          $"{result.BaselineMedian / 1e3:0.0} us");
        yield return result.VerdictOf(typeof(SkinningBenchmark), nameof(FourBones));
    }

    private void Setup()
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
    }

    private void OneMatrix()
    {
        var matrix = Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(1, 2, 3);
        for (var i = 0; i < VertexCount; i++)
        {
            movedPositions[i] = Vector3.Transform(positions[i], matrix);
            movedNormals[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], matrix));
        }
    }

    private void FourBones() => skin!.Skin(mesh!);
}
