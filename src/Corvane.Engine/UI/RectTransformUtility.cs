using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.UI;

/// <summary>Between screen points and rectangles: a null camera means the screen itself, as for an overlay canvas.</summary>
[Script]
public static class RectTransformUtility
{
    /// <summary>Where the screen's own ray starts, far in front of any overlay, in world units along z.</summary>
    private const float ScreenRayStart = -10000f;

    /// <summary>
    /// Where the ray through a screen point meets the rectangle's plane, in the rectangle's own space. False when
    /// the ray runs along the plane or the plane lies behind the camera.
    /// </summary>
    [Script]
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera,
        out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
            return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    [Script]
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera,
        out Vector3 worldPoint)
    {
        var rotation = rect.Rotation;
        if ((camera is null || camera.IsDestroyed) && rotation == Quaternion.Identity)
            return ScreenPointOnUnturnedPlane(rect, screenPoint, out worldPoint);
        return ScreenPointOnPlane(rect, rotation, screenPoint, camera, out worldPoint);
    }

    /// <summary>
    /// The general road of <see cref="ScreenPointToWorldPointInRectangle"/>: the ray through the point against the
    /// rectangle's plane. Out of line, so that the overlay's road stays short where it is taken for many elements.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool ScreenPointOnPlane(RectTransform rect, Quaternion rotation, Vector2 screenPoint,
        Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = default;
        var ray = ScreenPointToRay(camera, screenPoint);
        var normal = Vector3.Transform(Vector3.UnitZ, rotation);
        var across = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(across) < 1e-6f)
            return false;
        var distance = Vector3.Dot(rect.Position - ray.Origin, normal) / across;
        if (distance < 0f)
            return false;
        worldPoint = ray.GetPoint(distance);
        return true;
    }

    /// <summary>
    /// Whether a screen point lies inside the rectangle, shrunk by <paramref name="padding"/> (left, bottom, right, top).
    /// </summary>
    [Script]
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera,
        Vector4 padding = default)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local))
            return false;
        var r = rect.Rect;
        return local.X >= r.XMin + padding.X && local.Y >= r.YMin + padding.Y
               && local.X <= r.XMax - padding.Z && local.Y <= r.YMax - padding.W;
    }

    /// <summary>A world point's screen position through the camera, or its x and y as they are for none.</summary>
    [Script]
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null || camera.IsDestroyed)
            return new Vector2(worldPoint.X, worldPoint.Y);
        var screen = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The ray through a screen point; for no camera, straight into the screen along +z.</summary>
    public static Ray ScreenPointToRay(Camera? camera, Vector2 screenPoint) =>
        camera is null || camera.IsDestroyed
            ? new Ray(new Vector3(screenPoint, ScreenRayStart), Vector3.UnitZ)
            : camera.ScreenPointToRay(new Vector3(screenPoint, 0f));

    /// <summary>
    /// The screen's ray against the plane of a rectangle that faces the screen squarely, as every element of an
    /// overlay does unless turned: the ray runs along the plane's normal, so the point is the screen point at the
    /// plane's depth. The same figures as the general road, without its products: the ray's direction and the normal
    /// are both +z, so the distance along it is the plane's depth less the ray's start, exactly.
    /// </summary>
    private static bool ScreenPointOnUnturnedPlane(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint) =>
        ScreenPointAtDepth(screenPoint, rect.Position.Z, out worldPoint);

    /// <summary>
    /// Where the screen's own ray through a screen point meets a plane that faces the screen squarely at world depth
    /// <paramref name="depth"/>, as <see cref="ScreenPointToWorldPointInRectangle"/> finds it for an unturned
    /// rectangle with no camera; false, with the origin, for a plane in front of where the ray starts.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ScreenPointAtDepth(Vector2 screenPoint, float depth, out Vector3 worldPoint)
    {
        var distance = depth - ScreenRayStart;
        if (distance < 0f)
        {
            worldPoint = default;
            return false;
        }

        worldPoint = new Vector3(screenPoint, ScreenRayStart + distance);
        return true;
    }

    /// <summary>
    /// <see cref="ScreenPointAtDepth"/> of eight screen points at once, one to a lane, with the origin in a lane whose
    /// plane lies in front of where the ray starts: to the bit what it gives each, as the lanes take its steps.
    /// </summary>
    [PerFrame]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void ScreenPointsAtDepths(in Vector256<float> screenX, in Vector256<float> screenY,
        in Vector256<float> depth, out Vector256<float> worldX, out Vector256<float> worldY, out Vector256<float> worldZ)
    {
        var start = Vector256.Create(ScreenRayStart);
        var distance = depth - start;
        var met = ~Vector256.LessThan(distance, Vector256<float>.Zero);
        worldX = screenX & met;
        worldY = screenY & met;
        worldZ = (start + distance) & met;
    }
}
