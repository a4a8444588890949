namespace Corvane.Engine.UI.Layout;

/// <summary>
/// Sizes that a layout reads from a component: minimum, preferred and flexible along each axis, -1 where it has no
/// say. Where several components of one object speak, the highest priority wins, and the largest value among
/// equals. The measures run before they are read: all widths, then all heights.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}

/// <summary>Places rectangles: the widths first, then, after the heights are measured, the heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller of its children's rectangles.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller of its own object's rectangle, such as a fitter; it places itself before its groups act.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>A component that can take its object out of its parent's layout.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
