using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// What the two radar graphics share: points of a chart in normalised coordinates, (0, 0) at the rectangle's bottom
/// left and (1, 1) at its top right with the centre at (0.5, 0.5), and their vertices in the graphic's own space.
/// Spoke i of n points at 90 - 360 i / n degrees: the first straight up, the rest clockwise. All in single precision.
/// </summary>
internal static class RadarChart
{
    /// <summary>The chart's radius in normalised units, so that a value of 1 reaches the rectangle's edge.</summary>
    public const float Radius = 0.5f;

    private const float Centre = 0.5f;
    private const float RadiansPerDegree = MathF.PI / 180f;

    /// <summary>The direction of spoke <paramref name="index"/> of <paramref name="count"/>, in degrees.</summary>
    public static float SpokeAngle(int index, int count) => 90f - 360f * index / count;

    /// <summary>The point at <paramref name="distance"/> from the centre along <paramref name="degrees"/>.</summary>
    public static Vector2 Point(float degrees, float distance)
    {
        var radians = degrees * RadiansPerDegree;
        return new Vector2(Centre + distance * MathF.Cos(radians), Centre + distance * MathF.Sin(radians));
    }

    public static Vector2 Middle => new(Centre, Centre);

    /// <summary>
    /// A normalised point in the graphic's own space: measured from the pivot and stretched by the rectangle, so
    /// that a rectangle that is not square gives an elliptical chart.
    /// </summary>
    public static Vector3 CreatePos(RectTransform rect, float x, float y)
    {
        var size = rect.Rect.Size;
        var pivot = rect.Pivot;
        return new Vector3((x - pivot.X) * size.X, (y - pivot.Y) * size.Y, 0f);
    }

    /// <summary>Adds a vertex of <paramref name="color"/> at a normalised point; it returns the vertex's index.</summary>
    public static int Add(VertexHelper vertices, RectTransform rect, Color32 color, Vector2 point)
    {
        var vertex = UIVertex.Simple;
        vertex.Position = CreatePos(rect, point.X, point.Y);
        vertex.Color = color;
        vertices.AddVert(vertex);
        return vertices.CurrentVertCount - 1;
    }
}
