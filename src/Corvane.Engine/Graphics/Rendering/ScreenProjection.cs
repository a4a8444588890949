namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// What projecting a world point to the screen reads of a camera: its area in pixels, its view and its projection,
/// taken at one moment (<see cref="Camera.ScreenProjection"/>). Code that projects many points in a row, such as UI
/// that follows the world, takes them once; the figures are the camera's own, to the bit, while it stays as it was.
/// The view and the projection are kept as their product, so that a point takes one product to the clip space, and
/// the view's depth column beside it for the distance in front of the camera.
/// </summary>
public readonly struct ScreenProjection
{
    private readonly Rect pixels;
    private readonly Matrix4x4 viewProjection;
    private readonly Vector4 depth;

    internal ScreenProjection(in Rect pixels, in Matrix4x4 view, in Matrix4x4 projection)
    {
        this.pixels = pixels;
        viewProjection = view * projection;
        depth = new Vector4(view.M13, view.M23, view.M33, view.M43);
    }

    /// <summary>
    /// A world point in pixels of the camera's target from its bottom left; z is the distance in front of the camera
    /// in world units, negative behind it.
    /// </summary>
    [PerFrame]
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = WorldToViewportPoint(world);
        return new Vector3(pixels.X + viewport.X * pixels.Width, pixels.Y + viewport.Y * pixels.Height, viewport.Z);
    }

    /// <summary>A world point as fractions of the camera's area from its bottom left; z as for screen points.</summary>
    [PerFrame]
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var point = new Vector4(world, 1f);
        var clip = Vector4.Transform(point, viewProjection);
        var w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, Vector4.Dot(point, depth));
    }
}
