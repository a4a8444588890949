using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Corvane.Engine.Physics.Geometry;

/// <summary>
/// A convex solid placed in world space, described by its farthest point in each direction, for overlap tests: a
/// box (possibly sheared by its object's scale), a ball, a capsule or one triangle.
/// </summary>
internal struct Solid : ISupportMappable
{
    public ShapeKind Kind;

    /// <summary>The centre; for a triangle, its centroid.</summary>
    public Vector3 Center;

    /// <summary>A box's three half-axes; a capsule's two segment ends (A, B); a triangle's corners.</summary>
    public Vector3 A;

    public Vector3 B;

    public Vector3 C;

    public float Radius;

    public static Solid Box(Vector3 center, Vector3 halfX, Vector3 halfY, Vector3 halfZ) =>
        new() { Kind = ShapeKind.Box, Center = center, A = halfX, B = halfY, C = halfZ };

    public static Solid Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Sphere, Center = center, Radius = radius };

    public static Solid Capsule(Vector3 p, Vector3 q, float radius) =>
        new() { Kind = ShapeKind.Capsule, Center = (p + q) * 0.5f, A = p, B = q, Radius = radius };

    public static Solid Triangle(Vector3 a, Vector3 b, Vector3 c) =>
        new() { Kind = ShapeKind.Mesh, Center = (a + b + c) / 3f, A = a, B = b, C = c };

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        var d = new Vector3(direction.X, direction.Y, direction.Z);
        var point = Kind switch
        {
            ShapeKind.Box => Center + Side(d, A) + Side(d, B) + Side(d, C),
            ShapeKind.Sphere => Center + Round(d),
            ShapeKind.Capsule => (Vector3.Dot(d, B - A) >= 0f ? B : A) + Round(d),
            _ => Farthest(d),
        };
        result = new JVector(point.X, point.Y, point.Z);
    }

    public readonly void GetCenter(out JVector point) => point = new JVector(Center.X, Center.Y, Center.Z);

    /// <summary>Whether two solids share any point.</summary>
    public static bool Overlap(in Solid a, in Solid b)
    {
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        return NarrowPhase.Overlap(a, b, identity, identity, origin, origin);
    }

    private static Vector3 Side(Vector3 d, Vector3 axis) => Vector3.Dot(d, axis) >= 0f ? axis : -axis;

    private readonly Vector3 Round(Vector3 d)
    {
        var length = d.Length();
        return length > 1e-20f ? d * (Radius / length) : Vector3.Zero;
    }

    private readonly Vector3 Farthest(Vector3 d)
    {
        var da = Vector3.Dot(d, A);
        var db = Vector3.Dot(d, B);
        var dc = Vector3.Dot(d, C);
        return da >= db && da >= dc ? A : db >= dc ? B : C;
    }
}
