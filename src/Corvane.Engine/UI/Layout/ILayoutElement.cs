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
