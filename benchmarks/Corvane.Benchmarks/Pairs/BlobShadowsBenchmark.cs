using Corvane.Benchmarks.Harness;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Physics;
using Corvane.Engine.Scenes;
using Corvane.Runtime.Render.Shadows;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A shown 640 x 360 frame of 500 moving blob shadows of one material over the 80,000-triangle terrain of
/// <see cref="GroundRayBenchmark"/>, seen from above: each shadow's ground ray into the shared buffer, its view test,
/// the quads written, one mesh handed over and one draw. The baseline casts the same 500 rays through the physics
/// library's own ray (it has no buffered form; the nearest hit is what a blob shadow needs), writes the same quads
/// into arrays handed to one buffer of its own and draws them in one call. Both show the frame and wait for the GPU;
/// the setup checks that their pictures agree.
/// <para>
/// The pair times itself in alternating rounds (<see cref="AlternatingRounds"/>), the two sides on one screen, each in
/// a GL context of its own: a frame of a millisecond is slowed by every spell of load on the machine and on the
/// rasteriser's threads, and timed in runs of their own one after the other, the sides met different spells, so that
/// runs of one build gave from 1.16 to 1.81.
/// </para>
/// </summary>
[Bar(1.5)]
internal sealed class BlobShadowsBenchmark : IMeasuredPair, IDisposable
{
    private const int Count = 500;
    private const int Width = 640;
    private const int Height = 360;
    private const int WarmUpFrames = 60;
    private const int CheckedFrame = 11;
    private const int WarmRounds = 100;
    private const int Rounds = 3_000;
    private const int QuickRounds = 300;

    private HeadlessScreen? screen;
    private Walkers? walkers;
    private BareBlobs? bare;
    private int bareFrame;

    public IEnumerable<Verdict> Measure(MeasureOptions options)
    {
        try
        {
            OpenEngine();
            OpenBare();
            var shared = screen!;
            var result = AlternatingRounds.Run(DrawBare, EngineFrame, WarmRounds, options.Quick ? QuickRounds : Rounds,
                shared.UseBareContext, shared.UseOwnContext);
            Console.WriteLine(
                $"bench: medians {result.OursMedian / 1e6:0.00} ms and {result.BaselineMedian / 1e6:0.00} ms");
            return [result.VerdictOf(typeof(BlobShadowsBenchmark), nameof(EngineFrame))];
        }
        finally
        {
            Dispose();
        }
    }

    private void OpenBare()
    {
        screen!.UseBareContext();
        bare = new BareBlobs(screen.Gl);
        for (var i = 0; i < WarmUpFrames; i++)
            DrawBare();
    }

    private void OpenEngine()
    {
        screen = new HeadlessScreen(Width, Height);
        screen.StartEngine();

        // No shadow maps: a blob shadow steps aside for them.
        QualitySettings.Shadows = ShadowQuality.Disable;
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        camera.Transform.Position = BlobField.Eye;
        camera.Transform.Rotation = Quaternion.FromEuler(90f, 0f, 0f);
        camera.Orthographic = true;
        camera.OrthographicSize = BlobField.ViewSize;
        camera.NearClipPlane = BlobField.Near;
        camera.FarClipPlane = BlobField.Far;
        camera.BackgroundColor = Color(BlobField.Background);

        var (vertices, triangles) = GroundRayBenchmark.Terrain();
        var ground = new SceneObject("Ground");
        ground.Add<MeshCollider>().SharedMesh =
            new Mesh("Terrain") { Vertices = vertices, Triangles = triangles };

        var blob = new Material(Shader.Find("Corvane/Unlit")!) { Name = "blob", Color = Color(BlobField.Ink) };
        var bodies = new Transform[Count];
        for (var i = 0; i < Count; i++)
        {
            var body = new SceneObject($"Body {i}");
            body.Transform.Position = BlobField.Place(i, 0);
            var shadow = body.Add<SimpleShadow>();
            shadow.ShadowMaterial = blob;
            shadow.ShadowSize = new Vector2(BlobField.Size, BlobField.Size);
            bodies[i] = body.Transform;
        }

        walkers = new SceneObject("Walkers").Add<Walkers>();
        walkers.Bodies = bodies;
        for (var i = 0; i < WarmUpFrames; i++)
            screen.RunFrame();
        CheckPicture();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (var i = 0; i < 3; i++)
            screen.RunFrame();
    }

    public void Dispose()
    {
        if (bare is not null)
        {
            screen!.UseBareContext();
            bare.Dispose();
        }

        screen?.Dispose();
        (bare, screen) = (null, null);
    }

    private void EngineFrame() => screen!.RunFrame();

    private void DrawBare()
    {
        bare!.Draw(bareFrame++);
        BareBlobs.Show();
        bare.Finish();
    }

    /// <summary>
    /// Holds the bodies at the checked frame for two engine frames, so that every shadow has probed where they stand,
    /// and refuses to measure when the picture differs from the bare loop's beyond the edges of a few quads.
    /// </summary>
    private void CheckPicture()
    {
        var host = screen!.Host!;
        walkers!.Held = CheckedFrame;
        host.RunFrame();
        var pixels = Array.Empty<byte>();
        using (host.AddSystem(FramePhase.EndOfFrame, () => pixels = screen.Device.ReadBackBuffer()))
            host.RunFrame();
        walkers.Held = null;

        using (var check = new BareBlobs(screen.Gl))
        {
            check.Draw(CheckedFrame);
            var expected = check.ReadPixels();
            var differing = HeadlessScreen.DifferingPixels(pixels, expected, tolerance: 3);
            var inked = Inked(expected);

            if (differing > Width * Height / 500 || inked < Count * 4)
            {
                throw new InvalidOperationException(
                    $"The engine's blob shadows differ from the bare loop's in {differing} pixels ({inked} inked).");
            }
        }

        screen.Device.State.Invalidate();
    }

    /// <summary>Pixels off the background: what the quads cover.</summary>
    private static int Inked(byte[] pixels)
    {
        var background = (int)MathF.Round(BlobField.Background.Z * 255f);
        var inked = 0;
        for (var i = 2; i < pixels.Length; i += 4)
            inked += Math.Abs(pixels[i] - background) > 3 ? 1 : 0;
        return inked;
    }

    private static Color Color(Vector4 value) => new(value.X, value.Y, value.Z, value.W);

    /// <summary>Walks every body along its own small circle, a step a frame, or holds them at one frame.</summary>
    private sealed class Walkers : Component
    {
        private int frame;

        public Transform[] Bodies { get; set; } = [];

        public int? Held { get; set; }

        protected override void OnUpdate()
        {
            var at = Held ?? ++frame;
            for (var i = 0; i < Bodies.Length; i++)
                Bodies[i].Position = BlobField.Place(i, at);
        }
    }
}
