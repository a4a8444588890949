using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Effects;

/// <summary>
/// A mesh effect that works on its graphic's triangle stream in the pooled list of <see cref="UIVertexListPool"/>:
/// while it is active and the mesh has vertices, it fills the list, lets <see cref="Modify"/> change it, rebuilds
/// the mesh from what that returns (nothing when it returns null) and gives the list back.
/// </summary>
public abstract class UIListMeshEffect : BaseMeshEffect
{
    public override void ModifyMesh(VertexHelper vertices)
    {
        if (!IsActiveAndEnabled || vertices.CurrentVertCount == 0)
            return;
        var verts = UIVertexListPool.Get();
        try
        {
            vertices.GetUIVertexStream(verts);
            if (Modify(verts) is { } result)
                vertices.ReplaceWithStream(result);
        }
        finally
        {
            UIVertexListPool.Release(verts);
        }
    }

    /// <summary>
    /// Changes the stream (three vertices a triangle) and returns the list to rebuild the mesh from, or null to leave
    /// the mesh as it is.
    /// </summary>
    public abstract List<UIVertex>? Modify(List<UIVertex> verts);

    /// <summary>The object's rectangle, in the space of the graphic's vertices.</summary>
    protected Rect Rectangle => Transform is RectTransform rect ? rect.Rect : default;

    /// <summary>The box around the positions of <paramref name="verts"/>; empty at the origin for no vertices.</summary>
    protected static Rect VertexBounds(List<UIVertex> verts)
    {
        if (verts.Count == 0)
            return default;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (var i = 0; i < verts.Count; i++)
        {
            var p = verts[i].Position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        return Rect.FromMinMax(minX, minY, maxX, maxY);
    }
}
