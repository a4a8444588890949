namespace Corvane.Engine.UI.Layout;

/// <summary>A controller of its children's rectangles.</summary>
public interface ILayoutGroup : ILayoutController
{
}
