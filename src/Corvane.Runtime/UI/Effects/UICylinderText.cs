using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// Wraps its graphic round a vertical cylinder of <c>radius</c> units: x = 0 stays in front at depth -radius, and the
/// further a vertex lies from it, the further round the cylinder it goes, towards greater z. A radius of 0 leaves the
/// mesh as it is.
/// </summary>
[Script("Corvane")]
public sealed class UICylinderText : BaseMeshEffect
{
    /// <summary>The cylinder's radius in the graphic's units.</summary>
    [Stored] private float radius = 220f;

    public override void ModifyMesh(VertexHelper vertices)
    {
        if (!IsActiveAndEnabled || radius == 0f || !float.IsFinite(radius))
            return;
        var vertex = default(UIVertex);
        for (var i = 0; i < vertices.CurrentVertCount; i++)
        {
            vertices.PopulateUIVertex(ref vertex, i);
            var position = vertex.Position;
            var angle = position.X / radius;
            vertex.Position = new Vector3(radius * MathF.Sin(angle), position.Y, -radius * MathF.Cos(angle));
            vertices.SetUIVertex(vertex, i);
        }
    }
}
