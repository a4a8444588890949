using Corvane.Engine.Graphics.Meshes;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// Builds unit-sphere meshes for sky domes: an octahedron subdivided 0 to 6 times and pushed onto the sphere, with
/// normals, tangents, a seam fix and one of the <see cref="UVMode"/> mappings. Content is built with it; nothing calls
/// it while the game runs.
/// </summary>
/// <remarks>
/// The octahedron is laid out in rows of latitude from the down pole to the up pole. Each row starts at forward (+z)
/// and goes round left, back, right and forward again, so its first and last vertices share a place: that is where
/// the texture's u wraps. The seam fix gives every triangle corner on one of the three axis planes a vertex of its own,
/// whose normal leans a hair into the triangle, so a mapping that is discontinuous on those planes gives each triangle
/// the coordinates of its own side.
/// </remarks>
public static class QvCreatorUlit
{
    public const int MinimumSubdivisions = 0;
    public const int MaximumSubdivisions = 6;

    /// <summary>Below this length a vector has no direction; it is taken as zero.</summary>
    private const float ShortestLength = 1e-5f;

    /// <summary>How far a seam vertex's normal leans towards the middle of its triangle, per component.</summary>
    private const float SeamLean = 0.0001f;

    private const float Pi = 3.1415927f;

    /// <summary>Tangents of the four pole vertices at each end, which have no direction round the axis of their own.</summary>
    private static readonly Vector4[] poleTangents =
    [
        new(-0.70710677f, 0f, -0.70710677f, -1f),
        new(0.70710677f, 0f, -0.70710677f, -1f),
        new(0.70710677f, 0f, 0.70710677f, -1f),
        new(-0.70710677f, 0f, 0.70710677f, -1f),
    ];

    /// <summary>The corners of the octahedron's equator, in the order each row goes round after forward.</summary>
    private static readonly Vector3[] directions = [Vector3.Left, Vector3.Back, Vector3.Right, Vector3.Forward];

    /// <summary>A mesh under construction: its streams as lists, which the seam fix appends to.</summary>
    public record struct MeshData(
        Mesh Mesh,
        List<int> Triangles,
        List<Vector3> Vertices,
        List<Vector3> Normals,
        List<Vector4> Tangents,
        List<Vector2> UV)
    {
        /// <summary>Writes the streams into the mesh (texture channel 0, sub-mesh 0) and recomputes its bounds.</summary>
        public readonly void Apply()
        {
            Mesh.Vertices = [.. Vertices];
            Mesh.Normals = [.. Normals];
            Mesh.Tangents = [.. Tangents];
            Mesh.Uv = [.. UV];
            Mesh.SetTriangles([.. Triangles], 0);
            Mesh.RecalculateBounds();
        }

        public readonly void ChangeUVX(int index, float x) => UV[index] = UV[index] with { X = x };
    }

    /// <summary>
    /// One triangle of the seam fix: where its indices start, its three vertices, and for each corner whether it is to
    /// get a vertex of its own.
    /// </summary>
    public record struct SharedTriangle(int Index, int A, bool AShared, int B, bool BShared, int C, bool CShared);

    /// <summary>
    /// A unit sphere of <c>8 r^2</c> triangles, r being 2 to the power <paramref name="subdivisions"/> (clamped to
    /// 0 to 6 with a warning), named <paramref name="name"/> followed by the mode's name.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="uvMode"/> is none of the modes.</exception>
    public static Mesh Create(string name, int subdivisions, UVMode uvMode)
    {
        if (subdivisions < MinimumSubdivisions)
        {
            Log.Warning("Sphere subdivisions increased to minimum, which is 0.");
            subdivisions = MinimumSubdivisions;
        }
        else if (subdivisions > MaximumSubdivisions)
        {
            Log.Warning("Sphere subdivisions decreased to maximum, which is 6.");
            subdivisions = MaximumSubdivisions;
        }

        var r = 1 << subdivisions;
        var vertexCount = 4 * (r + 1) * (r + 1) - 3 * (2 * r - 1);
        var indexCount = 24 * r * r;
        var data = new MeshData(
            new Mesh(name + uvMode.ToString()),
            Zeros<int>(indexCount),
            Zeros<Vector3>(vertexCount),
            Zeros<Vector3>(vertexCount),
            Zeros<Vector4>(vertexCount),
            Zeros<Vector2>(vertexCount));

        BuildOctahedron(data, r);
        SetNormals(data);
        SetTangents(data);
        FixSeams(data);
        SetUVs(data, uvMode);
        data.Apply();
        return data.Mesh;
    }

    /// <summary>
    /// Where a ray meets a sphere given as its centre (x, y, z) and squared radius (w), both distances held to the
    /// ray's length; true when the ray runs inside it for more than a ten-thousandth.
    /// </summary>
    public static bool RaySphereIntersect(
        Vector3 rayOrigin,
        Vector3 rayDirection,
        float rayLength,
        Vector4 sphere,
        out float intersectAmount,
        out float distanceToSphere)
    {
        var o = rayOrigin - new Vector3(sphere.X, sphere.Y, sphere.Z);
        var b = Vector3.Dot(rayDirection, o);
        var h = MathF.Sqrt(MathF.Max(b * b - (Vector3.Dot(o, o) - sphere.W), 0f));
        distanceToSphere = Math.Clamp(-b - h, 0f, rayLength);
        var far = Math.Clamp(h - b, 0f, rayLength);
        intersectAmount = far - distanceToSphere;
        return intersectAmount > 0.0001f;
    }

    /// <summary>Brings a value just outside 0 to 1 back in by one whole turn; 0 and 1 themselves stay.</summary>
    public static float WrapFloat(float v) => v < 0f ? v + 1f : v > 1f ? v - 1f : v;

    private static List<T> Zeros<T>(int count)
    {
        var list = new List<T>(count);
        for (var i = 0; i < count; i++)
            list.Add(default!);
        return list;
    }

    /// <summary>
    /// Rows of latitude from the down pole up: row i of the lower half has 4i + 1 vertices at fraction i / r of the
    /// way from the pole to the equator, and each strip of triangles joins it to the row below, whose first vertex is
    /// <c>bottom</c>. The upper half mirrors it; four triangles close each end on four copies of the pole.
    /// </summary>
    private static void BuildOctahedron(MeshData data, int r)
    {
        var vertices = data.Vertices;
        var v = 0;
        var bottom = 0;
        var t = 0;
        for (; v < 4; v++)
            vertices[v] = Vector3.Down;

        for (var i = 1; i <= r; i++)
            AddRow(data, lower: true, i, r, ref v, ref bottom, ref t);
        for (var i = r - 1; i >= 1; i--)
            AddRow(data, lower: false, i, r, ref v, ref bottom, ref t);

        for (var k = 0; k < 4; k++)
        {
            t = AddTriangle(data.Triangles, t, bottom + k, v + k, bottom + k + 1);
            vertices[v + k] = Vector3.Up;
        }
    }

    /// <summary>
    /// Row i of r from the down pole (<paramref name="lower"/>) or the up one: its four lines of vertices, each joined
    /// by a strip to the row before it, whose first vertex is <paramref name="bottom"/>; then <paramref name="bottom"/>
    /// is this row's first vertex for the next.
    /// </summary>
    private static void AddRow(MeshData data, bool lower, int i, int r, ref int v, ref int bottom, ref int t)
    {
        var pole = lower ? Vector3.Down : Vector3.Up;
        var to = Toward(pole, Vector3.Forward, (float)i / r);
        data.Vertices[v++] = to;
        foreach (var direction in directions)
        {
            var from = to;
            to = Toward(pole, direction, (float)i / r);
            t = lower ? AddLowerStrip(data.Triangles, i, v, bottom, t) : AddUpperStrip(data.Triangles, i, v, bottom, t);
            v = AddVertexLine(data.Vertices, from, to, i, v);
            bottom += lower ? (i > 1 ? i - 1 : 1) : i + 1;
        }

        bottom = v - 1 - 4 * i;
    }

    private static Vector3 Toward(Vector3 from, Vector3 to, float fraction) =>
        Vector3.Lerp(from, to, Scalar.Clamp01(fraction));

    /// <summary>The points at 1 / steps to steps / steps of the way from one row end to the next.</summary>
    private static int AddVertexLine(List<Vector3> vertices, Vector3 from, Vector3 to, int steps, int v)
    {
        for (var k = 1; k <= steps; k++)
            vertices[v++] = Toward(from, to, (float)k / steps);
        return v;
    }

    private static int AddLowerStrip(List<int> triangles, int steps, int top, int bottom, int t)
    {
        for (var k = 0; k <= steps - 2; k++)
        {
            t = AddTriangle(triangles, t, bottom + k, top + k - 1, top + k);
            t = AddTriangle(triangles, t, bottom + k, top + k, bottom + k + 1);
        }
        return AddTriangle(triangles, t, bottom + steps - 1, top + steps - 2, top + steps - 1);
    }

    private static int AddUpperStrip(List<int> triangles, int steps, int top, int bottom, int t)
    {
        for (var k = 0; k <= steps - 1; k++)
        {
            t = AddTriangle(triangles, t, bottom + k, top + k - 1, bottom + k + 1);
            t = AddTriangle(triangles, t, top + k - 1, top + k, bottom + k + 1);
        }
        return AddTriangle(triangles, t, bottom + steps, top + steps - 1, bottom + steps + 1);
    }

    private static int AddTriangle(List<int> triangles, int t, int a, int b, int c)
    {
        triangles[t] = a;
        triangles[t + 1] = b;
        triangles[t + 2] = c;
        return t + 3;
    }

    /// <summary>Pushes every vertex onto the unit sphere; where it lands is also its normal.</summary>
    private static void SetNormals(MeshData data)
    {
        for (var i = 0; i < data.Vertices.Count; i++)
        {
            var vertex = data.Vertices[i];
            var length = vertex.Length();
            var normal = length > ShortestLength ? vertex / length : Vector3.Zero;
            data.Vertices[i] = normal;
            data.Normals[i] = normal;
        }
    }

    /// <summary>Tangents run east round the vertical axis; the poles, where east has no meaning, take fixed ones.</summary>
    private static void SetTangents(MeshData data)
    {
        var count = data.Vertices.Count;
        for (var i = 0; i < count; i++)
        {
            var vertex = data.Vertices[i];
            var length = MathF.Sqrt(vertex.X * vertex.X + vertex.Z * vertex.Z);
            var (nx, nz) = length > ShortestLength ? (vertex.X / length, vertex.Z / length) : (0f, 0f);
            data.Tangents[i] = new Vector4(-nz, 0f, nx, -1f);
        }
        for (var k = 0; k < 4; k++)
        {
            data.Tangents[k] = poleTangents[k];
            data.Tangents[count - 4 + k] = poleTangents[k];
        }
    }

    private static void FixSeams(MeshData data)
    {
        foreach (var records in SeamRecordsByPosition(data))
        {
            foreach (var record in records)
            {
                if (record.AShared)
                    Split(data, record.Index, record.A, record.B, record.C);
                if (record.BShared)
                    Split(data, record.Index + 1, record.B, record.A, record.C);
                if (record.CShared)
                    Split(data, record.Index + 2, record.C, record.A, record.B);
            }
        }
    }

    /// <summary>
    /// For each triangle and each of its corners on an axis plane, a record with the flags set so far, filed under
    /// that corner's exact position; the lists come in the order their positions first appear.
    /// </summary>
    private static List<List<SharedTriangle>> SeamRecordsByPosition(MeshData data)
    {
        var lists = new List<List<SharedTriangle>>();
        var listOf = new Dictionary<Vector3, int>();
        var triangles = data.Triangles;
        for (var index = 0; index < triangles.Count; index += 3)
        {
            var record = new SharedTriangle(
                index, triangles[index], false, triangles[index + 1], false, triangles[index + 2], false);
            for (var corner = 0; corner < 3; corner++)
            {
                var position = data.Vertices[triangles[index + corner]];
                if (position.X != 0f && position.Y != 0f && position.Z != 0f)
                    continue;
                record = corner switch
                {
                    0 => record with { AShared = true },
                    1 => record with { BShared = true },
                    _ => record with { CShared = true },
                };
                if (!listOf.TryGetValue(position, out var list))
                {
                    list = lists.Count;
                    listOf.Add(position, list);
                    lists.Add([]);
                }
                lists[list].Add(record);
            }
        }
        return lists;
    }

    /// <summary>
    /// Points one triangle corner at a new vertex in the place of <paramref name="vertex"/>, its normal leaning
    /// towards the middle of the other two corners.
    /// </summary>
    private static void Split(MeshData data, int slot, int vertex, int other1, int other2)
    {
        var position = data.Vertices[vertex];
        var middle = (data.Vertices[other1] + data.Vertices[other2]) * 0.5f;
        var normal = new Vector3(
            position.X + Lean(position.X, middle.X),
            position.Y + Lean(position.Y, middle.Y),
            position.Z + Lean(position.Z, middle.Z));

        data.Tangents.Add(data.Tangents[data.Triangles[slot]]);
        data.Vertices.Add(position);
        data.Normals.Add(normal);
        data.UV.Add(Vector2.Zero);
        data.Triangles[slot] = data.Vertices.Count - 1;
    }

    private static float Lean(float from, float to) => to > from ? SeamLean : to < from ? -SeamLean : 0f;

    private static void SetUVs(MeshData data, UVMode mode)
    {
        for (var i = 0; i < data.Normals.Count; i++)
        {
            var uv = Map(data.Normals[i], mode);
            data.UV[i] = new Vector2(WrapFloat(uv.X), WrapFloat(uv.Y));
        }
    }

    private static Vector2 Map(Vector3 n, UVMode mode)
    {
        switch (mode)
        {
            case UVMode.Sphere:
                return new Vector2(Longitude(n), MathF.Asin(n.Y) / Pi + 0.5f);
            case UVMode.Panorama:
                return new Vector2(Longitude(n), Scalar.Clamp01(n.Y));
            case UVMode.PanoramaMirrorDown:
                return new Vector2(Longitude(n), MathF.Abs(n.Y));
            case UVMode.Dome:
                return Disc(MathF.Sqrt(n.X * n.X + n.Z * n.Z), MathF.Max(n.Y, 0f), n.Z, n.X, Pi);
            case UVMode.DomeMirrorDown:
                return Disc(MathF.Sqrt(n.X * n.X + n.Z * n.Z), MathF.Abs(n.Y), n.Z, n.X, Pi);
            case UVMode.DomeDouble:
                var dome = Disc(MathF.Sqrt(n.X * n.X + n.Z * n.Z), MathF.Abs(n.Y), n.Z, n.X, Pi);
                return dome with { X = n.Y >= 0f ? (dome.X + 1f) / 2f : dome.X / 2f };
            case UVMode.FishEyeMirrored:
                return Disc(MathF.Sqrt(n.X * n.X + n.Y * n.Y), MathF.Abs(n.Z), n.Y, n.X, Pi);
            case UVMode.FishEye360:
                return Disc(MathF.Sqrt(n.X * n.X + n.Y * n.Y), n.Z, n.Y, n.X, 2f * Pi);
            default:
                throw new ArgumentException("Invalid uv mode: " + mode.ToString(), nameof(mode));
        }
    }

    private static float Longitude(Vector3 n) => MathF.Atan2(n.X, n.Z) / (-2f * Pi);

    /// <summary>
    /// A point of a disc centred at (0.5, 0.5): its radius the angle off the axis over <paramref name="span"/>, its
    /// bearing the angle round the axis.
    /// </summary>
    private static Vector2 Disc(float offAxis, float alongAxis, float bearingY, float bearingX, float span)
    {
        var a = MathF.Atan2(offAxis, alongAxis) / span;
        var (sin, cos) = MathF.SinCos(MathF.Atan2(bearingY, bearingX));
        return new Vector2(a * cos + 0.5f, a * sin + 0.5f);
    }
}
