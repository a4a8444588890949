using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Input;

/// <summary>An invisible graphic that takes the pointer over its whole rectangle, so nothing behind it gets it.</summary>
public sealed class UIBlock : Graphic, IRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => true;

    protected override void OnPopulateMesh(VertexHelper vertices) => vertices.Clear();
}
