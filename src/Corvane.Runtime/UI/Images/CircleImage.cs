using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Effects;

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
            if (SetPropertyUtility.SetStruct(ref segmentCount, value))
                SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        var outer = OverrideSprite is { } sprite ? sprite.OuterUv : Vector4.Zero;
        CircleFan.Populate(vertices, RectTransform, segmentCount, fillPercent, (Color32)Color, outer);
    }
}
