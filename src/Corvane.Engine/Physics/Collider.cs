using Corvane.Engine.Physics.Geometry;

namespace Corvane.Engine.Physics;

/// <summary>
/// The solid shape of an object for ray casts, contacts and triggers. It follows its object's transform, scale
/// included. Under a <see cref="Rigidbody"/> it moves with that body; on its own it is static scenery. A trigger
/// takes no part in contacts: it reports what enters, stays in and leaves it.
/// </summary>
[Script]
public abstract class Collider : Component
{
    [Stored] private bool isTrigger;
    [Stored] private PhysicMaterial? material;

    private Matrix4x4 cachedLocalToWorld;
    private Matrix4x4 cachedWorldToLocal;
    private bool poseValid;

    /// <summary>Its slot in the scene's list of enabled colliders, or -1.</summary>
    internal int Slot = -1;

    /// <summary>Its rigid body as of the current step, read once for all the step's pair tests.</summary>
    internal Rigidbody? StepBody;

    /// <summary>Its shapes in the simulation, and the body that holds them.</summary>
    internal readonly ColliderBinding Binding = new();

    /// <summary>Counts changes of the shape's own settings, so the simulation knows to build it again.</summary>
    internal int GeometryVersion { get; private set; }

    [Script]
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            GeometryChanged();
        }
    }

    /// <summary>The surface; null stands for the stock one.</summary>
    [Script]
    public PhysicMaterial? SharedMaterial
    {
        get => material;
        set
        {
            material = value;
            GeometryChanged();
        }
    }

    [Script]
    public PhysicMaterial? Material
    {
        get => SharedMaterial;
        set => SharedMaterial = value;
    }

    /// <summary>The nearest enabled rigid body on this object or above it, which this collider moves with.</summary>
    [Script]
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Owner?.Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.Get<Rigidbody>() is { IsActiveAndEnabled: true } body)
                    return body;
            }

            return null;
        }
    }

    /// <summary>The box in world space around the collider.</summary>
    [Script]
    public Bounds Bounds
    {
        get
        {
            WorldBounds(out var min, out var max);
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Casts a ray against this collider alone, enabled or not.</summary>
    [Script]
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        return Owner is not null && RaycastWorld(ray.Origin, ray.Direction, maxDistance, out hit);
    }

    internal PhysicMaterial EffectiveMaterial => material ?? PhysicMaterial.Default;

    internal int Layer => Owner?.Layer ?? 0;

    internal abstract ShapeKind Kind { get; }

    /// <summary>The convex solid in world space for overlap tests; a mesh is tested triangle by triangle instead.</summary>
    internal virtual Geometry.Solid WorldSolid => default;

    internal ref readonly Matrix4x4 LocalToWorld
    {
        get
        {
            RefreshPose();
            return ref cachedLocalToWorld;
        }
    }

    internal ref readonly Matrix4x4 WorldToLocal
    {
        get
        {
            RefreshPose();
            return ref cachedWorldToLocal;
        }
    }

    /// <summary>False while the object's pose holds a NaN or an infinity, or cannot be inverted.</summary>
    internal bool PoseValid
    {
        get
        {
            RefreshPose();
            return poseValid;
        }
    }

    /// <summary>The scale of the object in world space, each axis positive.</summary>
    internal Vector3 WorldScale => Vector3.Abs(Transform.LossyScale);

    /// <summary>A ray in world space; the direction is of unit length.</summary>
    internal bool RaycastWorld(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PoseValid || !RaycastShape(origin, direction, maxDistance, out hit))
            return false;
        hit.Collider = this;
        return true;
    }

    internal void WorldBounds(out Vector3 min, out Vector3 max)
    {
        if (!PoseValid)
        {
            min = max = Transform.Position;
            return;
        }

        ShapeBounds(out min, out max);
    }

    /// <summary>The world box of a box in this collider's own space.</summary>
    internal void TransformBox(Vector3 localMin, Vector3 localMax, out Vector3 min, out Vector3 max)
    {
        ref readonly var m = ref LocalToWorld;
        var center = Vector3.Transform((localMin + localMax) * 0.5f, m);
        var half = (localMax - localMin) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        min = center - extent;
        max = center + extent;
    }

    /// <summary>Casts in the collider's own space, through <see cref="CastLocal"/>, and maps the hit back.</summary>
    private protected bool RaycastThroughLocal(
        Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        ref readonly var inverse = ref WorldToLocal;
        var localOrigin = Vector3.Transform(origin, inverse);

        // The direction is not normalised after the mapping, so distances along it stay world distances.
        var localDirection = Vector3.TransformNormal(direction, inverse);
        if (!CastLocal(localOrigin, localDirection, maxDistance, out var local))
            return false;

        hit.Point = Vector3.Transform(local.Point, LocalToWorld);
        var normal = Vector3.TransformNormal(local.Normal, Matrix4x4.Transpose(inverse));
        hit.Normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : -direction;
        hit.Distance = local.Distance;
        hit.TriangleIndex = local.Triangle;
        hit.BarycentricCoordinate = local.Barycentric;
        return true;
    }

    /// <summary>A ray in the collider's own space; distances are in units of the direction's length.</summary>
    private protected virtual bool CastLocal(Vector3 origin, Vector3 direction, float maxDistance, out TriangleHit hit)
    {
        hit = default;
        return false;
    }

    /// <summary>Tells the simulation that the shape must be built again.</summary>
    protected void GeometryChanged() => GeometryVersion++;

    protected override void OnEnable() => PhysicsScene.Require().Add(this);

    protected override void OnDisable() => PhysicsScene.Current?.Remove(this);

    private protected abstract bool RaycastShape(
        Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit);

    private protected abstract void ShapeBounds(out Vector3 min, out Vector3 max);


    private void RefreshPose()
    {
        var m = Transform.LocalToWorld;
        if (poseValid && m == cachedLocalToWorld)
            return;
        cachedLocalToWorld = m;
        poseValid = IsFinite(m) && Matrix4x4.Invert(m, out cachedWorldToLocal) && IsFinite(cachedWorldToLocal);
    }

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24 + m.M31 + m.M32 + m.M33
                       + m.M34 + m.M41 + m.M42 + m.M43 + m.M44);
}

/// <summary>The kinds of solid a collider can be.</summary>
internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
}
