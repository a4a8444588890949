/*
 * Holds layout sizes set by hand for one object and can take that object out of its parent's
 * layout. Nothing is computed here: the measure methods are empty because the stored numbers are
 * themselves the answer. Property changes pass through Set, which marks the layout so that the
 * next rebuild reads them.
 */
namespace Corvane.Engine.UI.Layout;

/// <summary>Overrides the layout sizes of its object, at priority 1 by default; -1 leaves a size to the others.</summary>
[Script]
[Requires(typeof(RectTransform))]
public class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    [Stored] private bool ignoreLayout;
    [Stored] private float minWidth = -1f;
    [Stored] private float minHeight = -1f;
    [Stored] private float preferredWidth = -1f;
    [Stored] private float preferredHeight = -1f;
    [Stored] private float flexibleWidth = -1f;
    [Stored] private float flexibleHeight = -1f;
    /// <summary>
    /// Higher than the 0 that LayoutGroup reports, so this element wins over a group on the same
    /// object.
    /// </summary>
    [Stored] private int layoutPriority = 1;

    [Script] public virtual bool IgnoreLayout { get => ignoreLayout; set => Set(ref ignoreLayout, value); }

    [Script] public virtual float MinWidth { get => minWidth; set => Set(ref minWidth, value); }

    [Script] public virtual float MinHeight { get => minHeight; set => Set(ref minHeight, value); }

    [Script] public virtual float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }

    [Script] public virtual float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }

    [Script] public virtual float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }

    [Script] public virtual float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }

    [Script] public virtual int LayoutPriority { get => layoutPriority; set => Set(ref layoutPriority, value); }

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    protected override void OnEnable() => MarkDirty();

    /// <summary>
    /// Once disabled, it no longer makes LayoutGroup skip its object, so the children must be
    /// gathered again.
    /// </summary>
    protected override void OnDisable() => MarkDirty();

    private void MarkDirty()
    {
        if (Transform is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    private void Set<T>(ref T field, T value)
    {
        // Assigning an equal value costs no rebuild, so a script may repeat it every frame.
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkDirty();
    }
}
