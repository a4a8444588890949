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
        inverse = new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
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
    public bool MeetsBox(Vector3 min, Vector3 max, float maxDistance) => Entry(min, max, maxDistance) <= maxDistance;

    /// <summary>
    /// Where the ray enters the box, 0 when it starts inside; NaN when it misses it within reach, so that every
    /// comparison with a miss is false.
    /// </summary>
    public float Entry(Vector3 min, Vector3 max, float maxDistance = float.PositiveInfinity)
    {
        var t0 = (min - origin) * inverse;
        var t1 = (max - origin) * inverse;
        var near = Vector3.Min(t0, t1);
        var far = Vector3.Max(t0, t1);
        var enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        var leave = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxDistance));
        return enter <= leave ? enter : float.NaN;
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

    /// <summary>
    /// The inverse of a direction component for the box test. A zero component stands in as a tiny one, so that the
    /// test needs no branch and never multiplies zero by infinity: inside the slab the bounds come out huge and
    /// opposite, outside both huge on one side.
    /// </summary>
    private static float Inverse(float d) => 1f / (d != 0f ? d : MathF.CopySign(1e-30f, d));
}
