using Corvane.Engine.UI;
using Corvane.Engine.UI.Layout;

namespace Corvane.Runtime.UI.Layout;

/// <summary>
/// Places its children on a circle about its pivot, an equal share of the arc from <c>minAngle</c> to <c>maxAngle</c>
/// each, the first at <c>startAngle</c> (degrees, counter-clockwise from the right). Every child takes its place,
/// hidden ones too, so a child that shows later does not move the others.
/// </summary>
[Script("Corvane")]
public sealed class RadialLayoutGroup : LayoutGroup
{
    private const float RadiansPerDegree = 0.017453292f;

    /// <summary>Distance of the children's pivots from the group's, in its units.</summary>
    [Stored] private float distance;

    [Stored] private float minAngle;
    [Stored] private float maxAngle;
    [Stored] private float startAngle;

    /// <summary>The children it placed last, whose anchors, pivot and position are its own to set.</summary>
    private readonly List<RectTransform> driven = [];

    public override void CalculateLayoutInputVertical()
    {
    }

    public override void SetLayoutHorizontal() => CalculateRadial();

    public override void SetLayoutVertical() => CalculateRadial();

    public void CalculateRadial()
    {
        driven.Clear();
        var count = Transform.ChildCount;
        if (count == 0)
            return;
        var step = (maxAngle - minAngle) / count;
        for (var i = 0; i < count; i++)
        {
            if (Transform.GetChild(i) is not RectTransform child)
                continue;
            driven.Add(child);
            // Centred first, so that the position set next is where the pivot lands.
            var centre = new Vector2(0.5f, 0.5f);
            child.AnchorMin = centre;
            child.AnchorMax = centre;
            child.Pivot = centre;
            var (sin, cos) = MathF.SinCos((step * i + startAngle) * RadiansPerDegree);
            child.LocalPosition = new Vector3(cos * distance, sin * distance, 0f);
        }
    }
}
