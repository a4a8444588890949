/*
 * Decides whether flat polygons and circles meet, and pools the point lists such polygons are held
 * in. PolygonsMeet looks for touching edges first and then, through Contains, for one outline
 * lying inside the other; PolygonMeetsCircle tests the centre first and the edges after. The loops
 * pair each point with the one before it, starting from the last, so an outline closes without
 * repeating its first point. The pool is a static stack with no lock, so Take and Give must not
 * run concurrently.
 */
namespace Corvane.Engine.Physics.Geometry;

/// <summary>Tests on flat outlines (closed polygons of world x and y) and circles.</summary>
internal static class Outline
{
    private static readonly Stack<List<Vector2>> spare = new();

    public static List<Vector2> Take() => spare.Count > 0 ? spare.Pop() : [];

    /// <summary>
    /// The list must not be used or given again afterwards, or two takers would share it.
    /// </summary>
    public static void Give(List<Vector2> list)
    {
        list.Clear();
        spare.Push(list);
    }

    /// <summary>Even-odd rule: a point is inside when a ray from it crosses the outline an odd number of times.</summary>
    public static bool Contains(List<Vector2> polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // Exactly one end must lie above the point, so a corner at its height is not counted
            // twice and b.Y - a.Y is never zero.
            if ((a.Y > point.Y) != (b.Y > point.Y)
                && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }

        return inside;
    }

    public static bool PolygonsMeet(List<Vector2> a, List<Vector2> b)
    {
        if (a.Count == 0 || b.Count == 0)
            return false;
        for (int i = 0, j = a.Count - 1; i < a.Count; j = i++)
        {
            for (int k = 0, l = b.Count - 1; k < b.Count; l = k++)
            {
                if (SegmentsMeet(a[j], a[i], b[l], b[k]))
                    return true;
            }
        }

        // With no edges touching, the outlines are nested or apart, so one corner of each settles
        // it.
        return Contains(a, b[0]) || Contains(b, a[0]);
    }

    public static bool PolygonMeetsCircle(List<Vector2> polygon, Vector2 center, float radius)
    {
        if (polygon.Count == 0)
            return false;
        if (Contains(polygon, center))
            return true;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            if (DistanceSquaredToSegment(center, polygon[j], polygon[i]) <= radius * radius)
                return true;
        }

        return false;
    }

    private static bool SegmentsMeet(Vector2 p, Vector2 q, Vector2 r, Vector2 s)
    {
        var d1 = Cross(s - r, p - r);
        var d2 = Cross(s - r, q - r);
        var d3 = Cross(q - p, r - p);
        var d4 = Cross(q - p, s - p);
        if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f)))
            return true;
        // A zero cross product only puts the point on the segment's line; OnSegment then checks
        // its extent, so touching ends count as meeting.
        return (d1 == 0f && OnSegment(r, s, p)) || (d2 == 0f && OnSegment(r, s, q))
               || (d3 == 0f && OnSegment(p, q, r)) || (d4 == 0f && OnSegment(p, q, s));
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 point) =>
        point.X >= MathF.Min(a.X, b.X) && point.X <= MathF.Max(a.X, b.X) && point.Y >= MathF.Min(a.Y, b.Y)
        && point.Y <= MathF.Max(a.Y, b.Y);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float DistanceSquaredToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(point, a + ab * t);
    }
}
