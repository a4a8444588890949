/*
 * Merges two quads that carry different vertex streams, each under its own matrix, and checks that
 * one sub-mesh results. The first quad's four vertices come first, so indices 0 to 3 of a merged
 * stream belong to it and 4 to 7 to the second. Where one quad lacks a stream that the other has,
 * its vertices get zero values.
 */
using Corvane.Engine.Graphics.Meshes;

namespace Corvane.Engine.Tests.Graphics.Meshes;

public sealed class MeshCombineTests
{
    [Fact]
    public void Meshes_merge_into_one_sub_mesh_carried_by_their_matrices_with_every_stream()
    {
        using var engine = new TestEngine();
        var plain = PrimitiveMeshes.Quad();
        plain.Tangents = [new(1, 0, 0, -1), new(1, 0, 0, -1), new(1, 0, 0, -1), new(1, 0, 0, -1)];
        var skinned = PrimitiveMeshes.Quad();
        skinned.Uv2 = [new(1, 1), new(1, 1), new(1, 1), new(1, 1)];
        skinned.BoneWeights = [BoneWeight.Single(3), BoneWeight.Single(3), BoneWeight.Single(3), BoneWeight.Single(3)];
        // Matrices apply from left to right here: the quad turns about its own origin and then
        // moves to x = 5.
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var merged = new Mesh("Merged");

        merged.CombineMeshes([new(plain, Matrix4x4.CreateTranslation(-2f, 0f, 0f)), new(skinned, turn)]);

        Assert.Equal((8, 1), (merged.VertexCount, merged.SubMeshCount));
        // The second quad's indices are raised by 4, the number of vertices before it.
        Assert.Equal([.. plain.Triangles, .. skinned.Triangles.Select(i => i + 4)], merged.GetTriangles(0));
        Assert.Equal(plain.Vertices[0] + new Vector3(-2f, 0f, 0f), merged.Vertices[0]);
        Assert.Equal(Vector3.Transform(skinned.Vertices[1], turn), merged.Vertices[5]);
        // Normals are turned but not moved, so the shift by 5 must not show in this one.
        Assert.True(Vector3.Distance(-Vector3.UnitX, merged.Normals[6]) < 1e-5f, $"{merged.Normals[6]}");
        Assert.Equal(plain.Normals[0], merged.Normals[0]);
        Assert.Equal([Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, .. skinned.Uv2], merged.Uv2);
        Assert.Equal(plain.Uv[2], merged.Uv[2]);
        Assert.Equal(new BoneWeight[4], merged.BoneWeights[..4]);
        Assert.Equal(3, merged.BoneWeights[7].BoneIndex0);
        Assert.Equal((new Vector4(1, 0, 0, -1), Vector4.Zero), (merged.Tangents[0], merged.Tangents[4]));
        // The turned quad stands at x = 5 and spans 0.5 either way in y and z, which sets the
        // largest corner.
        Assert.True(Vector3.Distance(new Vector3(5f, 0.5f, 0.5f), merged.Bounds.Max) < 1e-4f, $"{merged.Bounds.Max}");
    }
}
