using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Graphics;

/// <summary>
/// Lines and wire spheres for developers to see what code computes, such as a chain's points or a collider's shape.
/// Whatever is issued during a frame is drawn by the main camera in that frame's render, over the scene and hidden by
/// what stands in front of it, and then forgotten: a shape that should stay is issued every frame, usually from a
/// component's <c>OnDrawOverlay</c> hook. Issuing allocates nothing once the frame's store has grown. Without a
/// renderer, or past the render of the frame, nothing is kept.
/// </summary>
public static class DebugDraw
{
    /// <summary>The segments that a wire sphere's circles are each made of.</summary>
    public const int CircleSegments = 24;

    /// <summary>A line between two points in world space.</summary>
    [PerFrame]
    public static void Line(Vector3 from, Vector3 to, Color color) => Lines?.Add(from, to, (Color32)color);

    /// <summary>A sphere's three great circles, one about each world axis.</summary>
    [PerFrame]
    public static void WireSphere(Vector3 center, float radius, Color color)
    {
        if (Lines is not { } lines)
            return;
        var tint = (Color32)color;
        var previous = new Vector3(radius, 0f, 0f);
        for (var i = 1; i <= CircleSegments; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / CircleSegments);
            var next = new Vector3(cos * radius, sin * radius, 0f);

            // One walk round the circle gives all three: the point's coordinates taken in the three planes.
            lines.Add(center + previous, center + next, tint);
            lines.Add(center + new Vector3(previous.X, 0f, previous.Y), center + new Vector3(next.X, 0f, next.Y), tint);
            lines.Add(center + new Vector3(0f, previous.X, previous.Y), center + new Vector3(0f, next.X, next.Y), tint);
            previous = next;
        }
    }

    /// <summary>How many lines wait for this frame's main camera.</summary>
    public static int PendingLines => Lines?.Count ?? 0;

    private static DebugLines? Lines => SceneRenderer.Current?.DebugLines;
}
