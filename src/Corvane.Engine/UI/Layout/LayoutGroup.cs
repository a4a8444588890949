using Corvane.Engine.UI.Fonts;

namespace Corvane.Engine.UI.Layout;

/// <summary>
/// The base of components that lay out their children: it gathers the active rectangle children that do not ignore
/// layout, in sibling order, keeps its own sizes for the layout above, and places children by insets from its top
/// left. It is marked for a rebuild whenever its rectangle, its children or their order change.
/// </summary>
[Script]
[Requires(typeof(RectTransform))]
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup, IRectListener
{
    [Stored] private RectOffset padding = new();
    [Stored] private TextAnchor childAlignment;

    private readonly List<RectTransform> rectChildren = [];
    private Vector2 totalMin;
    private Vector2 totalPreferred;
    private Vector2 totalFlexible;

    [Script]
    public RectOffset Padding
    {
        get => padding;
        set
        {
            padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    [Script] public TextAnchor ChildAlignment { get => childAlignment; set => Set(ref childAlignment, value); }

    public virtual float MinWidth => totalMin.X;

    public virtual float PreferredWidth => totalPreferred.X;

    public virtual float FlexibleWidth => totalFlexible.X;

    public virtual float MinHeight => totalMin.Y;

    public virtual float PreferredHeight => totalPreferred.Y;

    public virtual float FlexibleHeight => totalFlexible.Y;

    public virtual int LayoutPriority => 0;

    [Script] public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children it lays out, as of its last measure.</summary>
    protected List<RectTransform> RectChildren => rectChildren;

    /// <summary>Gathers the children it lays out; subclasses measure after this.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveInHierarchy)
                continue;
            if (!Ignored(child))
                rectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    void IRectListener.OnRectChanged() => SetDirty();

    void IRectListener.OnChildrenChanged() => SetDirty();

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    /// <summary>Marks the layout for this frame's rebuild.</summary>
    [Script]
    public void SetDirty()
    {
        if (Transform is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    /// <summary>Records the sizes it reports along an axis.</summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0)
        {
            totalMin.X = min;
            totalPreferred.X = preferred;
            totalFlexible.X = flexible;
        }
        else
        {
            totalMin.Y = min;
            totalPreferred.Y = preferred;
            totalFlexible.Y = flexible;
        }
    }

    /// <summary>Where content of <paramref name="required"/> size starts along an axis, by the child alignment.</summary>
    protected float GetStartOffset(int axis, float required)
    {
        var available = Size(axis) - (axis == 0 ? padding.Horizontal : padding.Vertical);
        var surplus = available - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 at the start of the axis (left, or top), 1 at its end.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Its own size along an axis.</summary>
    protected float Size(int axis) => axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;

    /// <summary>Places a child <paramref name="position"/> in from the left or top edge, <paramref name="size"/> across.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? 0 : 2, position, size);
    }

    /// <summary>Places a child along an axis, keeping its own size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position)
    {
        var size = axis == 0 ? child.Rect.Width : child.Rect.Height;
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? 0 : 2, position, size);
    }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    private static bool Ignored(RectTransform child)
    {
        foreach (var component in child.SceneObject.Components)
        {
            if (component is ILayoutIgnorer { IgnoreLayout: true } && component.IsActiveAndEnabled)
                return true;
        }

        return false;
    }
}
