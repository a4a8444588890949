using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// The skeleton of a radar chart in its rectangle: the outer frame as a band of <c>lineWidth</c>, a spoke from
/// the centre to each corner, and grid rings every <c>majorGridInterval</c> of value. Laid under a
/// <see cref="RadarChartPolygon"/> of the same settings, the two make the chart. Fewer than three spokes draw the
/// spokes alone.
/// </summary>
[Script("Corvane")]
public sealed class RadarChartLine : Graphic
{
    /// <summary>The chart's radius in normalised units: half the rectangle.</summary>
    public const float Radius = RadarChart.Radius;

    [Stored] private int verticesCount = 5;

    /// <summary>The value the outer frame stands for.</summary>
    [Stored] private float maxVolume = 1f;

    /// <summary>Thickness of every line, in normalised units (1 is the rectangle's side).</summary>
    [Stored] private float lineWidth = 0.02f;

    [Stored] private bool drawMajorGrid = true;

    /// <summary>The value between two grid rings.</summary>
    [Stored] private float majorGridInterval = 0.2f;

    /// <summary>The chart's point (x, y), in normalised units, in the graphic's own space.</summary>
    public Vector3 CreatePos(float x, float y) => RadarChart.CreatePos(RectTransform, x, y);

    /// <summary>
    /// A closed band of one quad a side through the corners at value <paramref name="vol"/>, widened at the corners
    /// so that every side is the line's width thick.
    /// </summary>
    public void DrawFrame(VertexHelper vertices, float vol)
    {
        var n = verticesCount;
        var b = vertices.CurrentVertCount;
        var r = vol / 2f;
        var t = lineWidth / MathF.Cos(180f / n * (MathF.PI / 180f)) / 2f;
        var color = (Color32)Color;
        for (var i = 0; i < n; i++)
        {
            var angle = RadarChart.SpokeAngle(i, n);
            RadarChart.Add(vertices, RectTransform, color, RadarChart.Point(angle, r - t));
            RadarChart.Add(vertices, RectTransform, color, RadarChart.Point(angle, r + t));
        }

        var m = 2 * n;
        for (var i = 0; i < n; i++)
        {
            var next = b + (2 * i + 2) % m;
            vertices.AddTriangle(b + 2 * i, b + 2 * i + 1, next);
            vertices.AddTriangle(next, b + 2 * i + 1, b + (2 * i + 3) % m);
        }
    }

    /// <summary>A spoke per corner at value <paramref name="vol"/>: a thin wedge, the line's width at its far end.</summary>
    public void DrawAxis(VertexHelper vertices, float vol)
    {
        var n = verticesCount;
        var r = vol / 2f;

        // The half-angle that makes the spoke lineWidth wide at distance r.
        var d = lineWidth * 90f / (vol * 1.5707964f);
        var color = (Color32)Color;
        var middle = RadarChart.Middle;
        for (var i = 0; i < n; i++)
        {
            var spoke = 360f * i / n;
            var a = RadarChart.Point(90f - d - spoke, r);
            var c = RadarChart.Point(90f + d - spoke, r);
            var b = RadarChart.Add(vertices, RectTransform, color, middle + (a - c) / 2f);
            RadarChart.Add(vertices, RectTransform, color, middle + (c - a) / 2f);
            RadarChart.Add(vertices, RectTransform, color, a);
            RadarChart.Add(vertices, RectTransform, color, c);
            vertices.AddTriangle(b, b + 3, b + 2);
            vertices.AddTriangle(b, b + 1, b + 3);
        }
    }

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        vertices.Clear();
        if (maxVolume == 0f || !float.IsFinite(maxVolume) || verticesCount <= 0)
            return;

        // A frame needs three corners; with fewer the spokes stand alone.
        var framed = verticesCount >= 3;
        if (framed)
            DrawFrame(vertices, maxVolume);
        DrawAxis(vertices, maxVolume);
        if (!framed || !drawMajorGrid || !(majorGridInterval < maxVolume))
            return;
        var rings = RingCount();
        for (var k = 1; k <= rings; k++)
            DrawFrame(vertices, majorGridInterval * k);
    }

    /// <summary>
    /// How many whole intervals fit the outer value, worked out in single precision as the chart's content expects
    /// (1 / 0.2 is 5 in floats, 4 in doubles); a quotient past the 32-bit range counts as none.
    /// </summary>
    private int RingCount()
    {
        float quotient = maxVolume / majorGridInterval;
        return quotient is >= 1f and < 2147483648f ? (int)quotient : 0;
    }
}
