/*
 * Pins down the conventions of Matrix4x4: row vectors, so products apply from left to right, +z
 * ahead in view space, and clip depth from -1 to 1. The tests build transforms and projections,
 * then push known points through them or compare against a longer way of building the same matrix.
 * Comparisons allow a small tolerance through Near and AssertNear, except where the eight-lane
 * path must match the single-point path exactly.
 */
using System.Runtime.Intrinsics;

namespace Corvane.Engine.Tests.Maths;

public class MatrixTests
{
    [Theory]
    [InlineData(1f, 2f, 3f, 10f, 20f, 30f, 1f, 1f, 1f)]
    [InlineData(-4f, 0f, 9f, 0f, 135f, 0f, 2f, 3f, 0.5f)]
    [InlineData(0f, 0f, 0f, 60f, -30f, 200f, -2f, 1f, 1f)]
    [InlineData(0f, 5f, 0f, 15f, 25f, 35f, 1f, -3f, 2f)]
    [InlineData(7f, 0f, 0f, 0f, 90f, 45f, 2f, 0f, 2f)]
    public void Trs_matrices_decompose_into_parts_that_rebuild_them(float px, float py, float pz,
        float ex, float ey, float ez, float sx, float sy, float sz)
    {
        var position = new Vector3(px, py, pz);
        var rotation = Quaternion.FromEuler(ex, ey, ez);
        var scale = new Vector3(sx, sy, sz);
        var matrix = Matrix4x4.Trs(position, rotation, scale);

        matrix.DecomposeTrs(out var p, out var r, out var s);

        Near.Equal(position, p);
        // Always compares the rebuilt matrix, since a mirrored or flattened matrix does not fix
        // its parts: negating x scale gives the same matrix as negating y scale with another
        // rotation.
        AssertNear(matrix, Matrix4x4.Trs(p, r, s));
        // Only with positive scales do the parts have one answer that can be compared directly.
        if (sx > 0f && sy > 0f && sz > 0f)
        {
            Near.Equal(rotation, r);
            Near.Equal(scale, s);
        }
    }

    [Fact]
    public void Eight_points_at_once_go_through_a_matrix_to_the_bit_as_each_alone()
    {
        // The fixed seed makes a failure repeatable. 200 rounds of 8 points try 1600 points, with
        // scales that may be negative.
        var random = new Random(17);
        float Next(float range) => (random.NextSingle() * 2f - 1f) * range;
        for (var round = 0; round < 200; round++)
        {
            var matrix = Matrix4x4.Trs(new Vector3(Next(500f), Next(500f), Next(500f)),
                Quaternion.FromEuler(Next(180f), Next(180f), Next(180f)), new Vector3(Next(4f), Next(4f), Next(4f)));
            var points = new Vector3[8];
            for (var i = 0; i < points.Length; i++)
                points[i] = new Vector3(Next(1000f), Next(1000f), Next(1000f));

            new MatrixLanes(matrix).TransformPoints(Lanes(points, p => p.X), Lanes(points, p => p.Y),
                Lanes(points, p => p.Z), out var x, out var y, out var z);

            // Compares without a tolerance, so the lanes must round as the single transform does;
            // a change in the order of operations in one of them can break this.
            for (var i = 0; i < points.Length; i++)
                Assert.Equal(Vector3.Transform(points[i], matrix), new Vector3(x[i], y[i], z[i]));
        }
    }

    /// <summary>
    /// Gathers one coordinate of the points into a vector, point i in lane i. The array needs at
    /// least eight points, or Vector256.Create throws.
    /// </summary>
    private static Vector256<float> Lanes(Vector3[] points, Func<Vector3, float> part) =>
        Vector256.Create(Array.ConvertAll(points, p => part(p)));

    [Fact]
    public void Trs_scales_then_rotates_then_moves()
    {
        var position = new Vector3(1f, 2f, 3f);
        var rotation = Quaternion.FromEuler(10f, 20f, 30f);
        var scale = new Vector3(2f, 3f, 4f);
        var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(position);

        AssertNear(expected, Matrix4x4.Trs(position, rotation, scale));
        // A transform followed by its inverse must come back to the identity, which also checks
        // that InverseTrs undoes the steps in reverse order.
        AssertNear(Matrix4x4.Identity,
            Matrix4x4.Trs(position, rotation, scale) * Matrix4x4.InverseTrs(position, rotation, scale));
    }

    [Fact]
    public void Inverse_trs_of_a_flat_scale_stays_finite()
    {
        // A y scale of 0 has no reciprocal, so the inverse gives 0 on that axis. (2, 5, 2) less
        // the position (1, 1, 1) is (1, 4, 1), which comes out as (1, 0, 1).
        var inverse = Matrix4x4.InverseTrs(Vector3.One, Quaternion.Identity, new Vector3(1f, 0f, 1f));
        Near.Equal(new Vector3(1f, 0f, 1f), inverse.TransformPoint(new Vector3(2f, 5f, 2f)));
        // A matrix with no inverse gives the zero matrix, not NaN or an exception.
        Assert.Equal(default, new Matrix4x4().Inverted);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 0f)]
    [InlineData(2f, 0f, 10f, 0.19486f, 0f)]
    [InlineData(0f, -5f, 10f, 0f, -0.86603f)]
    [InlineData(16f / 9f * 0.57735026f * 4f, 0.57735026f * 4f, 4f, 1f, 1f)]
    public void Perspective_puts_right_and_up_on_positive_clip_x_and_y(float x, float y, float z, float ndcX,
        float ndcY)
    {
        // The 60 degrees are the vertical view, so the half height at depth z is 0.57735 * z, and
        // the half width is 16/9 of that. For x 2 at depth 10 this gives 2 / 10.264 = 0.19486; the
        // last case is the top right corner.
        var projection = Matrix4x4.Perspective(60f, 16f / 9f, 0.3f, 1000f);

        var clip = Vector4.Transform(new Vector4(x, y, z, 1f), projection);

        // Clip w carries the view depth, which the perspective divide relies on.
        Assert.Equal(z, clip.W, 1e-4f);
        Assert.Equal(ndcX, clip.X / clip.W, 1e-4f);
        Assert.Equal(ndcY, clip.Y / clip.W, 1e-4f);
    }

    [Fact]
    public void Perspective_depth_runs_from_minus_one_at_near_to_one_at_far()
    {
        var projection = Matrix4x4.Perspective(45f, 1f, 0.5f, 100f);

        Assert.Equal(-1f, projection.ProjectPoint(new Vector3(0f, 0f, 0.5f)).Z, 1e-5f);
        Assert.Equal(1f, projection.ProjectPoint(new Vector3(3f, -2f, 100f)).Z, 1e-5f);
        var previous = -1f;
        foreach (var z in new[] { 1f, 2f, 10f, 50f, 99f })
        {
            var depth = projection.ProjectPoint(new Vector3(0f, 0f, z)).Z;
            // The lower bound sits just above the previous depth, so depth must strictly grow with
            // distance.
            Assert.InRange(depth, previous + 1e-6f, 1f);
            previous = depth;
        }
    }

    [Fact]
    public void Orthographic_maps_its_box_onto_clip_space()
    {
        var projection = Matrix4x4.Orthographic(-4f, 6f, -1f, 3f, 0.5f, 20f);

        Near.Equal(new Vector3(-1f, -1f, -1f), projection.ProjectPoint(new Vector3(-4f, -1f, 0.5f)));
        Near.Equal(new Vector3(1f, 1f, 1f), projection.ProjectPoint(new Vector3(6f, 3f, 20f)));
        // The middle of the box lands on zero: x (-4 + 6) / 2 = 1, y (-1 + 3) / 2 = 1, z (0.5 +
        // 20) / 2 = 10.25. Depth is linear here, unlike in perspective.
        Near.Equal(new Vector3(0f, 0f, 0f), projection.ProjectPoint(new Vector3(1f, 1f, 10.25f)));
    }

    [Fact]
    public void Look_at_puts_the_target_ahead_and_keeps_right_on_the_right()
    {
        // From +x looking back at the origin, +z is on the camera's right.
        var view = Matrix4x4.LookAt(new Vector3(10f, 0f, 0f), Vector3.Zero, Vector3.Up);

        Near.Equal(new Vector3(0f, 0f, 10f), view.TransformPoint(Vector3.Zero));
        Near.Equal(new Vector3(1f, 0f, 10f), view.TransformPoint(Vector3.Forward));
        Near.Equal(new Vector3(0f, 1f, 10f), view.TransformPoint(Vector3.Up));
        // An eye placed on its target has no direction to look in, and gives the identity.
        AssertNear(Matrix4x4.Identity, Matrix4x4.LookAt(Vector3.Zero, Vector3.Zero, Vector3.Up));
    }

    [Fact]
    public void Points_vectors_and_directions_transform_differently()
    {
        var matrix = Matrix4x4.Trs(new Vector3(5f, 0f, 0f), Quaternion.FromEuler(0f, 90f, 0f), new Vector3(2f, 2f, 2f));

        // Scale makes forward (0, 0, 2), the yaw turns it to (2, 0, 0) and the move adds 5. A
        // vector skips the move; a direction skips the scale too and keeps its length of 3.
        Near.Equal(new Vector3(7f, 0f, 0f), matrix.TransformPoint(Vector3.Forward));
        Near.Equal(new Vector3(2f, 0f, 0f), matrix.TransformVector(Vector3.Forward));
        Near.Equal(new Vector3(3f, 0f, 0f), matrix.TransformDirection(Vector3.Forward * 3f));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 5f)]
    [InlineData(0f, 0.6f, 0.8f, 4f)]
    [InlineData(-0.6f, 0f, 0.8f, 3f)]
    public void Oblique_near_clips_at_the_given_plane(float nx, float ny, float nz, float distance)
    {
        var projection = Matrix4x4.Perspective(60f, 1.5f, 0.3f, 100f);
        var normal = new Vector3(nx, ny, nz);
        // The plane holds the points whose dot product with the normal equals distance, hence the
        // negative sign.
        var plane = new Plane(normal, -distance);
        var oblique = Matrix4x4.ObliqueNear(projection, plane);
        // A direction lying in the plane, to test a second point on it. The slanted helper vector
        // is not parallel to a normal used here, so the cross product is not zero.
        var across = Vector3.Normalize(Vector3.Cross(normal, Vector3.Right + Vector3.Up * 0.1f));

        foreach (var onPlane in new[] { normal * distance, normal * distance + across * 0.5f })
        {
            var clip = Vector4.Transform(new Vector4(onPlane, 1f), oblique);
            // Points on the plane get the near depth of -1, while x and y stay as in the plain
            // projection: only depth is bent.
            Assert.Equal(-1f, clip.Z / clip.W, 1e-3f);
            var plain = Vector4.Transform(new Vector4(onPlane, 1f), projection);
            Assert.Equal(plain.X, clip.X, 1e-4f);
            Assert.Equal(plain.Y, clip.Y, 1e-4f);
        }

        var beyond = oblique.ProjectPoint(normal * (distance + 1f));
        Assert.InRange(beyond.Z, -1f, 1f);
    }

    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
                Assert.Equal(expected[row, column], actual[row, column], 1e-4f);
        }
    }
}
