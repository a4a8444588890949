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
