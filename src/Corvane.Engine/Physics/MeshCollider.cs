using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Physics.Geometry;

namespace Corvane.Engine.Physics;

/// <summary>
/// The triangles of a mesh as a surface, hit from their front faces. Rays against it are watertight: one that meets
/// the edge shared by two triangles hits one of them, so ground rays never fall through the seams of a terrain.
/// </summary>
[Script]
public sealed class MeshCollider : Collider
{
    [Stored] private Mesh? sharedMesh;
    [Stored] private bool convex;

    private TriangleTree? tree;
    private Mesh? treeMesh;

    /// <summary>
    /// The mesh whose triangles make the surface. Its vertices and triangles are read when it is set; set it again
    /// after changing the mesh.
    /// </summary>
    [Script]
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            tree = null;
            treeMesh = null;
            GeometryChanged();
        }
    }

    /// <summary>Kept for content; the surface is always the mesh's own triangles.</summary>
    [Script]
    public bool Convex
    {
        get => convex;
        set => convex = value;
    }

    internal override ShapeKind Kind => ShapeKind.Mesh;

    /// <summary>The triangles, in the mesh's space; null without a mesh or triangles.</summary>
    internal TriangleTree? Tree
    {
        get
        {
            if (sharedMesh is null || sharedMesh.IsDestroyed)
                return null;
            if (tree is null || treeMesh != sharedMesh)
            {
                tree = new TriangleTree(sharedMesh.Vertices, sharedMesh.Triangles);
                treeMesh = sharedMesh;
            }

            return tree.TriangleCount > 0 ? tree : null;
        }
    }

    private protected override bool RaycastShape(
        Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return Tree is not null && RaycastThroughLocal(origin, direction, maxDistance, out hit);
    }

    private protected override bool CastLocal(
        Vector3 origin, Vector3 direction, float maxDistance, out TriangleHit hit)
    {
        hit = default;
        return Tree is { } triangles && triangles.Raycast(origin, direction, maxDistance, out hit);
    }

    private protected override void ShapeBounds(out Vector3 min, out Vector3 max)
    {
        if (Tree is { } triangles)
        {
            TransformBox(triangles.Min, triangles.Max, out min, out max);
            return;
        }

        min = max = Transform.Position;
    }
}
