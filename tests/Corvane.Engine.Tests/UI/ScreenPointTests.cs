using System.Runtime.Intrinsics;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.UI;

/// <summary>Screen points put on the plane of an overlay's rectangle, along the screen's own ray.</summary>
public sealed class ScreenPointTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Theory]
    // degrees turned about y, the rectangle's depth, the screen point
    [InlineData(0f, 0f, 320f, 240f)]
    [InlineData(0f, 0.3f, 17.25f, 401.5f)]
    [InlineData(0f, -37.7f, 640f, 0f)]
    [InlineData(0f, 9999.9f, 1.5f, 2.5f)]
    [InlineData(0f, -20000f, 320f, 240f)]
    [InlineData(30f, 0.3f, 17.25f, 401.5f)]
    [InlineData(-60f, -37.7f, 640f, 0f)]
    [InlineData(90f, 0f, 320f, 240f)]
    public void A_screen_point_lands_where_the_ray_meets_the_rectangles_plane(float degrees, float depth, float x,
        float y)
    {
        var rect = UiFixture.Add<RectTransform>(UiFixture.Overlay(), 0f, 0f, 50f, 50f, "Plate").Transform;
        rect.Position = new Vector3(300f, 200f, depth);
        rect.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        var screen = new Vector2(x, y);

        var hit = RectTransformUtility.ScreenPointToWorldPointInRectangle((RectTransform)rect, screen, null,
            out var world);

        var expected = AlongTheRay(rect, screen);
        Assert.Equal(expected is not null, hit);
        Assert.Equal(expected ?? Vector3.Zero, world);
    }

    [Fact]
    public void Eight_screen_points_at_once_land_each_where_one_alone_does()
    {
        // Depths in front of the ray's start, on it, behind it, and far behind the screen.
        float[] depths = [0f, 0.3f, -37.7f, 9999.9f, -10000f, -10000.001f, -20000f, 1e30f];
        float[] xs = [320f, 17.25f, 640f, 1.5f, -0f, 3.1f, 320f, 0.001f];
        float[] ys = [240f, 401.5f, 0f, 2.5f, 7f, -0f, 240f, 479.9f];

        RectTransformUtility.ScreenPointsAtDepths(Vector256.Create(xs), Vector256.Create(ys),
            Vector256.Create(depths), out var worldX, out var worldY, out var worldZ);

        for (var i = 0; i < depths.Length; i++)
        {
            RectTransformUtility.ScreenPointAtDepth(new Vector2(xs[i], ys[i]), depths[i], out var alone);
            Assert.Equal(alone, new Vector3(worldX[i], worldY[i], worldZ[i]));
        }
    }

    /// <summary>The ray from in front of the screen along +z against the plane through the rectangle, worked out whole.</summary>
    private static Vector3? AlongTheRay(Transform rect, Vector2 screen)
    {
        var origin = new Vector3(screen, -10000f);
        var normal = Vector3.Transform(Vector3.UnitZ, rect.Rotation);
        var across = Vector3.Dot(Vector3.UnitZ, normal);
        if (MathF.Abs(across) < 1e-6f)
            return null;
        var distance = Vector3.Dot(rect.Position - origin, normal) / across;
        return distance < 0f ? null : origin + Vector3.UnitZ * distance;
    }
}
