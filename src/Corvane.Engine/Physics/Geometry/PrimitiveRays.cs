/*
 * Finds where a ray enters a box, a ball or a capsule, and the outward normal there. Box clips the
 * ray against three pairs of planes, Sphere solves a quadratic, and Capsule takes the nearest of
 * its cylindrical side and a Sphere test at each end. The direction need not be unit length: the
 * hit lies at origin + direction * t, and maxDistance is in the same units. The out values are
 * meaningful only when the result is true.
 */
namespace Corvane.Engine.Physics.Geometry;

/// <summary>
/// Ray tests of the solid primitives. A ray that starts inside a solid does not hit it, as a ray that starts inside a
/// collider is not meant to find that collider. Distances are in units of the direction's length.
/// </summary>
internal static class PrimitiveRays
{
    /// <summary>An axis-aligned box; the normal is that of the face the ray enters by.</summary>
    public static bool Box(
        Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = direction[i];
            // A ray parallel to this pair of planes would divide by zero, so it is only checked
            // for lying between them.
            if (d == 0f)
            {
                if (o < min[i] || o > max[i])
                    return false;
                continue;
            }

            var t0 = (min[i] - o) / d;
            var t1 = (max[i] - o) / d;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            // The last plane crossed on the way in decides the face. With x from -1 to 1, origin x
            // = -3 and direction (2, 0, 0), near is 1 and the normal is (-1, 0, 0).
            if (t0 > near)
            {
                near = t0;
                axis = i;
            }

            far = MathF.Min(far, t1);
            if (near > far)
                return false;
        }

        // A negative near means the ray starts inside or has the box behind it; axis stays -1 for
        // a zero direction.
        if (axis < 0 || near < 0f || near > maxDistance)
            return false;
        t = near;
        normal = Vector3.Zero;
        normal[axis] = direction[axis] > 0f ? -1f : 1f;
        return true;
    }

    public static bool Sphere(
        Vector3 origin, Vector3 direction, Vector3 center, float radius, float maxDistance, out float t,
        out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var a = Vector3.Dot(direction, direction);
        if (a == 0f || radius <= 0f)
            return false;
        var m = origin - center;
        var c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f)
            return false;
        var b = Vector3.Dot(m, direction);
        if (b > 0f)
            return false;
        // Roots of a*t² + 2*b*t + c, the smaller being the entry. For a unit ball at zero, origin
        // (-3, 0, 0) and direction (2, 0, 0): a = 4, b = -6, c = 8, so t = (6 - 2) / 4 = 1.
        var discriminant = b * b - a * c;
        if (discriminant < 0f)
            return false;
        t = (-b - MathF.Sqrt(discriminant)) / a;
        if (t < 0f || t > maxDistance)
            return false;
        normal = Vector3.Normalize(origin + direction * t - center);
        return true;
    }

    /// <summary>A capsule: the points within <paramref name="radius"/> of the segment from p to q.</summary>
    public static bool Capsule(
        Vector3 origin, Vector3 direction, Vector3 p, Vector3 q, float radius, float maxDistance, out float t,
        out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (radius <= 0f)
            return false;
        // Tested against the whole capsule first, since a start inside the side but outside an end
        // ball could otherwise hit that ball from within.
        if (SegmentDistanceSquared(origin, p, q) <= radius * radius)
            return false;

        var best = float.PositiveInfinity;
        var axis = q - p;
        var length = axis.Length();
        if (length > 0f)
        {
            // The side: the infinite cylinder, kept where the hit lies between the two end caps.
            var n = axis / length;
            var m = origin - p;
            // Dropping the part along the axis reduces the cylinder to a circle. A ray parallel to
            // the axis leaves a = 0 and can only hit the end balls.
            var dPerp = direction - n * Vector3.Dot(direction, n);
            var mPerp = m - n * Vector3.Dot(m, n);
            var a = Vector3.Dot(dPerp, dPerp);
            var b = Vector3.Dot(mPerp, dPerp);
            var c = Vector3.Dot(mPerp, mPerp) - radius * radius;
            var discriminant = b * b - a * c;
            if (a > 0f && discriminant >= 0f)
            {
                var side = (-b - MathF.Sqrt(discriminant)) / a;
                var along = Vector3.Dot(m + direction * side, n);
                if (side >= 0f && along >= 0f && along <= length)
                    best = side;
            }
        }

        if (Sphere(origin, direction, p, radius, maxDistance, out var tp, out _))
            best = MathF.Min(best, tp);
        if (Sphere(origin, direction, q, radius, maxDistance, out var tq, out _))
            best = MathF.Min(best, tq);
        if (best > maxDistance)
            return false;

        t = best;
        var point = origin + direction * t;
        // Measuring from the nearest point of the segment gives the right normal on both the side
        // and the rounded ends.
        normal = Vector3.Normalize(point - ClosestOnSegment(point, p, q));
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 point, Vector3 p, Vector3 q)
    {
        var axis = q - p;
        var lengthSquared = axis.LengthSquared();
        if (lengthSquared == 0f)
            return p;
        // Clamped to the ends: for p = (0, 0, 0), q = (4, 0, 0) and point (5, 1, 0), 20 / 16
        // becomes 1 and the result is q.
        var s = Math.Clamp(Vector3.Dot(point - p, axis) / lengthSquared, 0f, 1f);
        return p + axis * s;
    }

    public static float SegmentDistanceSquared(Vector3 point, Vector3 p, Vector3 q) =>
        Vector3.DistanceSquared(point, ClosestOnSegment(point, p, q));
}
