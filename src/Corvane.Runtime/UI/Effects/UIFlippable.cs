using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Mirrors its graphic inside its rectangle, left to right, upside down or both. It flips at every rebuild of the
/// graphic, enabled or not; its setters only store, so a change shows at the next rebuild.
/// </summary>
[Script("Corvane")]
public sealed class UIFlippable : BaseMeshEffect
{
    [Stored] private bool horizontal;

    // Spelled as stored content names it.
    [Stored] private bool veritical;

    [Script] public bool Horizontal { get => horizontal; set => horizontal = value; }

    [Script] public bool Vertical { get => veritical; set => veritical = value; }

    public override void ModifyMesh(VertexHelper vertices)
    {
        var centre = ((RectTransform)Transform).Rect.Center;
        var vertex = default(UIVertex);
        for (var i = 0; i < vertices.CurrentVertCount; i++)
        {
            vertices.PopulateUIVertex(ref vertex, i);
            var position = vertex.Position;
            if (horizontal)
                position.X = 2f * centre.X - position.X;
            if (veritical)
                position.Y = 2f * centre.Y - position.Y;
            vertex.Position = position;
            vertices.SetUIVertex(vertex, i);
        }
    }
}
