/*
 * Holds a box as a centre and full size in local space and derives from them what the base
 * collider asks for. A ray is mapped into local space by RaycastThroughLocal, which calls back
 * into CastLocal, so a turned box is still tested as an axis-aligned one. Bounds and the solid go
 * the other way, through LocalToWorld.
 */
using Corvane.Engine.Physics.Geometry;

namespace Corvane.Engine.Physics;

/// <summary>A box, in the object's own space, scaled and turned with it.</summary>
[Script]
public sealed class BoxCollider : Collider
{
    [Stored] private Vector3 center;
    [Stored] private Vector3 size = Vector3.One;

    [Script]
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            GeometryChanged();
        }
    }

    /// <summary>The full size along each local axis, before the object's scale.</summary>
    [Script]
    public Vector3 Size
    {
        get => size;
        set
        {
            // A negative size is stored as positive, which keeps center - half the lower corner in
            // the casts and bounds.
            size = Vector3.Abs(value);
            GeometryChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override Solid WorldSolid
    {
        get
        {
            ref readonly var m = ref LocalToWorld;
            var half = size * 0.5f;
            // The half edges are transformed as directions, so they take scale and rotation but no
            // translation: size 2 under scale 3 gives a half edge of length 3.
            return Solid.Box(Vector3.Transform(center, m), Vector3.TransformNormal(new Vector3(half.X, 0f, 0f), m),
                Vector3.TransformNormal(new Vector3(0f, half.Y, 0f), m),
                Vector3.TransformNormal(new Vector3(0f, 0f, half.Z), m));
        }
    }

    private protected override bool RaycastShape(
        Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        RaycastThroughLocal(origin, direction, maxDistance, out hit);

    private protected override bool CastLocal(
        Vector3 origin, Vector3 direction, float maxDistance, out TriangleHit hit)
    {
        hit = default;
        var half = size * 0.5f;
        if (!PrimitiveRays.Box(origin, direction, center - half, center + half, maxDistance, out var t,
                out var normal))
            return false;
        // The direction may not be of unit length here, so t is already the world distance.
        hit = new TriangleHit { Triangle = -1, Distance = t, Point = origin + direction * t, Normal = normal };
        return true;
    }

    private protected override void ShapeBounds(out Vector3 min, out Vector3 max) =>
        TransformBox(center - size * 0.5f, center + size * 0.5f, out min, out max);
}
