using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.UI.Graphics;

/// <summary>Lets a point through to its graphic or not, on top of the graphic's own rectangle test.</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
