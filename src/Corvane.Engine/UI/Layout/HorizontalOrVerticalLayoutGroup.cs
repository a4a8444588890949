/*
 * Shares one algorithm between a row and a column, whose classes differ only in the isVertical
 * flag they pass. CalcAlongAxis combines the children's sizes and records the totals;
 * SetChildrenAlongAxis reads those totals back to divide the room, so an axis must be measured
 * before it is placed. Both take each child's sizes from ChildSizes, which keeps measuring and
 * placing in agreement. The child list is gathered in the horizontal measure and reused by the
 * other steps.
 */
namespace Corvane.Engine.UI.Layout;

/// <summary>
/// Lays its children out in a row or a column: along the line each gets its minimum, then towards its preferred
/// size as room allows, then a share of what is left by its flexible size; across the line each fills the inner
/// height (or width) as far as its sizes allow. Children it does not control keep their own size.
/// </summary>
[Script]
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Stored] private float spacing;
    [Stored] private bool childForceExpandWidth = true;
    [Stored] private bool childForceExpandHeight = true;
    [Stored] private bool childControlWidth = true;
    [Stored] private bool childControlHeight = true;
    [Stored] private bool reverseArrangement;

    [Script] public float Spacing { get => spacing; set => Set(ref spacing, value); }

    [Script] public bool ChildForceExpandWidth { get => childForceExpandWidth; set => Set(ref childForceExpandWidth, value); }

    [Script] public bool ChildForceExpandHeight { get => childForceExpandHeight; set => Set(ref childForceExpandHeight, value); }

    [Script] public bool ChildControlWidth { get => childControlWidth; set => Set(ref childControlWidth, value); }

    [Script] public bool ChildControlHeight { get => childControlHeight; set => Set(ref childControlHeight, value); }

    [Script] public bool ReverseArrangement { get => reverseArrangement; set => Set(ref reverseArrangement, value); }

    /// <summary>Measures along an axis: summed along the line, the largest across it, padding included.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var totalMin = (float)padding;
        var totalPreferred = (float)padding;
        var totalFlexible = 0f;
        // True when the axis runs across the line: the height (1) of a row or the width (0) of a
        // column.
        var across = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var (min, preferred, flexible) = ChildSizes(children[i], axis);
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }

        // Each child added a gap, but the last has none after it. With padding 10, minimums 50 and
        // 30 and spacing 5, the minimum is 10 + 55 + 35 - 5 = 95.
        if (!across && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }

        // Keeps the preferred total from falling below the minimum, so the range that
        // SetChildrenAlongAxis interpolates over is not negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Places the children along an axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = Size(axis);
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var across = isVertical ^ (axis == 1);
        var children = RectChildren;
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (across)
        {
            var inner = size - padding;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                var (min, preferred, flexible) = ChildSizes(child, axis);
                // A flexible child may fill the inner size, while others stop at their preferred
                // size. With size 200, padding 20, minimum 20 and preferred 60, the child gets 180
                // if flexible and 60 if not.
                var required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required);
                // A child that is not controlled keeps its size and is only shifted inside its
                // slot: 60 wide in a slot of 180 and centred, it moves by (180 - 60) * 0.5 = 60.
                if (control)
                    SetChildAlongAxis(child, axis, start, required);
                else
                    SetChildAlongAxis(child, axis, start + (required - Along(child.SizeDelta, axis)) * alignment);
            }

            return;
        }

        var position = (float)(axis == 0 ? Padding.Left : Padding.Top);
        var totalMin = axis == 0 ? MinWidth : MinHeight;
        var totalPreferred = axis == 0 ? PreferredWidth : PreferredHeight;
        var totalFlexible = axis == 0 ? FlexibleWidth : FlexibleHeight;
        var perFlexible = 0f;
        var surplus = size - totalPreferred;
        // Room beyond the preferred total goes to flexible children by weight; with no weight at
        // all, the whole block is moved by the alignment instead. A surplus of 60 over weights 1
        // and 2 is 20 per unit, so they gain 20 and 40.
        if (surplus > 0f)
        {
            if (totalFlexible == 0f)
                position = GetStartOffset(axis, totalPreferred - padding);
            else
                perFlexible = surplus / totalFlexible;
        }

        // The share of the way from minimum to preferred, the same for all children. Totals of 100
        // and 300 in a size of 200 give 0.5, so a child with 50 and 100 gets 75. Below the minimum
        // total it stays 0 and the line overflows; equal totals skip the division by zero.
        var towardsPreferred = totalMin != totalPreferred
            ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f)
            : 0f;
        for (var n = 0; n < children.Count; n++)
        {
            // Only the visiting order is reversed; position still advances from the left or top.
            var child = children[reverseArrangement ? children.Count - 1 - n : n];
            var (min, preferred, flexible) = ChildSizes(child, axis);
            var childSize = float.Lerp(min, preferred, towardsPreferred) + flexible * perFlexible;
            if (control)
                SetChildAlongAxis(child, axis, position, childSize);
            else
                SetChildAlongAxis(child, axis, position + (childSize - Along(child.SizeDelta, axis)) * alignment);
            position += childSize + spacing;
        }
    }

    private (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis)
    {
        float min, preferred, flexible;
        if (axis == 0 ? childControlWidth : childControlHeight)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // Equal minimum and preferred sizes keep the interpolation from changing the slot.
            min = Along(child.SizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }

        // Applies to children that are not controlled too: their slot grows while their size
        // stays. The raised weight also enters the flexible total that the group reports.
        if (axis == 0 ? childForceExpandWidth : childForceExpandHeight)
            flexible = MathF.Max(flexible, 1f);
        return (min, preferred, flexible);
    }

    private static float Along(Vector2 value, int axis) => axis == 0 ? value.X : value.Y;
}

/// <summary>Lays its children out left to right.</summary>
[Script]
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Lays its children out top to bottom.</summary>
[Script]
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Width runs across a column, so this takes the widest child and not a sum.
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
