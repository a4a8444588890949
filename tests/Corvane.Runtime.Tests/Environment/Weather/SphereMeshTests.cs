/*
 * Pins down the sphere mesh that QvCreatorUlit builds, by reading vertices, triangles and texture
 * coordinates back from it. The mesh starts from an octahedron whose subdivided vertices lie at
 * radius 1, and a seam fix then appends vertex copies so that no triangle crosses the wrap in u.
 * The tests lean on that vertex order: built vertices first, with poles at either end, and copies
 * last. WrapFloat and RaySphereIntersect are checked on plain numbers without a mesh.
 */
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Runtime.Environment.Weather;

namespace Corvane.Runtime.Tests.Environment.Weather;

public sealed class SphereMeshTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// With r = 2 to the power of subdivisions, built equals 4 * r * r + 2 * r + 7: for 3
    /// subdivisions r is 8, and 256 + 16 + 7 = 279. The largest total, 22663, still fits 16-bit
    /// indices.
    /// </summary>
    [Theory]
    [InlineData(0, 13, 61)]
    [InlineData(1, 27, 219)]
    [InlineData(2, 79, 463)]
    [InlineData(3, 279, 1047)]
    [InlineData(4, 1063, 2599)]
    [InlineData(5, 4167, 7239)]
    [InlineData(6, 16519, 22663)]
    public void Each_subdivision_gives_a_closed_outward_unit_sphere(int subdivisions, int built, int afterSeams)
    {
        var mesh = QvCreatorUlit.Create("Sky", subdivisions, UVMode.Sphere);
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var r = 1 << subdivisions;

        Assert.Equal(afterSeams, mesh.VertexCount);
        Assert.Equal(8 * r * r, triangles.Length / 3);
        Assert.Equal(IndexFormat.UInt16, mesh.IndexFormat);
        Assert.All(vertices, v => Assert.Equal(1f, v.Length(), 1e-5f));

        // The octahedron's own vertices come first, from four down poles to four up poles; the seam fix only
        // appends copies of places on the axis planes that are already there.
        Assert.All(vertices[..4], v => Assert.Equal(Vector3.Down, v));
        Assert.All(vertices[(built - 4)..built], v => Assert.Equal(Vector3.Up, v));
        var original = new HashSet<Vector3>(vertices[..built]);
        Assert.All(vertices[built..], v => Assert.True(original.Contains(v) && (v.X == 0 || v.Y == 0 || v.Z == 0)));

        // Corners are keyed by position and not by index, because a seam copy has another index at
        // the same place and would make the sphere look torn open.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var i = 0; i < triangles.Length; i += 3)
        {
            var (a, b, c) = (vertices[triangles[i]], vertices[triangles[i + 1]], vertices[triangles[i + 2]]);
            // The sum of the corners points from the origin to the triangle's middle, so a
            // positive dot product means the winding faces out; a triangle without area gives 0
            // and fails too.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0, $"triangle {i / 3} faces in");
            foreach (var edge in new[] { (a, b), (b, c), (c, a) })
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
        }

        // Closed: each edge is walked once each way, by the two triangles on either side of it.
        Assert.All(edges, e => Assert.True(e.Value == 1 && edges.ContainsKey((e.Key.Item2, e.Key.Item1)), $"{e.Key}"));
    }

    [Fact]
    public void The_seam_fix_keeps_every_triangle_on_one_side_of_the_wrap()
    {
        var mesh = QvCreatorUlit.Create("Sky", 3, UVMode.Sphere);
        var uv = mesh.Uv;
        var triangles = mesh.Triangles;

        for (var i = 0; i < triangles.Length; i += 3)
        {
            // A triangle across the wrap, say with u at 0.98 and 0.02, would span 0.96 and squeeze
            // almost the whole texture into itself backwards.
            var us = new[] { uv[triangles[i]].X, uv[triangles[i + 1]].X, uv[triangles[i + 2]].X };
            Assert.True(us.Max() - us.Min() < 0.5f, $"triangle {i / 3} spans u {us.Min()} to {us.Max()}");
        }
    }

    [Theory]
    [InlineData(UVMode.Sphere, 0.5f, 1f, 0f)]
    [InlineData(UVMode.Panorama, 0.5f, 1f, 0f)]
    [InlineData(UVMode.PanoramaMirrorDown, 0.5f, 1f, 1f)]
    [InlineData(UVMode.Dome, 0.5f, 0.5f, 0.5f)]
    [InlineData(UVMode.DomeMirrorDown, 0.5f, 0.5f, 0.5f)]
    public void The_mappings_put_the_poles_where_they_belong(UVMode mode, float upU, float upV, float downV)
    {
        // At two subdivisions vertex 0 is a down pole and vertex 78 the last up pole. These originals keep their exact
        // normals; the seam fix's copies lean into their triangles.
        const int upPole = 78;
        var uv = QvCreatorUlit.Create("Sky", 2, mode).Uv;

        Assert.Equal(upV, uv[upPole].Y, 1e-5f);
        Assert.Equal(downV, uv[0].Y, 1e-5f);
        // The other modes leave u at the pole unchecked, so their upU in the table has no effect.
        if (mode is UVMode.Dome or UVMode.DomeMirrorDown)
            Assert.Equal(upU, uv[upPole].X, 1e-5f);
    }

    [Fact]
    public void The_mesh_is_named_by_the_name_and_the_mode()
    {
        Assert.Equal("SkyDome", QvCreatorUlit.Create("Sky", 1, UVMode.Dome).Name);
        Assert.Equal("SkyFishEye360", QvCreatorUlit.Create("Sky", 1, UVMode.FishEye360).Name);
    }

    [Theory]
    [InlineData(-3, 0, "Sphere subdivisions increased to minimum, which is 0.")]
    [InlineData(7, 6, "Sphere subdivisions decreased to maximum, which is 6.")]
    [InlineData(3, 3, null)]
    public void Subdivisions_out_of_range_are_clamped_with_a_warning(int asked, int used, string? warning)
    {
        using var log = new LogCapture();

        var mesh = QvCreatorUlit.Create("Sky", asked, UVMode.Sphere);

        Assert.Equal(QvCreatorUlit.Create("Sky", used, UVMode.Sphere).VertexCount, mesh.VertexCount);
        Assert.Equal(warning is null ? [] : [warning], log.OfKind(LogKind.Warning).Select(e => e.Text).Distinct());
    }

    [Fact]
    public void An_unknown_mode_fails_by_name()
    {
        var error = Assert.Throws<ArgumentException>(() => QvCreatorUlit.Create("Sky", 1, (UVMode)9));

        // ArgumentException can append the parameter name to its message, so the start is
        // compared.
        Assert.StartsWith("Invalid uv mode: 9", error.Message);
    }

    /// <summary>
    /// -0.25 gains 1 and 1.25 loses 1, while exactly 1 stays 1 instead of falling to 0 as a plain
    /// fractional part would.
    /// </summary>
    [Theory]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(1.25f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.4f, 0.4f)]
    public void Wrapping_moves_only_values_outside_zero_to_one(float value, float wrapped) =>
        Assert.Equal(wrapped, QvCreatorUlit.WrapFloat(value), 1e-6f);

    /// <summary>
    /// The sphere has its centre at (x, 0, 5) and radius 1. Straight ahead the ray enters at 4 and
    /// leaves at 6, so it runs 2 inside, or 0.5 when it ends at 4.5. A miss reports 5, level with
    /// the centre, or the ray's length of 3 when it stops before that.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, true, 2f, 4f)]
    [InlineData(3f, 100f, false, 0f, 5f)]
    [InlineData(0f, 4.5f, true, 0.5f, 4f)]
    [InlineData(0f, 3f, false, 0f, 3f)]
    public void A_ray_finds_how_far_it_runs_inside_a_sphere(float x, float length, bool hit, float amount, float distance)
    {
        var inside = QvCreatorUlit.RaySphereIntersect(
            Vector3.Zero, Vector3.Forward, length, new Vector4(x, 0, 5, 1), out var through, out var toSphere);

        Assert.Equal(hit, inside);
        Assert.Equal(amount, through, 1e-5f);
        Assert.Equal(distance, toSphere, 1e-5f);
    }
}
