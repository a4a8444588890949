using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Scenes;
using Corvane.Scripting;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A shown 1280 x 720 frame of 5,000 lit cubes in 8 materials on a square grid seen from above, each moved by a
/// script every frame, against the plainest loop that draws the same picture (<see cref="BareCrowd"/>): one uniform
/// and one draw a cube. Both show the frame and wait for the GPU to finish it; the setup checks that their pictures
/// agree.
/// </summary>
[Bar(1.25)]
public class CrowdBenchmark : CrowdPair
{
    [GlobalSetup(Target = nameof(BareLoop))]
    public void SetUpBare() => OpenBare(instanced: false);

    [GlobalSetup(Target = nameof(EngineFrame))]
    public void SetUpEngine() => OpenEngine(instanced: false);

    [Benchmark(Baseline = true)]
    public void BareLoop() => DrawBare();

    [Benchmark]
    [AllocatesNothing]
    public void EngineFrame() => RunEngineFrame();
}

/// <summary>
/// The crowd of <see cref="CrowdBenchmark"/> with its materials flagged for instancing, against the plainest loop
/// that uploads every cube's place in one buffer and draws each material's cubes in one instanced call.
/// </summary>
[Bar(1.5)]
public class CrowdInstancedBenchmark : CrowdPair
{
    [GlobalSetup(Target = nameof(BareInstancedLoop))]
    public void SetUpBare() => OpenBare(instanced: true);

    [GlobalSetup(Target = nameof(InstancedEngineFrame))]
    public void SetUpEngine() => OpenEngine(instanced: true);

    [Benchmark(Baseline = true)]
    public void BareInstancedLoop() => DrawBare();

    [Benchmark]
    [AllocatesNothing]
    public void InstancedEngineFrame() => RunEngineFrame();
}

/// <summary>
/// The crowd's scene, its script and the bare loop, shared by both pairs: the cubes stand on a grid of
/// <see cref="CrowdScene.Side"/> columns, half a unit wide, and bob on a sine wave that runs along the columns.
/// </summary>
public abstract class CrowdPair : IDisposable
{
    private const int WarmUpFrames = 60;

    /// <summary>The frame of the wave at which the setup compares the engine's picture with the bare loop's.</summary>
    private const int CheckedFrame = 7;

    private HeadlessScreen? screen;
    private LuaState? lua;
    private ScriptMover? mover;
    private BareCrowd? bare;
    private int bareFrame;

    [GlobalCleanup]
    public void Dispose()
    {
        bare?.Dispose();
        lua?.Dispose();
        screen?.Dispose();
        (bare, lua, screen) = (null, null, null);
        GC.SuppressFinalize(this);
    }

    /// <param name="shadows">
    /// Null for a sun that casts none; otherwise a sun that casts hard shadows in two cascades of 2048 texels over the
    /// whole crowd, mapped when true and switched off in the quality settings when false.
    /// </param>
    protected void OpenEngine(bool instanced, bool? shadows = null)
    {
        screen = new HeadlessScreen(CrowdScene.Width, CrowdScene.Height);
        screen.StartEngine();
        var camera = new SceneObject("Main Camera").Add<Camera>();
        camera.Transform.Position = CrowdScene.Eye;
        camera.Transform.Rotation = CrowdScene.LookingDown;
        camera.BackgroundColor = ToColor(CrowdScene.Background);
        camera.FieldOfView = CrowdScene.FieldOfView;
        camera.NearClipPlane = CrowdScene.Near;
        camera.FarClipPlane = CrowdScene.Far;
        var sun = new SceneObject("Sun").Add<Light>();
        sun.Transform.Rotation = CrowdScene.Sun;
        if (shadows is { } mapped)
        {
            sun.Shadows = LightShadows.Hard;
            QualitySettings.Shadows = mapped ? ShadowQuality.All : ShadowQuality.Disable;
            (QualitySettings.ShadowCascades, QualitySettings.ShadowResolution) = (2, ShadowResolution.High);
            QualitySettings.ShadowDistance = CrowdScene.ShadowDistance;
        }

        var mesh = PrimitiveMeshes.Cube();
        var materials = new Material[CrowdScene.MaterialCount];
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = new Material(Shader.Find("Corvane/Lit")!)
            {
                Color = ToColor(CrowdScene.Colors[i]),
                EnableInstancing = instanced,
            };
        }

        var transforms = new List<Transform>(CrowdScene.Count);
        for (var i = 0; i < CrowdScene.Count; i++)
        {
            var item = new SceneObject($"Cube {i}");
            item.Transform.Position = CrowdScene.Place(i, 0);
            item.Transform.LocalScale = new Vector3(CrowdScene.CubeSize);
            item.Add<MeshFilter>().SharedMesh = mesh;
            item.Add<MeshRenderer>().SharedMaterial = materials[i % materials.Length];
            transforms.Add(item.Transform);
        }

        // The script of a game that moves its crowd: each cube's position read, its height changed and written back.
        lua = new LuaState();
        lua.SetGlobal("cubes", transforms);
        lua.DoString("""
            local transforms, xs = {}, {}
            for i = 0, #cubes - 1 do
                transforms[i + 1] = cubes[i]
                xs[i + 1] = cubes[i].Position.x
            end
            local sin = math.sin
            function move(frame)
                for i = 1, #transforms do
                    local t = transforms[i]
                    local p = t.Position
                    p.y = sin(frame * 0.1 + xs[i])
                    t.Position = p
                end
            end
            """);
        mover = new SceneObject("Script").Add<ScriptMover>();
        mover.Move = lua.GetFunction("move")!;

        // The first frames compile the shaders, start every component and let the code settle at its final tier;
        // what is measured is the steady frame.
        for (var i = 0; i < WarmUpFrames; i++)
            RunEngineFrame();

        // Shadows change the picture, which the bare loop does not draw: a shadowed crowd is checked with its shadows
        // switched off, as the shadow pair's baseline draws it.
        if (shadows == true)
            QualitySettings.Shadows = ShadowQuality.Disable;
        CheckPicture(instanced);
        if (shadows == true)
            QualitySettings.Shadows = ShadowQuality.All;

        // The setup's garbage is collected now, and what its finalizers hand the main thread is released, so that
        // neither falls into the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (var i = 0; i < 3; i++)
            RunEngineFrame();
    }

    protected void RunEngineFrame() => screen!.RunFrame();

    protected void OpenBare(bool instanced)
    {
        screen = new HeadlessScreen(CrowdScene.Width, CrowdScene.Height);
        bare = new BareCrowd(screen.Gl, instanced);
        for (var i = 0; i < WarmUpFrames; i++)
            DrawBare();
    }

    protected void DrawBare()
    {
        bare!.Draw(bareFrame++);
        BareCrowd.Show();
        bare.Finish();
    }

    /// <summary>
    /// Draws the checked frame of the wave through the engine and through the bare loop on the same screen, and
    /// refuses to measure when their pictures differ by more than the rounding of the cubes' edges.
    /// </summary>
    private void CheckPicture(bool instanced)
    {
        var host = screen!.Host!;
        var pixels = Array.Empty<byte>();
        mover!.Frame = CheckedFrame;
        using (host.AddSystem(FramePhase.EndOfFrame, () => pixels = screen.Device.ReadBackBuffer()))
            host.RunFrame();

        using (var check = new BareCrowd(screen.Gl, instanced))
        {
            check.Draw(CheckedFrame);
            var expected = check.ReadPixels();
            var differing = HeadlessScreen.DifferingPixels(pixels, expected, tolerance: 3);
            if (differing > pixels.Length / 4 / 500)
            {
                throw new InvalidOperationException(
                    $"The engine's crowd differs from the bare loop's in {differing} pixels.");
            }
        }

        // The bare loop set state behind the device's back.
        screen.Device.State.Invalidate();
    }

    private static Color ToColor(Vector4 value) => new(value.X, value.Y, value.Z, value.W);

    /// <summary>Calls the script's mover once a frame with the frame of the wave.</summary>
    private sealed class ScriptMover : Component
    {
        public LuaFunction? Move { get; set; }

        public int Frame { get; set; }

        protected override void OnUpdate() => Move?.Call(Frame++);
    }
}
