using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.Follow;

/// <summary>
/// The maths both followers of world objects share: where a screen point lands on the plane of a UI element, seen
/// as its canvas sees the screen.
/// </summary>
internal static class FollowPlane
{
    /// <summary>True, with an error, when a camera, a canvas or a rectangle to place a point by is missing.</summary>
    public static bool LacksArguments(Camera? camera, Canvas? canvas, RectTransform? transform)
    {
        if (!camera.IsMissing && !canvas.IsMissing && !transform.IsMissing)
            return false;
        Log.Error("UIFollowTarget.CalculateScreenPosition needs a camera, a canvas and a rectangle.");
        return true;
    }

    /// <summary>
    /// The world point on the plane of <paramref name="transform"/> under <paramref name="screenPoint"/>: straight into
    /// the screen for an overlay canvas, through the canvas's camera otherwise; the origin when the ray misses the plane
    /// or the canvas is of no known kind.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ScreenPointToWorld(Vector2 screenPoint, Canvas canvas, RectTransform transform)
    {
        Camera? through;
        switch (canvas.RenderMode)
        {
            case RenderMode.ScreenSpaceOverlay:
                through = null;
                break;
            case RenderMode.ScreenSpaceCamera or RenderMode.WorldSpace:
                through = canvas.WorldCamera;
                break;
            default:
                return Vector3.Zero;
        }

        return RectTransformUtility.ScreenPointToWorldPointInRectangle(transform, screenPoint, through, out var world)
            ? world
            : Vector3.Zero;
    }
}
