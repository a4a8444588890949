using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Scenes;
using Corvane.Runtime.Render.Optimisation;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A whole rendered frame of a scene's 2,000 static low-poly props (cubes and quads in four lit materials, all in
/// view, no instancing, no distance table, no "Hero light" or "Lights"), as loaded against after the scene optimiser
/// has combined them. The combined frame must be faster, with at least five times fewer draws and the same picture,
/// which its setup checks. Both wait for the GPU to finish, at 1280 x 720, headless. Combining trades draws for
/// vertices read from one large buffer, so it pays for small props; props of hundreds of vertices each gain less.
/// </summary>
[Bar(0.8)]
public class SceneryBenchmark : IDisposable
{
    private const int Columns = 50;
    private const int Rows = 40;
    private const int Count = Columns * Rows;
    private const int Kinds = 4;
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmUpFrames = 60;

    private HeadlessScreen? screen;

    [GlobalSetup(Target = nameof(LooseProps))]
    public void SetUpLoose() => Open();

    [GlobalSetup(Target = nameof(CombinedProps))]
    public void SetUpCombined()
    {
        Open();
        var loose = Frame();
        var looseDraws = screen!.Renderer!.DrawCalls;
        SceneOptimizeMgr.StaticBatch();
        var combined = Frame();
        var combinedDraws = screen.Renderer.DrawCalls;
        if (combinedDraws * 5 > looseDraws)
            throw new InvalidOperationException($"Combining drew {combinedDraws} calls against {looseDraws}.");
        if (Differing(loose, combined) is var differing and > 0)
            throw new InvalidOperationException($"The combined props draw another picture: {differing} pixels differ.");
        Settle();
    }

    [Benchmark(Baseline = true)]
    public void LooseProps() => RunFrame();

    [Benchmark]
    [AllocatesNothing]
    public void CombinedProps() => RunFrame();

    [GlobalCleanup]
    public void Dispose()
    {
        screen?.Dispose();
        screen = null;
        GC.SuppressFinalize(this);
    }

    private void Open()
    {
        screen = new HeadlessScreen(Width, Height);
        screen.StartEngine();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -45f);
        camera.FarClipPlane = 200f;
        var sun = new SceneObject("Sun").Add<Light>();
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.7f, 0f);

        var main = new SceneObject(SceneOptimize.RootName);
        main.Add<SceneOptimize>();
        var models = new SceneObject("Models");
        models.Transform.SetParent(main.Transform);
        Mesh[] meshes = [PrimitiveMeshes.Cube(), PrimitiveMeshes.Quad(), PrimitiveMeshes.Cube(), PrimitiveMeshes.Quad()];
        var materials = new Material[Kinds];
        for (var i = 0; i < Kinds; i++)
            materials[i] = new Material(Shader.Find("Corvane/Lit")!) { Color = new Color(0.4f + 0.15f * i, 0.8f - 0.15f * i, 0.5f) };
        for (var i = 0; i < Count; i++)
        {
            var prop = new SceneObject($"Prop {i}");
            prop.Transform.SetParent(models.Transform);
            prop.Transform.Position = new Vector3((i % Columns - Columns / 2f) * 1.2f, (i / Columns - Rows / 2f) * 1.2f, 0f);
            prop.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.1f, i * 0.05f, 0f);
            prop.Transform.LocalScale = new Vector3(0.8f);
            prop.Add<MeshFilter>().SharedMesh = meshes[i % Kinds];
            prop.Add<MeshRenderer>().SharedMaterial = materials[i / (Count / Kinds)];
        }

        for (var i = 0; i < WarmUpFrames; i++)
            RunFrame();
        Settle();
    }

    /// <summary>The garbage of the setup is collected now, so that none of it falls into the measured frames.</summary>
    private void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (var i = 0; i < 3; i++)
            RunFrame();
    }

    /// <summary>Runs a frame and gives its picture, read before it is shown.</summary>
    private byte[] Frame()
    {
        var pixels = Array.Empty<byte>();
        var host = screen!.Host!;
        using (host.AddSystem(FramePhase.EndOfFrame, () => pixels = screen.Device.ReadBackBuffer()))
            host.RunFrame();
        return pixels;
    }

    /// <summary>Pixels whose channels differ by more than a step of rounding.</summary>
    private static int Differing(byte[] a, byte[] b)
    {
        var differing = 0;
        for (var i = 0; i + 3 < a.Length && i + 3 < b.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) > 1 || Math.Abs(a[i + 1] - b[i + 1]) > 1 || Math.Abs(a[i + 2] - b[i + 2]) > 1)
                differing++;
        }

        return differing + Math.Abs(a.Length - b.Length);
    }

    private void RunFrame() => screen!.RunFrame();
}
