using Corvane.Benchmarks.Harness;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Hosting;
using Corvane.Engine.Scenes;
using Corvane.Runtime.DevTools.Memory;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// One periodic cycle of the memory census, six steps of <see cref="TextureWindow.Update"/> with the wait between
/// cycles skipped, over 2,000 textures, 2,000 meshes, 200 shaders, 500 materials, 50 bundles and 10,000 scene objects.
/// The baseline is a bare loop over arrays of the same objects that applies the same estimates and reads the PSS the
/// plain way. Ours finds the objects itself through the engine's registry, one kind a step, and must allocate nothing.
/// <para>
/// The pair times itself in alternating rounds (<see cref="AlternatingRounds"/>). Both sides read the PSS, which takes
/// the kernel about as long as the rest of a cycle and longer the more the process has mapped; timed in runs of their
/// own one after the other, the sides met the process in different states, and three runs of one build gave 0.99,
/// 1.33 and 3.12.
/// </para>
/// </summary>
[Bar(2.0)]
internal sealed class CensusBenchmark : IMeasuredPair
{
    private const int WarmRounds = 50;
    private const int Rounds = 1_000;
    private const int QuickRounds = 100;

    private const int Textures = 2_000;
    private const int Meshes = 2_000;
    private const int Shaders = 200;
    private const int Materials = 500;
    private const int Bundles = 50;
    private const int SceneObjects = 10_000;

    private static readonly TextureFormat[] formats =
        [TextureFormat.Rgba32, TextureFormat.Etc2Rgba8, TextureFormat.Astc6x6, TextureFormat.DXT1, TextureFormat.Rgb565];

    private readonly List<BoneWeight> weights = [];
    private Texture2D[] textures = [];
    private Mesh[] meshes = [];
    private Shader[] shaders = [];
    private Material[] materials = [];
    private Bundle[] bundles = [];
    private SceneObject[] objects = [];
    private EngineHost? host;

    public IEnumerable<Verdict> Measure(MeasureOptions options)
    {
        SetUp();
        try
        {
            var result = AlternatingRounds.Run(() => BareCycle(), () => CensusCycle(), WarmRounds,
                options.Quick ? QuickRounds : Rounds);
            return [result.VerdictOf(typeof(CensusBenchmark), nameof(CensusCycle))];
        }
        finally
        {
            CleanUp();
        }
    }

    public void SetUp()
    {
        host = new EngineHost(new EngineOptions());
        textures = [.. Enumerable.Range(0, Textures).Select(i =>
            new Texture2D(8 + i % 24, 8 + i % 16, formats[i % formats.Length], mipChain: i % 2 == 0))];
        meshes = [.. Enumerable.Range(0, Meshes).Select(MakeMesh)];
        shaders = [.. Enumerable.Range(0, Shaders).Select(i => Shader.Read(ShaderText(i), $"census{i}.shader"))];
        materials = [.. Enumerable.Range(0, Materials).Select(i => new Material(shaders[i % Shaders]))];
        bundles = [.. Enumerable.Range(0, Bundles).Select(MakeBundle)];
        objects = [.. Enumerable.Range(0, SceneObjects).Select(i => new SceneObject($"Object {i}"))];
        host.RunFrame();
        BareCycle();
        CensusCycle();
    }

    public void CleanUp()
    {
        foreach (var bundle in bundles)
            bundle.Unload(unloadAllLoadedObjects: true);
        host?.Dispose();
    }

    public long BareCycle()
    {
        long textureBytes = 0;
        foreach (var texture in textures)
        {
            var bytes = (long)(texture.Width * texture.Height * 4 * Factor(texture.Format));
            textureBytes += texture.MipCount > 1 ? bytes + bytes / 3 : bytes;
        }

        long meshBytes = 0;
        foreach (var mesh in meshes)
        {
            long bytes = mesh.VertexCount * 120;
            mesh.GetBoneWeights(weights);
            if (weights.Count > 0)
                bytes += (long)(bytes * 1.333);
            meshBytes += mesh.IndexFormat == IndexFormat.UInt16 ? bytes / 2 : bytes;
        }

        var counted = shaders.Length + materials.Length + bundles.Length + objects.Length;
        return textureBytes + meshBytes + counted + PlainPss();
    }

    public long CensusCycle()
    {
        var state = TextureWindow.State;
        state.timer = 0;
        for (var step = 0; step < 6; step++)
            TextureWindow.Update();
        return state.curTotalBytes + state.curPssBytes;
    }

    /// <summary>The "Pss:" line of the process's memory summary, in megabytes, read as a script would.</summary>
    private static long PlainPss()
    {
        foreach (var line in File.ReadLines("/proc/self/smaps_rollup"))
        {
            if (line.StartsWith("Pss:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim()) / 1024;
        }

        return -1;
    }

    private static double Factor(TextureFormat format) => format switch
    {
        TextureFormat.Etc2Rgba8 => 0.25,
        TextureFormat.Astc6x6 => 0.1125f,
        TextureFormat.DXT1 => 0.125,
        TextureFormat.Rgb565 => 0.5,
        _ => 1.0,
    };

    private static Mesh MakeMesh(int i)
    {
        var vertices = 24 + i % 200;
        var mesh = new Mesh($"Mesh {i}")
        {
            Vertices = new Vector3[vertices],
            IndexFormat = i % 3 == 0 ? IndexFormat.UInt32 : IndexFormat.UInt16,
        };
        if (i % 4 == 0)
            mesh.BoneWeights = new BoneWeight[vertices];
        return mesh;
    }

    private static Bundle MakeBundle(int i)
    {
        var writer = new BundleWriter($"census{i}");
        writer.AddText($"census{i}/note.txt", "a note"u8);
        return Bundle.LoadFromMemory(writer.ToArray())!;
    }

    private static string ShaderText(int i) => $$"""
        shader "Census/Flat{{i}}"
        pass
        glsl
        #ifdef VERTEX
        void main() { gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
        #endif
        #ifdef FRAGMENT
        void main() { corvane_FragColor = vec4(1.0); }
        #endif
        end
        """;
}
