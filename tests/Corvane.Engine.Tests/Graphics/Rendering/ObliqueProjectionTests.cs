/*
 * Checks the matrix that Camera.Oblique makes from a projection and a clip plane in view space, by
 * transforming points and comparing clip coordinates. A point is on the near plane where z equals
 * -w and is clipped where z is below -w. The tests cover where points land, which coordinates must
 * stay the same, and a plane without a direction.
 */
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>The oblique near plane that reflections clip with, as numbers.</summary>
public sealed class ObliqueProjectionTests
{
    private static readonly Matrix4x4 projection = Matrix4x4.Perspective(60f, 1.5f, 0.3f, 100f);

    /// <summary>
    /// The eye is at the origin, so a positive distance puts it on the kept side. For the first row
    /// the plane lies at y = -1, the point behind it at y = -1.5 and the kept one at y = -0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.3f, 0.9f, 0.1f, 2f)]
    [InlineData(0f, -0.5f, 0.5f, 4f)]
    public void Points_on_the_clip_plane_land_on_the_near_plane_and_those_behind_it_are_clipped(
        float x, float y, float z, float distance)
    {
        // A plane in view space, with the eye on its kept side.
        var normal = Vector3.Normalize(new Vector3(x, y, z));
        var plane = new Vector4(normal, distance);
        var oblique = Camera.Oblique(projection, plane);
        // The cross product is at right angles to the normal, so a step along it stays in the
        // plane and the test does not rest on the point nearest the eye alone.
        var along = Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitX + Vector3.UnitZ * 0.1f));
        var onPlane = -normal * distance + along * 0.2f;
        var behind = onPlane - normal * 0.5f;
        var kept = onPlane + normal * 0.5f;

        var at = Vector4.Transform(new Vector4(onPlane, 1f), oblique);
        var cut = Vector4.Transform(new Vector4(behind, 1f), oblique);
        var left = Vector4.Transform(new Vector4(kept, 1f), oblique);

        // Compared without dividing by w, so the test also holds for points where w is negative.
        Assert.Equal(-at.W, at.Z, 1e-3f);
        Assert.True(cut.Z < -cut.W, $"behind: z {cut.Z}, w {cut.W}");
        Assert.True(left.Z > -left.W, $"kept: z {left.Z}, w {left.W}");
    }

    /// <summary>
    /// X, Y and W decide where a point appears on the screen. They are compared exactly, because
    /// only the depth may differ.
    /// </summary>
    [Fact]
    public void Only_the_depth_row_changes_so_the_picture_stays_where_it_was()
    {
        var oblique = Camera.Oblique(projection, new Vector4(0f, 1f, 0.2f, 1f));
        var point = new Vector4(0.4f, -0.7f, 5f, 1f);

        var plain = Vector4.Transform(point, projection);
        var tilted = Vector4.Transform(point, oblique);

        Assert.Equal((plain.X, plain.Y, plain.W), (tilted.X, tilted.Y, tilted.W));
    }

    [Fact]
    public void A_plane_with_no_normal_leaves_the_projection_as_it_was() =>
        Assert.Equal(projection, Camera.Oblique(projection, Vector4.Zero));
}
