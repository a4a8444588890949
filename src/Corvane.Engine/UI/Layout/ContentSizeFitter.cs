/*
 * Fits each axis of a rectangle to a size measured through LayoutUtility. Changes to modes, the
 * rectangle, its children or the enabled state only mark it for rebuild through SetDirty. The
 * resizing itself happens when SetLayoutHorizontal and SetLayoutVertical are called, each handling
 * its own axis.
 */
namespace Corvane.Engine.UI.Layout;

/// <summary>Sizes its own rectangle to the minimum or preferred size that its layout elements report.</summary>
[Script]
[Requires(typeof(RectTransform))]
public class ContentSizeFitter : Component, ILayoutSelfController, IRectListener
{
    [Stored] private FitMode horizontalFit;
    [Stored] private FitMode verticalFit;

    [Script] public FitMode HorizontalFit { get => horizontalFit; set => Set(ref horizontalFit, value); }

    [Script] public FitMode VerticalFit { get => verticalFit; set => Set(ref verticalFit, value); }

    private RectTransform Rect => (RectTransform)Transform;

    public virtual void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public virtual void SetLayoutVertical() => Fit(1, verticalFit);

    void IRectListener.OnRectChanged() => SetDirty();

    void IRectListener.OnChildrenChanged() => SetDirty();

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    [Script]
    public void SetDirty()
    {
        if (Transform is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    /// <summary>
    /// Axis 0 is width and 1 is height; an unconstrained axis returns before measuring, so its
    /// current size stays.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
            return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Rect, axis) : LayoutUtility.GetPreferredSize(Rect, axis);
        Rect.SetSizeWithCurrentAnchors(axis, size);
    }

    private void Set(ref FitMode field, FitMode value)
    {
        if (field == value)
            return;
        // Stored before marking, so the rebuild reads the new mode.
        field = value;
        SetDirty();
    }
}
