using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Combines the meshes of scenery that never moves into a few large meshes, in the space of a root object, so that
/// neighbours with one material draw in one call. Each member keeps its own renderer, bounds and materials: it is
/// still culled, hidden and given another material on its own, and the visible members that stand together in a
/// combined mesh with the same material and lightmap are drawn as one range of it.
/// </summary>
[Script]
public static class StaticBatching
{
    /// <summary>Vertices in one combined mesh at most, beyond which another begins.</summary>
    public const int MaxVerticesPerMesh = 1 << 20;

    /// <summary>
    /// Combines the mesh renderers of <paramref name="members"/> (their objects' own, not their children's) in the
    /// space of <paramref name="root"/>, or of the world with none. Members already combined, without a mesh, with
    /// skinning or with other than triangles are left as they are. Gives the number of members combined.
    /// </summary>
    [Script]
    public static int Combine(SceneObject[]? members, SceneObject? root)
    {
        if (members is null)
            return 0;
        var parts = new List<MeshRenderer>();
        foreach (var member in members)
        {
            if (!member.IsMissing && member.Get<MeshRenderer>() is { } renderer && Combinable(renderer))
                parts.Add(renderer);
        }

        // Members of one material and lightmap side by side, so that a run of them is one range of the mesh.
        parts.Sort(static (a, b) =>
        {
            var material = (a.SharedMaterial?.Id ?? 0).CompareTo(b.SharedMaterial?.Id ?? 0);
            return material != 0 ? material : a.LightmapIndex.CompareTo(b.LightmapIndex);
        });

        var rootTransform = root.IsMissing ? null : root!.Transform;
        var start = 0;
        while (start < parts.Count)
        {
            var end = start;
            var vertices = 0;
            while (end < parts.Count && (end == start || vertices + parts[end].DrawnMesh!.VertexCount <= MaxVerticesPerMesh))
                vertices += parts[end++].DrawnMesh!.VertexCount;
            Build(parts, start, end, vertices, rootTransform);
            start = end;
        }

        return parts.Count;
    }

    /// <summary>Whether a renderer draws a part of a combined mesh.</summary>
    [Script]
    public static bool IsCombined(Renderer? renderer) => renderer is { IsMissing: false, StaticBatch: not null };

    private static bool Combinable(MeshRenderer renderer)
    {
        if (renderer.StaticBatch is not null || renderer.DrawnMesh is not { VertexCount: > 0 } mesh
            || mesh.BoneWeightSpan.Length > 0)
            return false;
        for (var i = 0; i < mesh.SubMeshCount; i++)
        {
            if (mesh.GetTopology(i) != MeshTopology.Triangles)
                return false;
        }

        return true;
    }

    private static void Build(List<MeshRenderer> parts, int start, int end, int vertexCount, Transform? root)
    {
        var streams = Streams(parts, start, end);
        var positions = new Vector3[vertexCount];
        var normals = streams.Normals ? new Vector3[vertexCount] : [];
        var tangents = streams.Tangents ? new Vector4[vertexCount] : [];
        var colors = streams.Colors ? new Color32[vertexCount] : [];
        var uvs = new Vector4[4][];
        for (var channel = 0; channel < uvs.Length; channel++)
            uvs[channel] = streams.Uv[channel] ? new Vector4[vertexCount] : [];
        var indices = new List<int[]>();
        var toRoot = root?.WorldToLocal ?? Matrix4x4.Identity;
        var combined = new Mesh("Combined Mesh (root: " + (root?.SceneObject.Name ?? "scene") + ")")
        {
            HideFlags = HideFlags.DontSaveInEditor | HideFlags.DontSaveInBuild,
        };

        var offset = 0;
        for (var p = start; p < end; p++)
        {
            var renderer = parts[p];
            var mesh = renderer.DrawnMesh!;
            var count = mesh.VertexCount;
            var matrix = renderer.Transform.LocalToWorld * toRoot;
            var normalMatrix = Matrix4x4.Transpose(matrix.Inverted);
            Place(mesh.VertexSpan, positions.AsSpan(offset, count), matrix);
            if (normals.Length > 0)
                PlaceNormals(mesh, normals.AsSpan(offset, count), normalMatrix);
            if (tangents.Length > 0)
                PlaceTangents(mesh, tangents.AsSpan(offset, count), matrix);
            if (colors.Length > 0)
                CopyColors(mesh, colors.AsSpan(offset, count));
            for (var channel = 0; channel < uvs.Length; channel++)
            {
                if (uvs[channel].Length == 0)
                    continue;
                var source = mesh.GetUVs(channel);
                source.AsSpan(0, Math.Min(count, source.Length)).CopyTo(uvs[channel].AsSpan(offset));
            }

            // The lightmap's place goes into the second UV set, so that members of one lightmap share a draw.
            if (renderer.LightmapIndex >= 0 && uvs[1].Length > 0)
                BakeLightmapPlace(uvs[1].AsSpan(offset, count), renderer.LightmapScaleOffset);

            var firstSubMesh = indices.Count;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var source = mesh.IndexSpan(s);
                var moved = new int[source.Length];
                for (var i = 0; i < source.Length; i++)
                    moved[i] = source[i] + offset;
                indices.Add(moved);
            }

            renderer.StaticBatch = new StaticBatchPart(combined, firstSubMesh, root);
            offset += count;
        }

        // Channels that no member gives four floats go back to two, so that the combined vertices are no larger.
        var narrow = new Vector2[uvs.Length][];
        for (var channel = 0; channel < uvs.Length; channel++)
        {
            narrow[channel] = [];
            if (uvs[channel].Length == 0 || streams.Wide[channel])
                continue;
            narrow[channel] = new Vector2[vertexCount];
            for (var i = 0; i < vertexCount; i++)
                narrow[channel][i] = new Vector2(uvs[channel][i].X, uvs[channel][i].Y);
            uvs[channel] = [];
        }

        combined.Adopt(positions, normals, tangents, colors, uvs, indices);
        (combined.Uv, combined.Uv2, combined.Uv3, combined.Uv4) = (narrow[0], narrow[1], narrow[2], narrow[3]);
        combined.RecalculateBounds();
    }

    private static (bool Normals, bool Tangents, bool Colors, bool[] Uv, bool[] Wide) Streams(
        List<MeshRenderer> parts, int start, int end)
    {
        var uv = new bool[4];
        var wide = new bool[4];
        bool normals = false, tangents = false, colors = false;
        for (var p = start; p < end; p++)
        {
            var mesh = parts[p].DrawnMesh!;
            normals |= mesh.NormalSpan.Length > 0;
            tangents |= mesh.TangentSpan.Length > 0;
            colors |= mesh.Colors32.Length > 0;
            for (var channel = 0; channel < uv.Length; channel++)
            {
                uv[channel] |= mesh.GetUVs(channel).Length > 0;
                wide[channel] |= mesh.HasWideUv(channel);
            }
        }

        return (normals, tangents, colors, uv, wide);
    }

    private static void Place(ReadOnlySpan<Vector3> source, Span<Vector3> target, in Matrix4x4 matrix)
    {
        for (var i = 0; i < source.Length; i++)
            target[i] = Vector3.Transform(source[i], matrix);
    }

    private static void PlaceNormals(Mesh mesh, Span<Vector3> target, in Matrix4x4 normalMatrix)
    {
        var source = mesh.NormalSpan;
        for (var i = 0; i < target.Length; i++)
        {
            var normal = i < source.Length ? Vector3.TransformNormal(source[i], normalMatrix) : Vector3.UnitY;
            target[i] = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
        }
    }

    private static void PlaceTangents(Mesh mesh, Span<Vector4> target, in Matrix4x4 matrix)
    {
        var source = mesh.TangentSpan;
        for (var i = 0; i < target.Length; i++)
        {
            if (i >= source.Length)
            {
                target[i] = new Vector4(1f, 0f, 0f, 1f);
                continue;
            }

            var direction = Vector3.TransformNormal(new Vector3(source[i].X, source[i].Y, source[i].Z), matrix);
            direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitX;
            target[i] = new Vector4(direction, source[i].W);
        }
    }

    private static void CopyColors(Mesh mesh, Span<Color32> target)
    {
        var source = mesh.Colors32;
        for (var i = 0; i < target.Length; i++)
            target[i] = i < source.Length ? source[i] : new Color32(255, 255, 255, 255);
    }

    private static void BakeLightmapPlace(Span<Vector4> uv, Vector4 scaleOffset)
    {
        for (var i = 0; i < uv.Length; i++)
            uv[i] = new Vector4(uv[i].X * scaleOffset.X + scaleOffset.Z, uv[i].Y * scaleOffset.Y + scaleOffset.W,
                uv[i].Z, uv[i].W);
    }
}

/// <summary>
/// Where a combined renderer's geometry lies: its first sub-mesh in the combined mesh (its others follow), and the
/// root whose space the mesh is in, or none for the world. Its lightmap's place is already in the mesh.
/// </summary>
internal sealed record StaticBatchPart(Mesh Mesh, int FirstSubMesh, Transform? Root)
{
    public Matrix4x4 ToWorld => Root is { IsMissing: false } root ? root.LocalToWorld : Matrix4x4.Identity;
}
