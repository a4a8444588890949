namespace Corvane.Engine.Maths;

/// <summary>
/// The six planes that bound what a camera sees, and the test of a box against them. Plane normals point inwards:
/// <c>Plane.DotCoordinate(plane, p)</c> is the distance of p inside that plane, negative outside.
/// </summary>
public static class Frustum
{
    /// <summary>How many planes <see cref="CalculatePlanes"/> fills.</summary>
    public const int PlaneCount = 6;

    /// <summary>
    /// Fills <paramref name="planes"/>, at least six long, in place with the planes of
    /// <paramref name="viewProjection"/> (world to clip space, clip z -1..1) in the order left, right, bottom,
    /// top, near, far. The planes are normalised, so their dot products are true distances.
    /// </summary>
    public static void CalculatePlanes(in Matrix4x4 viewProjection, Span<Plane> planes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(planes.Length, PlaneCount, nameof(planes));

        // Clip space keeps -w <= x, y, z <= w. With row vectors, clip x is the dot product with the first column,
        // so each bound is a sum or difference of the fourth column and another.
        ref readonly var m = ref viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);

        planes[0] = Normalized(w + x);
        planes[1] = Normalized(w - x);
        planes[2] = Normalized(w + y);
        planes[3] = Normalized(w - y);
        planes[4] = Normalized(w + z);
        planes[5] = Normalized(w - z);
    }

    /// <summary>
    /// True unless the box lies wholly outside one of the planes: boxes inside or across the bounds pass. Near the
    /// corners of a frustum, a box just outside may still pass; that errs on the side of drawing.
    /// </summary>
    public static bool TestBox(ReadOnlySpan<Plane> planes, in Bounds box)
    {
        var center = box.Center;
        var extents = box.Extents;
        foreach (var plane in planes)
        {
            // How far the box reaches towards the plane's inside, from its centre.
            var reach = Vector3.Dot(extents, Vector3.Abs(plane.Normal));
            if (Plane.DotCoordinate(plane, center) + reach < 0f)
                return false;
        }

        return true;
    }

    /// <summary>True unless the sphere lies wholly outside one of the planes.</summary>
    public static bool TestSphere(ReadOnlySpan<Plane> planes, Vector3 center, float radius)
    {
        foreach (var plane in planes)
        {
            if (Plane.DotCoordinate(plane, center) + radius < 0f)
                return false;
        }

        return true;
    }

    private static Plane Normalized(Vector4 coefficients)
    {
        var plane = new Plane(coefficients);
        var length = plane.Normal.Length();
        return length > 0f ? new Plane(plane.Normal / length, plane.D / length) : plane;
    }
}
