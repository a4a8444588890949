using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Hosting;
using Corvane.Engine.Scenes;
using Corvane.Engine.UI;
using Corvane.Runtime.UI.Follow;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A frame of 500 moving targets, each with a distance label in the world (full size at 10 units, gone beyond 60) and
/// an element on an overlay that follows its screen point, through the hooks and the layout phase; against a bare
/// loop that moves the same points, projects them, puts them on the overlay's plane, gives the label whose turn it
/// is its distance test, curve read and sorting order, fades the labels whose size changed between visible ones as
/// the labels do, and writes the 1,000 positions and scales.
/// </summary>
[Bar(3.0)]
public class NameplatesBenchmark
{
    private const int Count = 500;
    private const float Near = 10f;
    private const float Far = 60f;

    /// <summary>The labels' fade between two visible sizes, in seconds, and the engine's fixed frame.</summary>
    private const float Fade = 0.5f;
    private const float Step = 1f / 60f;

    private EngineHost? host;
    private readonly Transform[] targets = new Transform[Count];
    private readonly Vector3[] homes = new Vector3[Count];
    private readonly Vector3[] points = new Vector3[Count];
    private readonly Vector3[] placed = new Vector3[Count];
    private readonly float[] scales = new float[Count];
    private readonly Vector3[] sizes = new Vector3[Count];
    private readonly float[] shown = new float[Count];
    private readonly float[] goals = new float[Count];
    private readonly float[] fades = new float[Count];
    private readonly int[] orders = new int[Count];
    private Matrix4x4 viewProjection;
    private Vector3 eye;
    private float width;
    private float height;
    private int frame;
    private int turn;

    [GlobalSetup]
    public void SetUp()
    {
        host = new EngineHost(new EngineOptions { FixedFrameStep = 1f / 60f });
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        var world = new SceneObject("Plates").Add<Canvas>();
        world.RenderMode = RenderMode.WorldSpace;
        var overlay = new SceneObject("Names").Add<Canvas>();
        overlay.RenderMode = RenderMode.ScreenSpaceOverlay;
        var curve = DataAsset.Create<UIFollowDistanceAnimationCurve>();
        for (var i = 0; i < Count; i++)
        {
            homes[i] = new Vector3((i % 25 - 12) * 2f, 0f, Near + i * (Far - Near) / Count);
            var target = new SceneObject("Beast").Transform;
            target.Position = homes[i];
            targets[i] = target;

            var plate = new SceneObject("Plate");
            plate.Add<RectTransform>().SetParent(world.Transform, keepWorldPose: false);
            plate.Add<Canvas>();
            var label = plate.Add<UIFollowDistance>();
            label.AnimationCurve = curve;
            label.MinDistance = Near;
            label.MaxDistance = Far;
            label.TargetTransform = target;

            var name = new SceneObject("Name");
            name.Add<RectTransform>().SetParent(overlay.Transform, keepWorldPose: false);
            var follower = name.Add<UIFollowTarget>();
            follower.Canvas = overlay;
            follower.Target = target;
        }

        host.RunFrame();
        viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        eye = camera.Transform.Position;

        // Each label takes its size at once when it is given its target.
        for (var i = 0; i < Count; i++)
            (shown[i], goals[i], fades[i]) = (SizeAt(homes[i]), SizeAt(homes[i]), -1f);
        (width, height) = (camera.PixelRect.Width, camera.PixelRect.Height);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        host?.Dispose();
        host = null;
    }

    [Benchmark(Baseline = true)]
    public float BareLoop()
    {
        var sway = Sway(++frame);
        for (var i = 0; i < Count; i++)
            points[i] = homes[i] + sway;
        turn = (turn + 1) % Count;
        var size = SizeAt(points[turn]);
        var before = shown[turn];
        if (size is > 0f and < 1f && goals[turn] != 0f)
        {
            // A change between visible sizes fades in; one to or from hidden or full size is at once.
            goals[turn] = size;
            if (fades[turn] <= 0f)
                fades[turn] = Fade;
        }
        else
            (shown[turn], goals[turn], fades[turn]) = (size, size, -1f);

        if (MathF.Abs(shown[turn] - before) >= 0.001f)
            orders[turn] = (int)(shown[turn] * 1000f);

        for (var i = 0; i < Count; i++)
        {
            if (fades[i] > 0f)
            {
                fades[i] -= Step;
                shown[i] += (goals[i] - shown[i]) * Math.Clamp((Fade - fades[i]) / Fade, 0f, 1f);
            }

            scales[i] = shown[i];
            var clip = Vector4.Transform(new Vector4(points[i], 1f), viewProjection);
            var w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
            var screen = new Vector2((clip.X / w + 1f) * 0.5f * width, (clip.Y / w + 1f) * 0.5f * height);

            // An overlay's plane faces the screen at depth 0: the point on it is the screen point.
            placed[i] = new Vector3(screen, 0f);
            sizes[i] = new Vector3(scales[i]);
        }

        return placed[turn].X + scales[turn] + orders[turn];
    }

    /// <summary>A label's size for a target there: full up to the near distance, falling along the default curve to 0.</summary>
    private float SizeAt(Vector3 point)
    {
        var squared = Vector3.DistanceSquared(point, eye);
        if (squared <= Near * Near)
            return 1f;
        if (squared > Far * Far)
            return 0f;

        // The default curve: from 1 to 0 with flat ends.
        var t = (MathF.Sqrt(squared) - Near) / (Far - Near);
        return 1f - t * t * (3f - 2f * t);
    }

    [Benchmark]
    [AllocatesNothing]
    public float Labels()
    {
        var sway = Sway(++frame);
        for (var i = 0; i < Count; i++)
            targets[i].Position = homes[i] + sway;
        host!.RunFrame();
        return targets[0].Position.X;
    }

    private static Vector3 Sway(int frame) => new(MathF.Sin(frame * 0.05f) * 0.5f, 0f, MathF.Cos(frame * 0.05f) * 0.5f);
}
