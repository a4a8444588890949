/*
 * Checks the six planes that Frustum.CalculatePlanes takes from a matrix, and the box test built
 * on them. A projection alone gives planes in view space; view * projection gives them in world
 * space, where the boxes of the placed camera are tested.
 */
namespace Corvane.Engine.Tests.Maths;

public class FrustumTests
{
    /// <summary>
    /// With a 90 degree view and an aspect of 1, the side planes run at 45 degrees: at depth z the
    /// view reaches z to either side. This makes the expected results easy to work out.
    /// </summary>
    private static readonly Matrix4x4 projection = Matrix4x4.Perspective(90f, 1f, 1f, 100f);

    [Fact]
    public void Planes_come_in_order_with_normals_pointing_inwards()
    {
        var planes = new Plane[6];

        Frustum.CalculatePlanes(projection, planes);

        // The order is left, right, bottom, top, near, far; the left plane faces right, and so on.
        // Side normals lean 45 degrees, so their dot product is about 0.71, above the 0.5 limit.
        Vector3[] inwards = [Vector3.Right, Vector3.Left, Vector3.Up, Vector3.Down, Vector3.Forward, Vector3.Back];
        for (var i = 0; i < 6; i++)
        {
            Assert.True(Vector3.Dot(planes[i].Normal, inwards[i]) > 0.5f, $"plane {i} faces {planes[i].Normal}");
            Assert.Equal(1f, planes[i].Normal.Length(), 1e-5f);
        }

        Assert.Equal(0f, Plane.DotCoordinate(planes[4], new Vector3(0.2f, 0.1f, 1f)), 1e-4f);
        Assert.Equal(10f, Plane.DotCoordinate(planes[5], new Vector3(0f, 0f, 90f)), 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 50f, 1f, true)]
    [InlineData(0f, 0f, -5f, 1f, false)]
    [InlineData(0f, 0f, 200f, 1f, false)]
    [InlineData(100f, 0f, 50f, 1f, false)]
    [InlineData(-100f, 0f, 50f, 1f, false)]
    [InlineData(0f, 100f, 50f, 1f, false)]
    [InlineData(0f, -100f, 50f, 1f, false)]
    [InlineData(50.5f, 0f, 50f, 2f, true)]
    [InlineData(0f, 0f, 0.5f, 2f, true)]
    [InlineData(0f, 0f, 100.5f, 2f, true)]
    [InlineData(0f, 0f, 0f, 500f, true)]
    public void Boxes_pass_unless_wholly_outside_a_plane(float x, float y, float z, float size, bool expected)
    {
        Span<Plane> planes = stackalloc Plane[6];
        Frustum.CalculatePlanes(projection, planes);

        // At z 50 the edge lies at x 50, so a centre at 50.5 is outside, yet a box of size 2
        // reaches back in and passes.
        Assert.Equal(expected, Frustum.TestBox(planes, new Bounds(new Vector3(x, y, z), new Vector3(size))));
    }

    [Fact]
    public void Planes_of_a_placed_camera_follow_its_view()
    {
        var eye = new Vector3(20f, 5f, 0f);
        var view = Matrix4x4.LookAt(eye, new Vector3(0f, 5f, 0f), Vector3.Up);
        var planes = new Plane[6];

        Frustum.CalculatePlanes(view * projection, planes);

        Assert.True(Frustum.TestBox(planes, new Bounds(new Vector3(0f, 5f, 0f), Vector3.One)));
        // The camera looks along -x from x 20, so this box is behind it. The next is 20 ahead but
        // 40 to the side, where the view reaches only 20.
        Assert.False(Frustum.TestBox(planes, new Bounds(new Vector3(40f, 5f, 0f), Vector3.One)));
        Assert.False(Frustum.TestBox(planes, new Bounds(new Vector3(0f, 5f, 40f), Vector3.One)));
    }

    [Fact]
    public void Fewer_than_six_planes_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Frustum.CalculatePlanes(projection, new Plane[5]));
}
