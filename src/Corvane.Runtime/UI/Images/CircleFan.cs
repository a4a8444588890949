using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Images;

/// <summary>
/// The mesh of the round images: a fan of quads about the pivot, each a sector between two points of the rim, whose
/// texture coordinates are a linear map of the position.
/// </summary>
internal static class CircleFan
{
    /// <summary>
    /// Fills <paramref name="vertices"/> with the fan of a round graphic in <paramref name="rect"/>, about its pivot:
    /// the first rim point lies as far left of the pivot as the rectangle's left edge, and the texture rectangle
    /// <paramref name="uvRect"/> (x0, y0, x1, y1) is mapped over the graphic's own.
    /// </summary>
    public static void Populate(VertexHelper vertices, RectTransform rect, int segmentCount, int fillPercent,
        Color32 color, Vector4 uvRect)
    {
        var size = rect.Rect.Size;
        var radius = -(rect.Pivot.X * size.X);
        var centre = new Vector2((uvRect.X + uvRect.Z) / 2f, (uvRect.Y + uvRect.W) / 2f);
        var scale = new Vector2(Scale(uvRect.Z - uvRect.X, size.X), Scale(uvRect.W - uvRect.Y, size.Y));
        AddFan(vertices, segmentCount, fillPercent, radius, color, centre, scale);
    }

    /// <summary>
    /// Fills <paramref name="vertices"/> with <paramref name="segmentCount"/> + 1 quads over <paramref name="fillPercent"/>
    /// percent of a turn, starting at (<paramref name="radius"/>, 0) and turning towards negative y for a negative
    /// radius. A negative count leaves the mesh empty; the first quad lies on the centre and draws nothing.
    /// </summary>
    private static void AddFan(VertexHelper vertices, int segmentCount, int fillPercent, float radius, Color32 color,
        Vector2 uvCentre, Vector2 uvScale)
    {
        vertices.Clear();
        if (segmentCount < 0)
            return;
        var step = segmentCount == 0 ? 0f : fillPercent / 100f * MathF.Tau / segmentCount;
        var previous = Vector2.Zero;
        var angle = 0f;
        for (var i = 0; i <= segmentCount; i++)
        {
            var (sin, cos) = MathF.SinCos(angle);
            var point = new Vector2(cos * radius, sin * radius);
            var first = vertices.CurrentVertCount;
            Add(vertices, previous, color, uvCentre, uvScale);
            Add(vertices, point, color, uvCentre, uvScale);
            Add(vertices, Vector2.Zero, color, uvCentre, uvScale);
            Add(vertices, Vector2.Zero, color, uvCentre, uvScale);
            vertices.AddTriangle(first, first + 1, first + 2);
            vertices.AddTriangle(first + 2, first + 3, first);
            previous = point;
            angle += step;
        }
    }

    /// <summary>The scale from a size to a texture span, or none across a size of nothing.</summary>
    private static float Scale(float span, float size) => size == 0f ? 0f : span / size;

    private static void Add(VertexHelper vertices, Vector2 position, Color32 color, Vector2 uvCentre, Vector2 uvScale)
    {
        var uv = uvCentre + uvScale * position;
        vertices.AddVert(new Vector3(position, 0f), color, new Vector4(uv.X, uv.Y, 0f, 0f));
    }
}
