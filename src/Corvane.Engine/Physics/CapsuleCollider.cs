/*
 * Reduces a capsule to a world-space segment and radius, which the solid, the ray cast and the
 * bounds all share. Unlike the box, it casts rays in world space: the radius takes a single scale,
 * so the ends stay round under uneven scaling, which a cast through the local matrix would not
 * reproduce.
 */
using Corvane.Engine.Physics.Geometry;

namespace Corvane.Engine.Physics;

/// <summary>
/// A capsule along one local axis: a cylinder with a half ball at each end. The height, ends included, scales with
/// the object along that axis, the radius with the larger of the other two.
/// </summary>
[Script]
public sealed class CapsuleCollider : Collider
{
    [Stored] private Vector3 center;
    [Stored] private float radius = 0.5f;
    [Stored] private float height = 2f;

    /// <summary>0 for the x axis, 1 for y, 2 for z.</summary>
    [Stored] private int direction = 1;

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

    [Script]
    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Abs(value);
            GeometryChanged();
        }
    }

    [Script]
    public float Height
    {
        get => height;
        set
        {
            height = MathF.Abs(value);
            GeometryChanged();
        }
    }

    [Script]
    public int Direction
    {
        get => direction;
        set
        {
            // The clamp keeps the value usable as a vector index in WorldSegment.
            direction = Math.Clamp(value, 0, 2);
            GeometryChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override Solid WorldSolid
    {
        get
        {
            WorldSegment(out var p, out var q);
            return Solid.Capsule(p, q, WorldRadius);
        }
    }

    internal float WorldRadius
    {
        get
        {
            var scale = WorldScale;
            // With radius 0.5, direction 1 and scale (2, 1, 3), the y scale is ignored and the
            // result is 0.5 * 3 = 1.5.
            return radius * direction switch
            {
                0 => MathF.Max(scale.Y, scale.Z),
                1 => MathF.Max(scale.X, scale.Z),
                _ => MathF.Max(scale.X, scale.Y),
            };
        }
    }

    /// <summary>The two ends of the capsule's inner segment, in world space.</summary>
    internal void WorldSegment(out Vector3 p, out Vector3 q)
    {
        var scale = WorldScale;
        var r = WorldRadius;
        // Half the scaled height less one end ball. Height 2 and radius 0.5 at unit scale give 1 -
        // 0.5 = 0.5; a radius above half the height gives 0, so both ends meet and the capsule
        // becomes a ball.
        var half = MathF.Max(0f, height * scale[direction] * 0.5f - r);
        var axis = Vector3.Zero;
        axis[direction] = 1f;
        var c = Vector3.Transform(center, LocalToWorld);
        var worldAxis = Vector3.TransformNormal(axis, LocalToWorld);
        // An axis scaled to zero has no direction, and normalising it would give NaN, so world y
        // stands in.
        worldAxis = worldAxis.LengthSquared() > 0f ? Vector3.Normalize(worldAxis) : Vector3.UnitY;
        p = c - worldAxis * half;
        q = c + worldAxis * half;
    }

    private protected override bool RaycastShape(
        Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        WorldSegment(out var p, out var q);
        // The parameter hides the field of the same name: direction is the ray's here, not the
        // capsule's axis.
        if (!PrimitiveRays.Capsule(origin, direction, p, q, WorldRadius, maxDistance, out var t, out var normal))
            return false;
        hit.Point = origin + direction * t;
        hit.Normal = normal;
        hit.Distance = t;
        hit.TriangleIndex = -1;
        return true;
    }

    private protected override void ShapeBounds(out Vector3 min, out Vector3 max)
    {
        WorldSegment(out var p, out var q);
        // The ends are balls, so the radius widens the segment's box equally on each world axis.
        var r = new Vector3(WorldRadius);
        min = Vector3.Min(p, q) - r;
        max = Vector3.Max(p, q) + r;
    }
}
