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
}
