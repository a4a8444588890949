namespace Corvane.Engine.UI.Layout;

/// <summary>A controller of its own object's rectangle, such as a fitter; it places itself before its groups act.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
