using Corvane.Engine.Graphics.Meshes;

namespace Corvane.Runtime.Core.Extensions;

public static class MeshExtensions
{
    /// <summary>
    /// A copy named "NAME (Clone)" with every stream, the bone weights and bind poses, the bounds, and each
    /// sub-mesh's own indices and topology: a copy that took the flat triangle list would put every sub-mesh into
    /// the first.
    /// </summary>
    public static Mesh Duplicate(this Mesh mesh)
    {
        var copy = new Mesh(mesh.Name + " (Clone)")
        {
            IndexFormat = mesh.IndexFormat,
            Vertices = mesh.Vertices,
        };
        copy.SubMeshCount = mesh.SubMeshCount;
        for (var i = 0; i < mesh.SubMeshCount; i++)
            copy.SetIndices(mesh.GetIndices(i), mesh.GetTopology(i), i);

        copy.Uv = mesh.Uv;
        copy.Uv2 = mesh.Uv2;
        copy.Uv3 = mesh.Uv3;
        copy.Uv4 = mesh.Uv4;
        copy.Normals = mesh.Normals;
        copy.Tangents = mesh.Tangents;
        copy.Colors32 = mesh.Colors32;
        copy.BoneWeights = mesh.BoneWeights;
        copy.BindPoses = mesh.BindPoses;
        copy.Bounds = mesh.Bounds;
        return copy;
    }
}
