using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.UI.Images;

/// <summary>
/// A raw image drawn as a disc or a pie sector about its pivot; the whole texture spans the image's rectangle, whatever
/// part of it the raw image would show.
/// </summary>
[Script("Corvane")]
public class CircleRawImage : RawImage
{
    private static readonly Vector4 wholeTexture = new(0f, 0f, 1f, 1f);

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

    protected override void OnPopulateMesh(VertexHelper vertices) =>
        CircleFan.Populate(vertices, RectTransform, segmentCount, fillPercent, (Color32)Color, wholeTexture);
}
