using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Scenes;
using Corvane.Runtime.Render.PostProcessing.Effects;
using Corvane.Runtime.Render.PostProcessing.Layer;
using Corvane.Runtime.Render.PostProcessing.Profiles;
using Corvane.Runtime.Render.PostProcessing.Volumes;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A rendered frame of a small lit scene through the whole post-processing stack (the volume blend, depth of field,
/// a four-level bloom, colour grading baked every frame, the wave and the final pass), against the same frame with a
/// plain copy as its only image effect. Both wait for the GPU, at 640 x 360, headless. The stack re-records its
/// buffer every frame, so it must allocate nothing.
/// </summary>
[Bar(12.0)]
public class PostBenchmark : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;
    private const int WarmUpFrames = 30;

    private HeadlessScreen? screen;

    [GlobalSetup(Target = nameof(PlainFrame))]
    public void SetUpPlain() => Open(post: false);

    [GlobalSetup(Target = nameof(PostProcessedFrame))]
    public void SetUpPost() => Open(post: true);

    [GlobalCleanup]
    public void Dispose()
    {
        screen?.Dispose();
        screen = null;
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true)]
    public void PlainFrame() => Frame();

    [Benchmark]
    [AllocatesNothing]
    public void PostProcessedFrame() => Frame();

    private void Frame() => screen!.RunFrame();

    private void Open(bool post)
    {
        screen = new HeadlessScreen(Width, Height);
        screen.StartEngine();
        var (camera, _) = BuildScene();
        if (post)
            AddStack(camera);
        else
            camera.AddCommandBuffer(CameraEvent.BeforeImageEffects, new CommandBuffer());
        for (var i = 0; i < WarmUpFrames; i++)
            Frame();
    }

    /// <summary>The scene that the post-processing pairs draw: a camera, a sun and 40 lit cubes in rows.</summary>
    internal static (Camera Camera, Transform Sun) BuildScene()
    {
        var camera = new SceneObject("Main Camera").Add<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -8f);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.2f, 0f);
        var sun = new SceneObject("Sun");
        sun.Add<Engine.Graphics.Lighting.Light>();
        var mesh = PrimitiveMeshes.Cube();
        var material = new Material(Shader.Find("Corvane/Lit")!) { Color = new Color(0.9f, 0.8f, 0.6f) };
        for (var i = 0; i < 40; i++)
        {
            var item = new SceneObject($"Cube {i}");
            item.Transform.Position = new Vector3(i % 8 - 4f, 0f, i / 8 * 6f);
            item.Add<MeshFilter>().SharedMesh = mesh;
            item.Add<MeshRenderer>().SharedMaterial = material;
        }

        return (camera, sun.Transform);
    }

    private static void AddStack(Camera camera)
    {
        var layer = camera.SceneObject.Add<QvPostProcessLayer>();
        layer.volumeLayer = LayerMask.Everything;
        var bloom = DataAsset.Create<QvBloom>();
        bloom.enabled.Override(true);
        bloom.diffusion.Override(3);
        bloom.threshold.Override(0.7f);
        var grading = DataAsset.Create<QvColorGrading>();
        grading.enabled.Override(true);
        grading.saturation.Override(20f);
        var focus = DataAsset.Create<QvDepthOfField>();
        focus.enabled.Override(true);
        var wave = DataAsset.Create<QvWave>();
        wave.enabled.Override(true);
        wave.waveStrength.Override(0.5f);
        var profile = DataAsset.Create<QvPostProcessProfile>();
        profile.settings.AddRange([bloom, grading, focus, wave]);
        var volume = new SceneObject("Volume").Add<QvPostProcessVolume>();
        volume.isGlobal = true;
        volume.sharedProfile = profile;
    }
}
