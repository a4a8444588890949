namespace Corvane.Engine.Graphics.Meshes;

/// <summary>The shapes that scenes and tests build with before any model is imported.</summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Plane,
    Quad,
}

/// <summary>
/// Builds simple meshes with normals, UVs and bounds: a unit cube and sphere about the origin, a 10 x 10 plane facing
/// up, and a unit quad facing -z, towards a camera that looks down +z at it.
/// </summary>
public static class PrimitiveMeshes
{
    private const int PlaneCells = 10;
    private const float PlaneSize = 10f;
    private const int SphereRings = 16;
    private const int SphereSegments = 24;

    public static Mesh Create(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => Sphere(),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Quad => Quad(),
        _ => Cube(),
    };

    public static Mesh Cube()
    {
        var builder = new Builder();
        var faces = new (Vector3 Normal, Vector3 Right)[]
        {
            (Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitY, Vector3.UnitX),
            (-Vector3.UnitY, Vector3.UnitX),
            (Vector3.UnitZ, -Vector3.UnitX),
            (-Vector3.UnitZ, Vector3.UnitX),
        };
        foreach (var (normal, right) in faces)
            builder.Face(normal * 0.5f, normal, right * 0.5f, 1);
        return builder.Build("Cube");
    }

    public static Mesh Plane()
    {
        var builder = new Builder();
        builder.Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitX * (PlaneSize * 0.5f), PlaneCells);
        return builder.Build("Plane");
    }

    /// <summary>
    /// The triangle (-1, -1), (-1, 3), (3, -1) in clip space, which covers the square from -1 to 1 once, so that one
    /// draw touches every pixel of a target. Its UVs run 0 to 1 over that square. It winds clockwise, facing a camera
    /// that looks down +z, and its bounds are huge, so that it is never culled.
    /// </summary>
    public static Mesh FullScreenTriangle()
    {
        var mesh = new Mesh("Fullscreen Triangle")
        {
            Vertices = [new Vector3(-1f, -1f, 0f), new Vector3(-1f, 3f, 0f), new Vector3(3f, -1f, 0f)],
            Uv = [new Vector2(0f, 0f), new Vector2(0f, 2f), new Vector2(2f, 0f)],
            Triangles = [0, 1, 2],
        };
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(2e9f));
        return mesh;
    }

    public static Mesh Quad()
    {
        var builder = new Builder();
        builder.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitX * 0.5f, 1);
        return builder.Build("Quad");
    }

    public static Mesh Sphere()
    {
        var builder = new Builder();
        for (var ring = 0; ring <= SphereRings; ring++)
        {
            var latitude = MathF.PI * ring / SphereRings;
            for (var segment = 0; segment <= SphereSegments; segment++)
            {
                var longitude = MathF.Tau * segment / SphereSegments;
                var normal = new Vector3(
                    MathF.Sin(latitude) * MathF.Cos(longitude),
                    -MathF.Cos(latitude),
                    MathF.Sin(latitude) * MathF.Sin(longitude));
                builder.Vertex(normal * 0.5f, normal,
                    new Vector2(1f - (float)segment / SphereSegments, (float)ring / SphereRings));
            }
        }

        const int row = SphereSegments + 1;
        for (var ring = 0; ring < SphereRings; ring++)
        {
            for (var segment = 0; segment < SphereSegments; segment++)
            {
                var a = ring * row + segment;
                builder.Quad(a, a + row, a + row + 1, a + 1);
            }
        }

        return builder.Build("Sphere");
    }

    /// <summary>Gathers vertices and triangles, turning each triangle so that it faces along its vertices' normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> triangles = [];

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>
        /// A square face of <paramref name="cells"/> x <paramref name="cells"/> quads about its centre, with
        /// <paramref name="right"/> half its width along the side that looks right from the front. UV (0, 0) is its
        /// bottom left seen from the front.
        /// </summary>
        public void Face(Vector3 center, Vector3 normal, Vector3 right, int cells)
        {
            var up = Vector3.Cross(right, normal);
            var first = positions.Count;
            for (var j = 0; j <= cells; j++)
            {
                for (var i = 0; i <= cells; i++)
                {
                    var u = (float)i / cells;
                    var v = (float)j / cells;
                    Vertex(center + right * (2f * u - 1f) + up * (2f * v - 1f), normal, new Vector2(u, v));
                }
            }

            for (var j = 0; j < cells; j++)
            {
                for (var i = 0; i < cells; i++)
                {
                    var a = first + j * (cells + 1) + i;
                    Quad(a, a + cells + 1, a + cells + 2, a + 1);
                }
            }
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Adds a triangle wound so that (b - a) x (c - a) points along the normals, skipping a flat one.</summary>
        private void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-12f)
                return;
            var outward = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, outward) < 0f)
                (b, c) = (c, b);
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = [.. positions],
                Normals = [.. normals],
                Uv = [.. uvs],
                Triangles = [.. triangles],
            };
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
