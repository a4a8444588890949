using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Images;

/// <summary>
/// A raw image drawn as a disc or a pie sector about its pivot; the whole texture spans the image's rectangle, whatever
/// part of it the raw image would show.
/// </summary>
[Script("Corvane")]
public class CircleRawImage : RawImage
{
    /// <summary>Sectors of a full turn.</summary>
    [Stored] private int segmentCount = 36;

    /// <summary>The share of a full turn drawn, in percent.</summary>
    [Stored] private int fillPercent = 100;

    [Script]
    public int SegmentCount
    {
        get => segmentCount;
        set
        {
            if (segmentCount == value)
                return;
            segmentCount = value;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        var size = RectTransform.Rect.Size;
        var radius = -(RectTransform.Pivot.X * size.X);
        var scale = new Vector2(CircleFan.Scale(1f, size.X), CircleFan.Scale(1f, size.Y));
        CircleFan.Populate(vertices, segmentCount, fillPercent, radius, (Color32)Color, new Vector2(0.5f), scale);
    }
}
