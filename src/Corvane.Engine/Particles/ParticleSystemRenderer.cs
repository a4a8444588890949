using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Particles;

/// <summary>How a particle system's renderer shapes each particle.</summary>
[Script]
public enum ParticleRenderMode
{
    /// <summary>A quad facing the camera, turned about the view axis by the particle's rotation.</summary>
    Billboard = 0,

    /// <summary>A quad along the particle's velocity, from it backwards, turned about that line to face the camera.</summary>
    Stretch = 1,

    /// <summary>A quad lying flat, facing up.</summary>
    HorizontalBillboard = 2,

    /// <summary>A quad standing upright and turned about the vertical to face the camera.</summary>
    VerticalBillboard = 3,

    /// <summary>A copy of <see cref="ParticleSystemRenderer.Mesh"/>, sized and turned by the particle.</summary>
    Mesh = 4,
}

/// <summary>The order in which a renderer draws its particles.</summary>
[Script]
public enum ParticleSortMode
{
    /// <summary>As they lie in the system.</summary>
    None = 0,

    /// <summary>Back to front from the camera, for blending.</summary>
    Distance = 1,

    /// <summary>The oldest drawn last, over the others.</summary>
    OldestInFront = 2,

    /// <summary>The youngest drawn last, over the others.</summary>
    YoungestInFront = 3,
}

/// <summary>
/// Draws the particle system on its object. For each camera that draws it, it builds one mesh of all the live
/// particles (quads, or copies of a mesh), coloured, sized, turned and tiled as the system says, in arrays it keeps,
/// so that nothing is allocated once they are large enough. It takes its place in the camera's one sorted list like
/// any renderer: its sorting order first, then its material's queue, then its distance.
/// </summary>
[Script]
public sealed class ParticleSystemRenderer : Renderer
{
    [Stored] private ParticleRenderMode renderMode;
    [Stored] private ParticleSortMode sortMode;

    /// <summary>Moves the system nearer (below 0) or further (above 0) in the sort of transparent draws by
    /// distance; the renderer's sorting order still comes first.</summary>
    [Stored] private float sortingFudge;

    /// <summary>For <see cref="ParticleRenderMode.Stretch"/>: length per unit of the particle's size, and per unit
    /// of its speed.</summary>
    [Stored] private float lengthScale = 2f;
    [Stored] private float velocityScale;
    [Stored] private Mesh? mesh;

    private readonly MeshStream stream = new();
    private Mesh? drawn;
    private ParticleSystem? system;
    private float[] sortKeys = [];
    private int[] order = [];
    private int builtFrame = -1;
    private Camera? builtFor;

    [Script] public ParticleRenderMode RenderMode { get => renderMode; set => renderMode = value; }

    [Script] public ParticleSortMode SortMode { get => sortMode; set => sortMode = value; }

    [Script] public float SortingFudge { get => sortingFudge; set => sortingFudge = value; }

    internal override float SortingBias => sortingFudge;

    [Script] public float LengthScale { get => lengthScale; set => lengthScale = value; }

    [Script] public float VelocityScale { get => velocityScale; set => velocityScale = value; }

    /// <summary>The mesh that <see cref="ParticleRenderMode.Mesh"/> draws for each particle.</summary>
    [Script] public Mesh? Mesh { get => mesh; set => mesh = value; }

    /// <summary>The box around the particles, stretched ones included.</summary>
    [Script]
    public override Bounds Bounds
    {
        get
        {
            if (System is not { } source)
                return new Bounds(Transform.Position, default);
            var bounds = source.WorldBounds;
            if (renderMode == ParticleRenderMode.Stretch)
                bounds.Expand(StretchReach(source) * 2f);
            return bounds;
        }
    }

    internal override int DrawCount => System is { ParticleCount: > 0 } ? 1 : 0;

    internal override Mesh? DrawnMesh => drawn;

    private ParticleSystem? System
    {
        get
        {
            if (system.IsMissing)
                system = Get<ParticleSystem>();
            return system;
        }
    }

    /// <summary>Writes what it would draw for <paramref name="camera"/> (the main camera when none) into
    /// <paramref name="target"/>, in the renderer's own space.</summary>
    [Script]
    public void BakeMesh(Mesh target, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        Build(camera ?? Camera.Main);
        stream.CopyTo(target);
        builtFrame = -1;
    }

    [PerFrame]
    internal override bool BindMesh(GraphicsDevice device)
    {
        if (System is not { ParticleCount: > 0 })
            return false;
        var camera = Camera.Current;
        if (builtFrame != Time.FrameCount || builtFor != camera)
        {
            Build(camera);
            builtFrame = Time.FrameCount;
            builtFor = camera;
        }

        return (drawn ?? MakeDrawn()).Prepare(device);
    }

    /// <summary>The mesh that the built vertices stream into, made on the first draw.</summary>
    private Mesh MakeDrawn() =>
        drawn = new Mesh(Name + " (Particles)") { HideFlags = HideFlags.HideAndDontSave, Streamed = stream };

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (drawn is not null)
            DestroyImmediate(drawn);
    }

    private float StretchReach(ParticleSystem source)
    {
        var speed = MathF.Abs(source.Main.StartSpeed.Maximum);
        var size = MathF.Abs(source.Main.StartSize.Maximum);
        return (size * MathF.Abs(lengthScale) + speed * MathF.Abs(velocityScale)) * source.SizeScale;
    }

    private void Build(Camera? camera)
    {
        var source = System;
        var count = source?.ParticleCount ?? 0;
        var shape = renderMode == ParticleRenderMode.Mesh && mesh is { IsDestroyed: false } copied ? copied : null;
        var verticesEach = shape?.VertexCount ?? 4;
        var indicesEach = shape?.IndexSpan(0).Length ?? 6;
        if (source is null || verticesEach == 0 || indicesEach == 0)
        {
            stream.Resize(0, 0);
            stream.Commit();
            return;
        }

        stream.Resize(count * verticesEach, count * indicesEach);
        var view = ViewAxes.Current(camera);
        Sort(source, count, view);
        var geometry = new ParticleGeometry(source, this, view);
        for (var k = 0; k < count; k++)
        {
            var i = sortMode == ParticleSortMode.None ? k : order[k];
            if (shape is null)
                geometry.Quad(stream, i, k);
            else
                geometry.MeshCopy(stream, shape, i, k);
        }

        stream.Commit();
    }

    /// <summary>Fills <see cref="order"/> with the particles' indices in drawing order.</summary>
    private void Sort(ParticleSystem source, int count, in ViewAxes view)
    {
        if (sortMode == ParticleSortMode.None)
            return;
        if (order.Length < count)
        {
            order = new int[source.Pool.Capacity];
            sortKeys = new float[source.Pool.Capacity];
        }

        var pool = source.Pool;
        var toWorld = source.SimulationToWorld();
        for (var i = 0; i < count; i++)
        {
            order[i] = i;
            var age = pool.StartLifetime[i] - pool.Remaining[i];
            sortKeys[i] = sortMode switch
            {
                ParticleSortMode.Distance =>
                    -Vector3.DistanceSquared(Vector3.Transform(pool.Position[i], toWorld), view.Position),
                ParticleSortMode.OldestInFront => age,
                _ => -age,
            };
        }

        Array.Sort(sortKeys, order, 0, count);
    }

    /// <summary>What the build of one frame's geometry reads for every particle, worked out once.</summary>
    private readonly struct ParticleGeometry
    {
        private readonly ParticleSystem system;
        private readonly ParticlePool pool;
        private readonly ViewAxes view;
        private readonly Matrix4x4 simulationToWorld;
        private readonly Matrix4x4 worldToRenderer;
        private readonly ParticleRenderMode mode;
        private readonly float sizeScale;
        private readonly float lengthScale;
        private readonly float velocityScale;
        private readonly bool tiled;

        public ParticleGeometry(ParticleSystem system, ParticleSystemRenderer renderer, in ViewAxes view)
        {
            this.system = system;
            pool = system.Pool;
            this.view = view;
            simulationToWorld = system.SimulationToWorld();
            worldToRenderer = renderer.Transform.WorldToLocal;
            mode = renderer.renderMode;
            sizeScale = system.SizeScale;
            lengthScale = renderer.lengthScale;
            velocityScale = renderer.velocityScale;
            tiled = system.TextureSheetAnimation.Enabled;
        }

        /// <summary>Writes particle <paramref name="i"/> as quad number <paramref name="slot"/>.</summary>
        public void Quad(MeshStream stream, int i, int slot)
        {
            Look(i, out var center, out var size, out var color, out var tile);
            var roll = pool.Rotation[i].Z * (MathF.PI / 180f);
            var (sine, cosine) = MathF.SinCos(roll);
            Vector3 across, along;
            switch (mode)
            {
                case ParticleRenderMode.Stretch:
                    StretchAxes(i, center, size, out across, out along);
                    center -= along;
                    break;
                case ParticleRenderMode.HorizontalBillboard:
                    across = new Vector3(cosine, 0f, -sine) * (size.X * 0.5f);
                    along = new Vector3(sine, 0f, cosine) * (size.Y * 0.5f);
                    break;
                case ParticleRenderMode.VerticalBillboard:
                    {
                        var right = ViewAxes.Normalised(Vector3.Cross(Vector3.UnitY, view.Forward), Vector3.UnitX);
                        across = (right * cosine - Vector3.UnitY * sine) * (size.X * 0.5f);
                        along = (right * sine + Vector3.UnitY * cosine) * (size.Y * 0.5f);
                        break;
                    }

                default:
                    // Turned clockwise on screen by a positive rotation.
                    across = (view.Right * cosine - view.Up * sine) * (size.X * 0.5f);
                    along = (view.Right * sine + view.Up * cosine) * (size.Y * 0.5f);
                    break;
            }

            var first = slot * 4;
            var positions = stream.Positions;
            positions[first] = Vector3.Transform(center - across - along, worldToRenderer);
            positions[first + 1] = Vector3.Transform(center - across + along, worldToRenderer);
            positions[first + 2] = Vector3.Transform(center + across + along, worldToRenderer);
            positions[first + 3] = Vector3.Transform(center + across - along, worldToRenderer);
            var uv = stream.Uv;
            uv[first] = new Vector2(tile.X, tile.Y);
            uv[first + 1] = new Vector2(tile.X, tile.Y + tile.Height);
            uv[first + 2] = new Vector2(tile.X + tile.Width, tile.Y + tile.Height);
            uv[first + 3] = new Vector2(tile.X + tile.Width, tile.Y);
            stream.Colors.Slice(first, 4).Fill(color);
            stream.WriteQuadIndices(slot, first);
        }

        /// <summary>Writes particle <paramref name="i"/> as copy number <paramref name="slot"/> of
        /// <paramref name="shape"/>.</summary>
        public void MeshCopy(MeshStream stream, Mesh shape, int i, int slot)
        {
            Look(i, out var center, out var size, out var color, out var tile);
            var turn = Quaternion.FromEuler(pool.Rotation[i]);
            if (system.Main.SimulationSpace == ParticleSimulationSpace.Local)
                turn = Quaternion.CreateFromRotationMatrix(simulationToWorld) * turn;
            var vertices = shape.VertexSpan;
            var uvs = shape.UvSpan;
            var first = slot * vertices.Length;
            var positions = stream.Positions;
            var uv = stream.Uv;
            for (var v = 0; v < vertices.Length; v++)
            {
                var world = center + Vector3.Transform(vertices[v] * size, turn);
                positions[first + v] = Vector3.Transform(world, worldToRenderer);
                var source = v < uvs.Length ? uvs[v] : Vector2.Zero;
                uv[first + v] = new Vector2(tile.X + source.X * tile.Width, tile.Y + source.Y * tile.Height);
            }

            stream.Colors.Slice(first, vertices.Length).Fill(color);
            var indices = shape.IndexSpan(0);
            var target = stream.Indices.Slice(slot * indices.Length, indices.Length);
            for (var n = 0; n < indices.Length; n++)
                target[n] = first + indices[n];
        }

        private void Look(int i, out Vector3 center, out Vector3 size, out Color32 color, out Rect tile)
        {
            var seed = pool.Seed[i];
            var lifetime = pool.StartLifetime[i];
            var age = lifetime > 0f ? Scalar.Clamp01(1f - pool.Remaining[i] / lifetime) : 1f;
            center = Vector3.Transform(pool.Position[i], simulationToWorld);
            size = system.SizeAt(pool.StartSize[i], age, seed) * sizeScale;
            color = (Color32)system.ColorAt(pool.StartColor[i], age, seed);
            tile = tiled ? system.TextureSheetAnimation.TileAt(age, seed) : new Rect(0f, 0f, 1f, 1f);
        }

        /// <summary>Half the width across the velocity, facing the camera, and the whole length along it.</summary>
        private void StretchAxes(int i, Vector3 center, Vector3 size, out Vector3 across, out Vector3 along)
        {
            var velocity = Vector3.TransformNormal(pool.Velocity[i], simulationToWorld);
            var speed = velocity.Length();
            var axis = speed > 1e-6f ? velocity / speed : view.Up;
            var toCamera = view.Position - center;
            var side = ViewAxes.Normalised(Vector3.Cross(axis, toCamera), view.Right);
            across = side * (size.X * 0.5f);
            along = axis * ((size.Y * lengthScale + speed * velocityScale * sizeScale) * 0.5f);
        }
    }
}
