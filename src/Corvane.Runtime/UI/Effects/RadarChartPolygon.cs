using System.Globalization;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// The filled value polygon of a radar chart: a fan from the centre with one corner a spoke, each at its value's
/// share of the radius, values capped at <c>maxVolume</c>. Spokes without a value lie at the centre. Drawn over a
/// <see cref="RadarChartLine"/> of the same settings; it draws nothing with fewer than three spokes.
/// </summary>
[Script("Corvane")]
public sealed class RadarChartPolygon : Graphic
{
    /// <summary>The chart's radius in normalised units: half the rectangle.</summary>
    public const float Radius = RadarChart.Radius;

    [Stored] private int verticesCount = 5;

    /// <summary>The value that reaches the rectangle's edge; larger ones are drawn at it.</summary>
    [Stored] private float maxVolume = 1f;

    /// <summary>The value of each spoke; none, or an empty list, draws nothing.</summary>
    [Stored] private float[]? volumes;

    /// <summary>The chart's point (x, y), in normalised units, in the graphic's own space.</summary>
    public Vector3 CreatePos(float x, float y) => RadarChart.CreatePos(RectTransform, x, y);

    /// <summary>
    /// Stores the value of spoke <paramref name="index"/>, growing the values with zeros to reach it, and redraws.
    /// A negative index is refused with an error.
    /// </summary>
    [Script]
    public void SetVolume(int index, float value)
    {
        if (index < 0)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"RadarChartPolygon: no volume at index {index}."),
                this);
            return;
        }

        if (volumes is not { Length: > 0 })
            volumes = new float[index + 1];
        else if (index >= volumes.Length)
            Array.Resize(ref volumes, index + 1);
        volumes[index] = value;
        SetVerticesDirty();
    }

    /// <summary>The value of spoke <paramref name="index"/> capped at the outer one; 0 where there is none.</summary>
    [Script]
    public float GetVolume(int index) =>
        volumes is null || index < 0 || index >= volumes.Length ? 0f : MathF.Min(volumes[index], maxVolume);

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        vertices.Clear();
        var n = verticesCount;
        if (volumes is not { Length: > 0 } || maxVolume == 0f || n < 3)
            return;
        var color = (Color32)Color;
        RadarChart.Add(vertices, RectTransform, color, RadarChart.Middle);
        for (var i = 0; i < n; i++)
        {
            var point = RadarChart.Point(RadarChart.SpokeAngle(i, n), GetVolume(i) / 2f);
            RadarChart.Add(vertices, RectTransform, color, point);
            vertices.AddTriangle(0, i + 1, i == n - 1 ? 1 : i + 2);
        }
    }
}
