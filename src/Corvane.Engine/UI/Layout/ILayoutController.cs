namespace Corvane.Engine.UI.Layout;

/// <summary>Places rectangles: the widths first, then, after the heights are measured, the heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
