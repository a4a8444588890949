using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Physics;
using Corvane.Runtime.Core.Utilities;

namespace Corvane.Runtime.Render.Shadows;

/// <summary>
/// A blob shadow: a textured quad on the ground under the object, shrinking as the object rises above it, drawn with
/// every other blob shadow of its material by one <see cref="SimpleShadowMesh"/>. While real-time shadows are on it
/// steps aside, unless its <c>relativeRenderer</c> casts no shadow of its own.
/// </summary>
[Script("Corvane")]
public sealed class SimpleShadow : Component
{
    /// <summary>How high above the object the ground probe starts.</summary>
    private const float ProbeHeight = 10_000f;

    /// <summary>How thick the box is that the view test takes for the quad.</summary>
    private const float VisibilityBoxHeight = 0.1f;

    private const float MinScaleDistance = 0.1f;
    private const float MaxScaleDistance = 5f;

    // Shared by every shadow: each probe and view test fills and reads them within one call.
    private static readonly RaycastHit[] hits = new RaycastHit[8];
    private static readonly Plane[] planes = new Plane[Frustum.PlaneCount];

    /// <summary>The material for this shadow.</summary>
    [Stored] private Material? shadowMaterial;

    /// <summary>Full size in world units: x across the object's right axis, y along its forward axis.</summary>
    [Stored] private Vector2 shadowSize = new(0.5f, 0.5f);

    /// <summary>The raycast mask.</summary>
    [Stored] private int groundMask = -1;

    /// <summary>The offset for height.</summary>
    [Stored] private float offset = 0.01f;

    /// <summary>How fast the quad shrinks with the height above the ground, 0.1 to 5.</summary>
    [Stored] private float scaleDistance = 1f;

    /// <summary>Whether treat the environment is static, used for optimize.</summary>
    [Stored] private bool staticEnvironment;

    /// <summary>Whether to check realtime shadow and disable self.</summary>
    [Stored] private bool checkRealtimeShadow = true;

    /// <summary>The relative renderer for realtime shadow check.</summary>
    [Stored] private Renderer? relativeRenderer;

    private SimpleShadowManager.ShadowID shadowID;
    private Vector3 groundPos;
    private Vector3 lastPosition;
    private Quaternion lastRotation;

    /// <summary>Whether the last ground probe found ground, so that a resting shadow has a place to test.</summary>
    private bool grounded;

    /// <summary>The material of the quad; writing a different one moves the shadow to that material's mesh.</summary>
    [Script]
    public Material? ShadowMaterial
    {
        get => shadowMaterial;
        set
        {
            if (value == shadowMaterial)
                return;
            shadowMaterial = value;
            RemoveShadow();
            if (IsActiveAndEnabled)
                AddShadow();
        }
    }

    /// <summary>Full size of the quad; a negative axis counts as its absolute value.</summary>
    [Script] public Vector2 ShadowSize { get => shadowSize; set => shadowSize = value; }

    [Script] public int GroundMask { get => groundMask; set => groundMask = value; }

    [Script] public float Offset { get => offset; set => offset = value; }

    /// <summary>How fast the quad shrinks with height; a value outside 0.1 to 5 is clamped into it.</summary>
    [Script]
    public float ScaleDistance
    {
        get => scaleDistance;
        set => scaleDistance = Math.Clamp(value, MinScaleDistance, MaxScaleDistance);
    }

    public bool StaticEnvironment { get => staticEnvironment; set => staticEnvironment = value; }

    public bool CheckRealtimeShadow { get => checkRealtimeShadow; set => checkRealtimeShadow = value; }

    public Renderer? RelativeRenderer { get => relativeRenderer; set => relativeRenderer = value; }

    /// <summary>The quad must be written again.</summary>
    [Script] public bool Dirty { get; set; }

    /// <summary>The quad's box is inside the main camera's view.</summary>
    [Script] public bool Visible { get; set; }

    /// <summary>Whether a shadow mesh draws this shadow now.</summary>
    public bool Registered => shadowID.IsValid;

    /// <summary>The centre of the quad: the object's x and z at the ground's height plus the offset.</summary>
    public Vector3 GroundPosition => groundPos;

    /// <summary>Stores the material without moving the registration.</summary>
    [Script] public void RawSetShadowMaterial(Material? material) => shadowMaterial = material;

    /// <summary>Writes this shadow's quad as the <paramref name="index"/>th of the arrays.</summary>
    [Script]
    public void UpdateShadowMesh(Vector3[] vertices, Vector2[] uvs, int index)
    {
        var transform = Transform;
        var position = transform.Position;
        var height = MathF.Abs(position.Y - groundPos.Y);
        var scale = MathF.Min(1f / (height * scaleDistance + 1f), 1f);
        var halfWidth = transform.Right * (MathF.Abs(shadowSize.X) * scale * 0.5f);
        var halfLength = transform.Forward * (MathF.Abs(shadowSize.Y) * scale * 0.5f);
        var v = 4 * index;
        vertices[v] = groundPos + halfLength - halfWidth;
        vertices[v + 1] = groundPos + halfLength + halfWidth;
        vertices[v + 2] = groundPos - halfLength - halfWidth;
        vertices[v + 3] = groundPos - halfLength + halfWidth;
        uvs[v] = new Vector2(0f, 0f);
        uvs[v + 1] = new Vector2(1f, 0f);
        uvs[v + 2] = new Vector2(0f, 1f);
        uvs[v + 3] = new Vector2(1f, 1f);
    }

    /// <summary>
    /// Probes the ground below <paramref name="position"/>, the highest hit winning, then tests the quad against the
    /// view of <paramref name="camera"/>. Ground found nowhere takes the shadow out of its mesh.
    /// </summary>
    [Script]
    public void CheckGround(Vector3 position, Camera camera)
    {
        var count = PhysicsSystem.RaycastNonAlloc(position + new Vector3(0f, ProbeHeight, 0f), Vector3.Down, hits,
            float.PositiveInfinity, groundMask);
        grounded = count > 0;
        if (!grounded)
        {
            RemoveShadow();
            return;
        }

        var top = hits[0].Point.Y;
        for (var i = 1; i < count; i++)
            top = MathF.Max(top, hits[i].Point.Y);
        var ground = new Vector3(position.X, top + offset, position.Z);
        if (Vector3.DistanceSquared(ground, groundPos) >= 1e-10f)
        {
            groundPos = ground;
            Dirty = true;
        }

        CheckVisible(camera);
    }

    protected override void OnEnable()
    {
        RemoveShadow();
        AddShadow();
    }

    protected override void OnDisable() => RemoveShadow();

    protected override void OnUpdate()
    {
        if (Camera.Main is not { IsActiveAndEnabled: true } camera)
            return;
        if (checkRealtimeShadow)
        {
            if (QualitySettings.Shadows != ShadowQuality.Disable
                && (relativeRenderer.IsMissing || relativeRenderer!.CastShadows))
            {
                RemoveShadow();
                return;
            }

            if (!shadowID.IsValid)
                AddShadow();
        }

        var transform = Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        var moved = Vector3.DistanceSquared(position, lastPosition) >= 1e-10f
            || Quaternion.Dot(rotation, lastRotation) <= 0.999999f;
        if (moved)
        {
            Dirty = true;
            lastPosition = position;
            lastRotation = rotation;
        }

        // A resting shadow over static ground keeps its ground, but the camera may still turn towards it or away.
        if (!staticEnvironment || moved)
            CheckGround(position, camera);
        else if (grounded)
            CheckVisible(camera);
    }

    private void CheckVisible(Camera camera)
    {
        GeometryUtilityHelper.ExtractPlanes(planes, camera);
        var size = new Vector3(MathF.Abs(shadowSize.X), VisibilityBoxHeight, MathF.Abs(shadowSize.Y));
        var visible = Frustum.TestBox(planes, new Bounds(groundPos, size));
        if (visible == Visible)
            return;
        Visible = visible;
        Dirty = true;
    }

    private void AddShadow()
    {
        Log.Assert(!shadowID.IsValid, "SimpleShadow: added while registered", this);
        shadowID = SimpleShadowManager.Instance.AddShadow(this);
    }

    private void RemoveShadow()
    {
        if (!shadowID.IsValid && shadowID.Node is null)
            return;
        SimpleShadowManager.Instance.RemoveShadow(shadowID);
        shadowID = default;
    }
}
