using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Physics;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Input;

/// <summary>
/// An invisible graphic that takes the pointer only inside the 2D polygon collider on its object, and lets the rest
/// of its rectangle through to what lies behind.
/// </summary>
public sealed class UIBlockPolygon : Graphic, IRaycastFilter
{
    private PolygonCollider2D? polygon;

    /// <summary>The collider on the same object, found on first use.</summary>
    public PolygonCollider2D? Polygon => polygon.IsMissing ? polygon = Get<PolygonCollider2D>() : polygon;

    /// <summary>
    /// On an overlay canvas the screen point itself is tested; through a camera, its point on the element's plane.
    /// </summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (Polygon is not { } shape)
            return false;
        if (eventCamera is null)
            return shape.OverlapPoint(screenPoint);
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(RectTransform, screenPoint, eventCamera,
                out var world))
            return false;
        return shape.OverlapPoint(new Vector2(world.X, world.Y));
    }

    protected override void OnPopulateMesh(VertexHelper vertices) => vertices.Clear();
}
