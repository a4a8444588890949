/*
 * Keeps a ball as a centre and radius in the object's units and works out its world form on each
 * read, so the solid, the ray test and the bounds all describe the same ball.
 */
using Corvane.Engine.Physics.Geometry;

namespace Corvane.Engine.Physics;

/// <summary>A ball around a point of the object; its radius grows with the object's largest scale.</summary>
[Script]
public sealed class SphereCollider : Collider
{
    [Stored] private Vector3 center;
    [Stored] private float radius = 0.5f;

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
            // A negative radius loses its sign, so -2 is stored as 2.
            radius = MathF.Abs(value);
            GeometryChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override Solid WorldSolid => Solid.Sphere(WorldCenter, WorldRadius);

    internal Vector3 WorldCenter => Vector3.Transform(center, LocalToWorld);

    internal float WorldRadius
    {
        get
        {
            var scale = WorldScale;
            // The largest axis wins and the ball stays round: radius 0.5 at scale (1, 3, 2) gives
            // 1.5.
            return radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    private protected override bool RaycastShape(
        Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PrimitiveRays.Sphere(origin, direction, WorldCenter, WorldRadius, maxDistance, out var t,
                out var normal))
            return false;
        hit.Point = origin + direction * t;
        hit.Normal = normal;
        // Equals world units only when direction has unit length, as t also multiplies direction
        // above.
        hit.Distance = t;
        // The default of 0 would read as a real triangle index.
        hit.TriangleIndex = -1;
        return true;
    }

    private protected override void ShapeBounds(out Vector3 min, out Vector3 max)
    {
        var c = WorldCenter;
        var r = new Vector3(WorldRadius);
        min = c - r;
        max = c + r;
    }
}
