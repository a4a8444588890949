namespace Corvane.Engine.UI.Layout;

/// <summary>
/// Reads an object's layout sizes from its layout elements: the highest priority speaks, the largest value among
/// equal priorities, and values below 0 are unset. A preferred size is at least the minimum. Readable at any time:
/// outside a rebuild, the elements measure first.
/// </summary>
[Script]
public static class LayoutUtility
{
    private static readonly List<ILayoutElement> elements = [];

    /// <summary>The minimum size along an axis: 0 horizontal, 1 vertical.</summary>
    [Script]
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    [Script]
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    [Script]
    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    [Script] public static float GetMinWidth(RectTransform rect) => Get(rect, 0, static e => e.MinWidth, 0f);

    [Script]
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetMinWidth(rect), Get(rect, 0, static e => e.PreferredWidth, 0f));

    [Script] public static float GetFlexibleWidth(RectTransform rect) => Get(rect, 0, static e => e.FlexibleWidth, 0f);

    [Script] public static float GetMinHeight(RectTransform rect) => Get(rect, 1, static e => e.MinHeight, 0f);

    [Script]
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetMinHeight(rect), Get(rect, 1, static e => e.PreferredHeight, 0f));

    [Script] public static float GetFlexibleHeight(RectTransform rect) => Get(rect, 1, static e => e.FlexibleHeight, 0f);

    /// <summary>
    /// The value that the object's enabled layout elements give for one property, or <paramref name="fallback"/>
    /// when none sets it. Outside a rebuild each element measures first, its width and then, for a height, its height.
    /// </summary>
    public static float Get(RectTransform rect, int axis, Func<ILayoutElement, float> property, float fallback)
    {
        var start = elements.Count;
        rect.SceneObject.GetAll(elements);
        var best = fallback;
        var bestPriority = int.MinValue;
        for (var i = start; i < elements.Count; i++)
        {
            var element = elements[i];
            if (element is Component { IsActiveAndEnabled: false })
                continue;
            if (!CanvasUpdates.IsRebuildingLayout)
            {
                // Heights are measured after widths, as in a rebuild: a group gathers its children in the first.
                element.CalculateLayoutInputHorizontal();
                if (axis == 1)
                    element.CalculateLayoutInputVertical();
            }

            var value = property(element);
            if (value < 0f)
                continue;
            var priority = element.LayoutPriority;
            if (priority > bestPriority || (priority == bestPriority && value > best))
            {
                best = value;
                bestPriority = priority;
            }
        }

        elements.RemoveRange(start, elements.Count - start);
        return best;
    }
}
