using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Particles;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// The UI's share of a frame for 16 playing <see cref="Moteglow"/> graphics of 250 live particles each (4,000 quads,
/// texture sheet on, counts steady): each rebuilt from its particles and the canvas batched, against a bare loop that
/// copies the same particles out, writes the same four vertices and two triangles for each and merges them into one
/// array in the canvas's space. Ours must stay within twice that, allocate nothing, and patch the batch in place.
/// </summary>
[Bar(2.0)]
public class UiParticlesBenchmark
{
    private UiParticles? ui;
    private BareParticles? bare;
    private int patchesBefore;

    [GlobalSetup]
    public void SetUp()
    {
        ui = new UiParticles();
        bare = new BareParticles(ui);
        bare.Build();
        bare.CheckSameAs(ui);
        patchesBefore = ui.Canvas.Batch.Patches;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        var (patches, drawn, merged) = (ui!.Canvas.Batch.Patches - patchesBefore, ui.VertexCount, bare!.VertexCount);
        ui.Dispose();
        if (patches == 0)
            throw new InvalidOperationException("The canvas was never patched: its particles' counts changed.");
        if (drawn != merged || drawn != UiParticles.Quads * 4)
            throw new InvalidOperationException($"The graphics drew {drawn} vertices and the loop {merged}.");
    }

    [Benchmark(Baseline = true)]
    public int CopyAndMerge() => bare!.Build();

    [Benchmark]
    [AllocatesNothing]
    public int RebuildAndBatch()
    {
        var glows = ui!.Glows;
        for (var i = 0; i < glows.Length; i++)
            glows[i].SetVerticesDirty();
        CanvasUpdates.RunNow();
        return ui.Canvas.Batch.Patches;
    }
}

/// <summary>
/// A canvas of 16 particle graphics in a 4 x 4 grid, each with a system of 250 live particles of varied sizes,
/// colours, turns and ages, on a 4 x 4 texture sheet. The systems stand still between runs, playing, so the counts
/// stay as they are and every rebuild reads the same particles.
/// </summary>
internal sealed class UiParticles : IDisposable
{
    public const int Systems = 16;
    public const int PerSystem = 250;
    public const int Quads = Systems * PerSystem;

    private readonly EngineHost host = new(new EngineOptions { FixedFrameStep = 1f / 60f });

    public UiParticles()
    {
        Canvas = new SceneObject("Canvas").Add<Canvas>();
        var material = new Material(Shader.Find("Corvane/Particles/Additive")!) { Name = "Motes" };
        Glows = new Moteglow[Systems];
        for (var i = 0; i < Systems; i++)
        {
            var obj = new SceneObject($"Glow {i}");
            var rect = obj.Add<RectTransform>();
            rect.SetParent(Canvas.Transform, keepWorldPose: false);
            rect.AnchoredPosition = new Vector2(i % 4 * 200, i / 4 * 150);
            rect.SizeDelta = new Vector2(180, 140);
            var system = obj.Add<ParticleSystem>();
            Configure(system, (uint)i + 1);
            system.Get<ParticleSystemRenderer>()!.SharedMaterial = material;
            Glows[i] = obj.Add<Moteglow>();

            // Three seconds of emitting four times what fits, so that each step fills what died: every system is
            // full, with particles of all ages.
            system.Simulate(3f, withChildren: false, restart: true);
            system.Play(withChildren: false);
        }

        CanvasUpdates.RunNow();
        CanvasUpdates.RunNow();
    }

    public Canvas Canvas { get; }

    public Moteglow[] Glows { get; }

    /// <summary>How many vertices the graphics last built.</summary>
    public int VertexCount
    {
        get
        {
            var count = 0;
            foreach (var glow in Glows)
                count += glow.Geometry.CurrentVertCount;
            return count;
        }
    }

    public void Dispose() => host.Dispose();

    private static void Configure(ParticleSystem system, uint seed)
    {
        system.UseAutoRandomSeed = false;
        system.RandomSeed = seed;
        var main = system.Main;
        main.PlayOnAwake = false;
        main.MaxParticles = PerSystem;
        main.StartLifetime = new MinMaxCurve(1.5f, 2f);
        main.StartSpeed = new MinMaxCurve(20f, 60f);
        main.StartSize = new MinMaxCurve(4f, 12f);
        main.StartRotation = new MinMaxCurve(0f, 360f);
        main.StartColor = new MinMaxGradient(new Color(1f, 0.8f, 0.3f), new Color(0.4f, 0.7f, 1f));
        system.Emission.RateOverTime = 4 * PerSystem;
        system.Shape.Radius = 40f;
        var sheet = system.TextureSheetAnimation;
        sheet.Enabled = true;
        sheet.NumTilesX = 4;
        sheet.NumTilesY = 4;
    }
}

/// <summary>
/// The plainest road to the same vertices: each system's particles copied into an array of its own, four vertices
/// (position, colour, texture coordinate) and six indices written for each, then all merged into one array in the
/// canvas's space.
/// </summary>
internal sealed class BareParticles
{
    private readonly ParticleSystem[] systems;
    private readonly Matrix4x4[] toCanvas;
    private readonly Particle[][] particles;
    private readonly Vertex[][] vertices;
    private readonly int[][] indices;
    private readonly int[] counts;
    private readonly Vertex[] merged;
    private readonly int[] mergedIndices;

    public BareParticles(UiParticles ui)
    {
        var canvas = ui.Canvas.Transform.WorldToLocal;
        systems = ui.Glows.Select(glow => glow.ParticleSystem!).ToArray();
        toCanvas = ui.Glows.Select(glow => glow.Transform.LocalToWorld * canvas).ToArray();
        particles = systems.Select(_ => new Particle[UiParticles.PerSystem]).ToArray();
        vertices = systems.Select(_ => new Vertex[UiParticles.PerSystem * 4]).ToArray();
        indices = systems.Select(_ => new int[UiParticles.PerSystem * 6]).ToArray();
        counts = new int[systems.Length];
        merged = new Vertex[UiParticles.Quads * 4];
        mergedIndices = new int[UiParticles.Quads * 6];
    }

    public int VertexCount { get; private set; }

    /// <summary>Throws unless each system's vertices are those its graphic last built.</summary>
    public void CheckSameAs(UiParticles ui)
    {
        for (var s = 0; s < systems.Length; s++)
        {
            var built = ui.Glows[s].Geometry.Vertices;
            if (built.Count != counts[s] * 4)
                throw new InvalidOperationException($"Glow {s} built {built.Count} vertices, the loop {counts[s] * 4}.");
            for (var i = 0; i < built.Count; i++)
            {
                var (ours, plain) = (built[i], vertices[s][i]);
                if (Vector3.Distance(ours.Position, plain.Position) > 1e-3f || !ours.Color.Equals(plain.Color)
                    || new Vector2(ours.Uv0.X, ours.Uv0.Y) != plain.Uv)
                    throw new InvalidOperationException($"Glow {s} vertex {i}: {ours.Position} against {plain.Position}.");
            }
        }
    }

    public int Build()
    {
        for (var s = 0; s < systems.Length; s++)
            counts[s] = Write(systems[s], particles[s], vertices[s], indices[s]);

        var first = 0;
        var firstIndex = 0;
        for (var s = 0; s < systems.Length; s++)
        {
            var matrix = toCanvas[s];
            var own = vertices[s];
            for (var i = 0; i < counts[s] * 4; i++)
            {
                var v = own[i];
                merged[first + i] = v with { Position = Vector3.Transform(v.Position, matrix) };
            }

            var ownIndices = indices[s];
            for (var i = 0; i < counts[s] * 6; i++)
                mergedIndices[firstIndex + i] = first + ownIndices[i];
            first += counts[s] * 4;
            firstIndex += counts[s] * 6;
        }

        VertexCount = first;
        return first;
    }

    private static int Write(ParticleSystem system, Particle[] buffer, Vertex[] quads, int[] triangles)
    {
        var count = system.GetParticles(buffer);
        var sheet = system.TextureSheetAnimation;
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref buffer[i];
            var size = p.GetCurrentSize3D(system) * 0.5f;
            var color = (Color32)p.GetCurrentColor(system);
            var lifetime = p.StartLifetime;
            var alive = lifetime > 0f ? lifetime - p.RemainingLifetime : 0f;
            var cycle = lifetime / sheet.CycleCount;
            var frame = (int)MathF.Floor(sheet.FrameOverTimeAt(cycle > 0f ? alive % cycle / cycle : 0f, p.RandomSeed) * 16f);
            frame = Math.Clamp(frame, 0, 15);
            var u = frame % 4 / 4f;
            var v = (3 - frame / 4) / 4f;

            // A flat particle turns about the view axis alone: one sine and cosine give its two half axes. Any
            // other turn goes through the full rotation.
            Vector3 across, up;
            if (p.Rotation3D.X == 0f && p.Rotation3D.Y == 0f)
            {
                var (sine, cosine) = MathF.SinCos(p.Rotation3D.Z * (MathF.PI / 180f));
                across = new Vector3(cosine * size.X, sine * size.X, 0f);
                up = new Vector3(-sine * size.Y, cosine * size.Y, 0f);
            }
            else
            {
                var turn = Quaternion.FromEuler(p.Rotation3D);
                across = Vector3.Transform(new Vector3(size.X, 0f, 0f), turn);
                up = Vector3.Transform(new Vector3(0f, size.Y, 0f), turn);
            }

            var at = i * 4;
            quads[at] = new Vertex(p.Position - across - up, color, new Vector2(u, v));
            quads[at + 1] = new Vertex(p.Position - across + up, color, new Vector2(u, v + 0.25f));
            quads[at + 2] = new Vertex(p.Position + across + up, color, new Vector2(u + 0.25f, v + 0.25f));
            quads[at + 3] = new Vertex(p.Position + across - up, color, new Vector2(u + 0.25f, v));

            var t = i * 6;
            triangles[t] = at;
            triangles[t + 1] = at + 1;
            triangles[t + 2] = at + 2;
            triangles[t + 3] = at + 2;
            triangles[t + 4] = at + 3;
            triangles[t + 5] = at;
        }

        return count;
    }

    private readonly record struct Vertex(Vector3 Position, Color32 Color, Vector2 Uv);
}
