using Corvane.Engine.Graphics.Meshes;

namespace Corvane.Engine.Tests.Physics;

/// <summary>A closed block of rolling ground: a height field on top, walls round it and a floor, all facing out.</summary>
internal static class Terrain
{
    public static float Height(float x, float z) => 20f + 6f * MathF.Sin(x * 0.37f) * MathF.Cos(z * 0.23f);

    /// <summary>Two triangles making a square of side 4 at y = 0 round the origin, facing up.</summary>
    public static Mesh Flat() => new("Flat")
    {
        Vertices = [new(-2, 0, -2), new(-2, 0, 2), new(2, 0, -2), new(2, 0, 2)],
        Triangles = [0, 1, 2, 2, 1, 3],
    };

    public static Mesh Closed(int cells, float cellSize)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var n = cells + 1;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
                vertices.Add(new Vector3(x * cellSize, Height(x * cellSize, z * cellSize), z * cellSize));
        }

        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var a = z * n + x;
                triangles.AddRange([a, a + n, a + 1, a + 1, a + n, a + n + 1]);
            }
        }

        // Walls down to a floor at y = 0, so that the surface is closed.
        var size = cells * cellSize;
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var i = vertices.Count;
            vertices.AddRange([a, b, c, d]);
            triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        for (var k = 0; k < cells; k++)
        {
            float x0 = k * cellSize, x1 = (k + 1) * cellSize;
            Quad(new(x0, 0, 0), new(x0, Height(x0, 0), 0), new(x1, Height(x1, 0), 0), new(x1, 0, 0));
            Quad(new(x1, 0, size), new(x1, Height(x1, size), size), new(x0, Height(x0, size), size), new(x0, 0, size));
            Quad(new(0, 0, x1), new(0, Height(0, x1), x1), new(0, Height(0, x0), x0), new(0, 0, x0));
            Quad(new(size, 0, x0), new(size, Height(size, x0), x0), new(size, Height(size, x1), x1), new(size, 0, x1));
        }

        Quad(new(0, 0, 0), new(size, 0, 0), new(size, 0, size), new(0, 0, size));
        var mesh = new Mesh("Terrain") { Vertices = [.. vertices], Triangles = [.. triangles] };
        return mesh;
    }
}
