/*
 * Provides two components that size their own rectangle. The content fitter only marks its layout
 * dirty on a change and does its work when LayoutRebuilder calls SetLayoutHorizontal and later
 * SetLayoutVertical, reading its sizes through LayoutUtility. The aspect fitter acts at once on a
 * property, rectangle or hierarchy change, and again in both placing steps, with every path
 * leading to UpdateRect. Both are self controllers, so the rebuilder runs them before a group on
 * the same object.
 */
namespace Corvane.Engine.UI.Layout;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes an axis.</summary>
public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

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

    /// <summary>
    /// If Fit's own resize raises this during a rebuild, MarkLayoutForRebuild drops the mark, so
    /// the fitter does not queue itself again.
    /// </summary>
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

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis keeps whatever size it already has.
        if (mode == FitMode.Unconstrained)
            return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Rect, axis) : LayoutUtility.GetPreferredSize(Rect, axis);
        Rect.SetSizeWithCurrentAnchors(axis, size);
    }

    private void Set(ref FitMode field, FitMode value)
    {
        if (field == value)
            return;
        field = value;
        SetDirty();
    }
}

/// <summary>How an <see cref="AspectRatioFitter"/> keeps its shape.</summary>
public enum AspectMode
{
    None = 0,
    WidthControlsHeight = 1,
    HeightControlsWidth = 2,

    /// <summary>As large as fits inside the parent.</summary>
    FitInParent = 3,

    /// <summary>As small as covers the parent.</summary>
    EnvelopeParent = 4,
}

/// <summary>Keeps its rectangle at a width-to-height ratio, by one side or by its parent.</summary>
[Script]
[Requires(typeof(RectTransform))]
public class AspectRatioFitter : Component, ILayoutSelfController, IRectListener
{
    [Stored] private AspectMode aspectMode;
    [Stored] private float aspectRatio = 1f;

    /// <summary>
    /// True while UpdateRect writes the rectangle, so that a change event raised by those writes
    /// returns at once instead of recursing.
    /// </summary>
    private bool updating;

    [Script]
    public AspectMode AspectMode
    {
        get => aspectMode;
        set
        {
            aspectMode = value;
            UpdateRect();
        }
    }

    /// <summary>Width over height.</summary>
    [Script]
    public float AspectRatio
    {
        get => aspectRatio;
        set
        {
            // The bounds keep the ratio above zero, since UpdateRect and FillParent divide by it.
            aspectRatio = Math.Clamp(value, 0.001f, 1000f);
            UpdateRect();
        }
    }

    private RectTransform Rect => (RectTransform)Transform;

    public virtual void SetLayoutHorizontal() => UpdateRect();

    /// <summary>
    /// The full update runs in both steps, since a group above may set the width in the first and
    /// the height in the second.
    /// </summary>
    public virtual void SetLayoutVertical() => UpdateRect();

    void IRectListener.OnRectChanged() => UpdateRect();

    void IRectListener.OnHierarchyChanged() => UpdateRect();

    protected override void OnEnable() => UpdateRect();

    private void UpdateRect()
    {
        if (updating || !IsActiveAndEnabled || Transform is not RectTransform rect)
            return;
        updating = true;
        try
        {
            switch (aspectMode)
            {
                case AspectMode.WidthControlsHeight:
                    rect.SetSizeWithCurrentAnchors(1, rect.Rect.Width / aspectRatio);
                    break;
                case AspectMode.HeightControlsWidth:
                    rect.SetSizeWithCurrentAnchors(0, rect.Rect.Height * aspectRatio);
                    break;
                case AspectMode.FitInParent:
                case AspectMode.EnvelopeParent:
                    FillParent(rect);
                    break;
            }
        }
        finally
        {
            updating = false;
        }
    }

    private void FillParent(RectTransform rect)
    {
        var parent = rect.ParentRect.Size;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        var sizeDelta = Vector2.Zero;
        // With the anchors stretched over the parent, the size is the parent's plus sizeDelta, so
        // one side keeps the parent's length and the other is corrected. For a 200 by 100 parent
        // and ratio 1 the comparison is true: fitting flips it and sets X to 100 - 200 = -100,
        // giving 100 by 100, while enveloping sets Y to 200 - 100 = 100, giving 200 by 200.
        if ((parent.Y * aspectRatio < parent.X) ^ (aspectMode == AspectMode.FitInParent))
            sizeDelta.Y = parent.X / aspectRatio - parent.Y;
        else
            sizeDelta.X = parent.Y * aspectRatio - parent.X;
        rect.SizeDelta = sizeDelta;
    }
}
