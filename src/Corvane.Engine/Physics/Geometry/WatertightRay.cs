namespace Corvane.Engine.Physics.Geometry;

/// <summary>
/// A ray prepared for watertight triangle tests. The triangle is moved to the ray's origin and sheared so that the
/// ray runs along one axis; the hit is then decided by three 2D edge functions. Two triangles that share an edge
/// compute that edge's function from the same two corners in the same way, so a ray on the edge gets the same value
/// (with opposite sign) from both, and can never fall between them. A value of exactly zero is computed again in
/// double precision, where single precision could not tell the side.
/// </summary>
internal readonly struct WatertightRay
{
    private readonly Vector3 origin;
    private readonly Vector3 direction;
    private readonly Vector3 inverse;
    private readonly int kx;
    private readonly int ky;
    private readonly int kz;
    private readonly float sx;
    private readonly float sy;
    private readonly float sz;

    public WatertightRay(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction;
        inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        var abs = Vector3.Abs(direction);
        kz = abs.X >= abs.Y && abs.X >= abs.Z ? 0 : abs.Y >= abs.Z ? 1 : 2;
        kx = (kz + 1) % 3;
        ky = (kx + 1) % 3;

        // Keeps the winding of the 2D edge functions the same whichever way the ray points along its main axis.
        if (direction[kz] < 0f)
            (kx, ky) = (ky, kx);
        sx = direction[kx] / direction[kz];
        sy = direction[ky] / direction[kz];
        sz = 1f / direction[kz];
        Valid = direction[kz] != 0f && float.IsFinite(sx + sy + sz);
    }

    /// <summary>False for a zero or non-finite direction, which meets nothing.</summary>
    public bool Valid { get; }

    /// <summary>Whether the ray enters the box before <paramref name="maxDistance"/>.</summary>
    public bool MeetsBox(Vector3 min, Vector3 max, float maxDistance)
    {
        var near = 0f;
        var far = maxDistance;
        return Slab(origin.X, direction.X, inverse.X, min.X, max.X, ref near, ref far)
               && Slab(origin.Y, direction.Y, inverse.Y, min.Y, max.Y, ref near, ref far)
               && Slab(origin.Z, direction.Z, inverse.Z, min.Z, max.Z, ref near, ref far);
    }

    /// <summary>Where the ray enters the box, for ordering a search; infinity when it misses.</summary>
    public float Entry(Vector3 min, Vector3 max)
    {
        var near = 0f;
        var far = float.PositiveInfinity;
        return Slab(origin.X, direction.X, inverse.X, min.X, max.X, ref near, ref far)
               && Slab(origin.Y, direction.Y, inverse.Y, min.Y, max.Y, ref near, ref far)
               && Slab(origin.Z, direction.Z, inverse.Z, min.Z, max.Z, ref near, ref far)
            ? near
            : float.PositiveInfinity;
    }

    /// <summary>
    /// Tests the front face of triangle (a, b, c), clockwise as seen looking along the ray, nearer than
    /// <paramref name="maxDistance"/> and not behind the origin. (u, v, w) are the weights of a, b and c at the hit.
    /// </summary>
    public bool Intersect(
        Vector3 a, Vector3 b, Vector3 c, float maxDistance, out float t, out float u, out float v, out float w)
    {
        t = u = v = w = 0f;
        var ra = a - origin;
        var rb = b - origin;
        var rc = c - origin;

        var ax = ra[kx] - sx * ra[kz];
        var ay = ra[ky] - sy * ra[kz];
        var bx = rb[kx] - sx * rb[kz];
        var by = rb[ky] - sy * rb[kz];
        var cx = rc[kx] - sx * rc[kz];
        var cy = rc[ky] - sy * rc[kz];

        u = cx * by - cy * bx;
        v = ax * cy - ay * cx;
        w = bx * ay - by * ax;
        if (u == 0f || v == 0f || w == 0f)
        {
            u = (float)((double)cx * by - (double)cy * bx);
            v = (float)((double)ax * cy - (double)ay * cx);
            w = (float)((double)bx * ay - (double)by * ax);
        }

        // Front faces give edge functions of one sign along the ray; which sign follows from the swap above.
        if (u < 0f || v < 0f || w < 0f)
            return false;
        var det = u + v + w;
        if (det == 0f)
            return false;

        var az = sz * ra[kz];
        var bz = sz * rb[kz];
        var cz = sz * rc[kz];
        var scaled = u * az + v * bz + w * cz;
        if (scaled < 0f || scaled > maxDistance * det)
            return false;

        var inv = 1f / det;
        t = scaled * inv;
        u *= inv;
        v *= inv;
        w *= inv;
        return true;
    }

    private static bool Slab(float o, float d, float inv, float min, float max, ref float near, ref float far)
    {
        if (d == 0f)
            return o >= min && o <= max;
        var t0 = (min - o) * inv;
        var t1 = (max - o) * inv;
        if (t0 > t1)
            (t0, t1) = (t1, t0);
        near = MathF.Max(near, t0);
        far = MathF.Min(far, t1);
        return near <= far;
    }
}
