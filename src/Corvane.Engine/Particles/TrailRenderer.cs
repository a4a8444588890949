using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Particles;

/// <summary>
/// Draws a ribbon behind its object as it moves: a point is left each time the object has gone
/// <see cref="MinVertexDistance"/> from the last, and each point fades out <see cref="Time"/> seconds after it was
/// left. The ribbon faces the camera; its width follows <see cref="WidthCurve"/> and its colour
/// <see cref="ColorGradient"/>, both from the object (0) to the oldest end (1) by the points' ages. The texture runs
/// once along its whole length. Like the particle renderer, it builds its mesh for each camera into arrays it
/// keeps, allocating nothing once they are large enough.
/// </summary>
[Script]
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds that a point lasts.</summary>
    [Stored] private float time = 5f;

    /// <summary>World units that the object moves before it leaves another point.</summary>
    [Stored] private float minVertexDistance = 0.1f;
    [Stored] private Curve widthCurve = Curve.Constant(0f, 1f, 1f);
    [Stored] private float widthMultiplier = 1f;
    [Stored] private Gradient colorGradient = new();
    [Stored] private bool emitting = true;

    /// <summary>Whether the object is destroyed once its trail, having had points, has none left.</summary>
    [Stored] private bool autodestruct;

    private readonly MeshStream stream = new();
    private Mesh? drawn;

    /// <summary>The points as a ring: <see cref="oldest"/> is the first, and <see cref="count"/> follow it.</summary>
    private Vector3[] points = new Vector3[16];
    private float[] times = new float[16];
    private int oldest;
    private int count;
    private bool hadPoints;
    private int builtFrame = -1;
    private Camera? builtFor;

    [Script] public float Time { get => time; set => time = MathF.Max(value, 0f); }

    [Script] public float MinVertexDistance { get => minVertexDistance; set => minVertexDistance = MathF.Max(value, 0f); }

    [Script] public Curve WidthCurve { get => widthCurve; set => widthCurve = value ?? Curve.Constant(0f, 1f, 1f); }

    [Script] public float WidthMultiplier { get => widthMultiplier; set => widthMultiplier = value; }

    /// <summary>The width where the trail leaves the object; setting it makes the curve flat at that width.</summary>
    [Script]
    public float StartWidth
    {
        get => widthCurve.Evaluate(0f) * widthMultiplier;
        set => SetWidths(value, EndWidth);
    }

    [Script]
    public float EndWidth
    {
        get => widthCurve.Evaluate(1f) * widthMultiplier;
        set => SetWidths(StartWidth, value);
    }

    [Script] public Gradient ColorGradient { get => colorGradient; set => colorGradient = value ?? new Gradient(); }

    /// <summary>Whether it leaves new points; the old ones fade as ever.</summary>
    [Script] public bool Emitting { get => emitting; set => emitting = value; }

    [Script] public bool Autodestruct { get => autodestruct; set => autodestruct = value; }

    /// <summary>How many points it has left; the object's own position, at the head, is not one of them.</summary>
    [Script] public int PositionCount => count;

    [Script]
    public override Bounds Bounds
    {
        get
        {
            var head = Transform.Position;
            var bounds = new Bounds(head, default);
            for (var i = 0; i < count; i++)
                bounds.Encapsulate(points[(oldest + i) % points.Length]);
            bounds.Expand(MaximumWidth());
            return bounds;
        }
    }

    internal override int DrawCount => count > 0 ? 1 : 0;

    internal override Mesh? DrawnMesh => drawn;

    /// <summary>Point <paramref name="index"/>, from the oldest (0), in the world.</summary>
    [Script]
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {count} points.");
        return points[(oldest + index) % points.Length];
    }

    /// <summary>Removes every point, so that a jump does not draw a streak across the scene.</summary>
    [Script]
    public void Clear()
    {
        count = 0;
        oldest = 0;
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
        if (count == 0)
            return false;
        var camera = Camera.Current;
        if (builtFrame != Timing.Time.FrameCount || builtFor != camera)
        {
            Build(camera);
            builtFrame = Timing.Time.FrameCount;
            builtFor = camera;
        }

        return (drawn ?? MakeDrawn()).Prepare(device);
    }

    /// <summary>The mesh that the built vertices stream into, made on the first draw.</summary>
    private Mesh MakeDrawn() =>
        drawn = new Mesh(Name + " (Trail)") { HideFlags = HideFlags.HideAndDontSave, Streamed = stream };

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
        hadPoints = false;
    }

    /// <summary>After the frame's movement, animation included.</summary>
    protected override void OnLateUpdate()
    {
        var now = Timing.Time.Now;
        while (count > 0 && now - times[oldest] >= time)
        {
            oldest = (oldest + 1) % points.Length;
            count--;
        }

        var head = Transform.Position;
        if (emitting && (count == 0 || Vector3.Distance(head, Newest) >= minVertexDistance))
            Add(head, now);
        if (count > 0)
            hadPoints = true;
        else if (autodestruct && hadPoints && !Transform.IsMissing)
            Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (drawn is not null)
            DestroyImmediate(drawn);
    }

    private Vector3 Newest => points[(oldest + count - 1) % points.Length];

    private void SetWidths(float start, float end)
    {
        widthMultiplier = 1f;
        widthCurve = Curve.Linear(0f, start, 1f, end);
    }

    private float MaximumWidth()
    {
        var widest = 0f;
        for (var i = 0; i < widthCurve.Count; i++)
            widest = MathF.Max(widest, widthCurve[i].Value);
        return MathF.Max(widest, widthCurve.Count == 0 ? 0f : widest) * MathF.Abs(widthMultiplier);
    }

    private void Add(Vector3 point, float at)
    {
        if (count == points.Length)
        {
            // Unrolled into arrays twice as long, oldest first.
            var grown = new Vector3[points.Length * 2];
            var grownTimes = new float[points.Length * 2];
            for (var i = 0; i < count; i++)
            {
                grown[i] = points[(oldest + i) % points.Length];
                grownTimes[i] = times[(oldest + i) % points.Length];
            }

            (points, times, oldest) = (grown, grownTimes, 0);
        }

        var slot = (oldest + count) % points.Length;
        points[slot] = point;
        times[slot] = at;
        count++;
    }

    /// <summary>The strip: two vertices for each point and for the head, which the object's position gives.</summary>
    private void Build(Camera? camera)
    {
        var head = Transform.Position;
        var withHead = count > 0 && Vector3.DistanceSquared(head, Newest) > 1e-12f;
        var total = count + (withHead ? 1 : 0);
        if (total < 2)
        {
            stream.Resize(0, 0);
            stream.Commit();
            return;
        }

        stream.Resize(total * 2, (total - 1) * 6);
        var view = ViewAxes.Current(camera);
        var toRenderer = Transform.WorldToLocal;
        var now = Timing.Time.Now;
        var positions = stream.Positions;
        var colors = stream.Colors;
        var uv = stream.Uv;
        for (var i = 0; i < total; i++)
        {
            var point = PointAt(i, head);
            var before = PointAt(Math.Max(i - 1, 0), head);
            var after = PointAt(Math.Min(i + 1, total - 1), head);
            var age = i < count && time > 0f ? Scalar.Clamp01((now - times[(oldest + i) % points.Length]) / time) : 0f;
            var half = widthCurve.Evaluate(age) * widthMultiplier * 0.5f;
            var side = ViewAxes.Normalised(Vector3.Cross(after - before, view.Position - point), view.Right) * half;
            positions[i * 2] = Vector3.Transform(point - side, toRenderer);
            positions[i * 2 + 1] = Vector3.Transform(point + side, toRenderer);
            var color = (Color32)colorGradient.Evaluate(age);
            colors[i * 2] = color;
            colors[i * 2 + 1] = color;

            // From the oldest end (0) to the head (1).
            var along = (float)i / (total - 1);
            uv[i * 2] = new Vector2(along, 0f);
            uv[i * 2 + 1] = new Vector2(along, 1f);
            if (i > 0)
                WriteSegment(stream.Indices, i - 1);
        }

        stream.Commit();
    }

    /// <summary>The two triangles between point <paramref name="segment"/> and the next: left, right, next right;
    /// next right, next left, left.</summary>
    private static void WriteSegment(Span<int> indices, int segment)
    {
        var at = segment * 6;
        var left = segment * 2;
        indices[at] = left;
        indices[at + 1] = left + 1;
        indices[at + 2] = left + 3;
        indices[at + 3] = left + 3;
        indices[at + 4] = left + 2;
        indices[at + 5] = left;
    }

    private Vector3 PointAt(int index, Vector3 head) => index < count ? points[(oldest + index) % points.Length] : head;
}
