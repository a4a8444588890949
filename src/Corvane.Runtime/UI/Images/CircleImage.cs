using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Images;

/// <summary>
/// An image drawn as a disc or a pie sector about its pivot, for round portraits and cooldown sectors. The sprite's
/// outer rectangle is mapped over the image's own, so a round sprite fills the disc.
/// </summary>
[Script("Corvane")]
public class CircleImage : Image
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
        var outer = OverrideSprite is { } sprite ? sprite.OuterUv : Vector4.Zero;
        var centre = new Vector2((outer.X + outer.Z) / 2f, (outer.Y + outer.W) / 2f);
        var scale = new Vector2(CircleFan.Scale(outer.Z - outer.X, size.X), CircleFan.Scale(outer.W - outer.Y, size.Y));
        CircleFan.Populate(vertices, segmentCount, fillPercent, radius, (Color32)Color, centre, scale);
    }
}
