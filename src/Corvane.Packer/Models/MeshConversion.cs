using Corvane.Engine.Graphics.Meshes;
using SharpGLTF.Schema2;
using Mesh = Corvane.Engine.Graphics.Meshes.Mesh;
using ModelMesh = SharpGLTF.Schema2.Mesh;

namespace Corvane.Packer.Models;

/// <summary>
/// One mesh of a model file as one of ours: each primitive a sub-mesh over shared vertex streams. A stream that some
/// primitives lack is filled with its neutral value (white, zero); normals that any primitive lacks are computed
/// from the triangles. Strips and fans become lists, loops and strips of lines become line lists. Vertex colours are
/// linear in a model file and are stored in gamma space, as the renderer draws.
/// </summary>
internal static class MeshConversion
{
    /// <summary>The UV sets that a mesh keeps, TEXCOORD_0 to TEXCOORD_3.</summary>
    public const int MaxUvSets = 4;

    public static Mesh Convert(ModelMesh source, string name, Skin? skin)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var tangents = new List<Vector4>();
        var colors = new List<Color32>();
        var uvs = Enumerable.Range(0, MaxUvSets).Select(static _ => new List<Vector2>()).ToArray();
        var weights = new List<BoneWeight>();
        var subMeshes = new List<(int[] Indices, MeshTopology Topology)>();
        bool allNormals = true, allTangents = true, anyColors = false, allWeights = skin is not null;
        var anyUv = new bool[MaxUvSets];

        // Primitives that share their vertex accessors, as exporters write the parts of one surface, share vertices.
        var shared = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var primitive in source.Primitives)
        {
            var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array();
            if (positions is null)
                continue;
            var streams = string.Join(",", primitive.VertexAccessors.OrderBy(static a => a.Key, StringComparer.Ordinal)
                .Select(static a => a.Key + "=" + a.Value.LogicalIndex));
            if (shared.TryGetValue(streams, out var start))
            {
                subMeshes.Add(Indices(primitive, start));
                continue;
            }

            var first = vertices.Count;
            shared[streams] = first;
            var count = positions.Count;
            foreach (var position in positions)
                vertices.Add(Handedness.Point(position));

            allNormals &= Read(primitive, "NORMAL", count, normals, static a => a.AsVector3Array(),
                static n => Handedness.Point(n), Vector3.Zero);
            allTangents &= Read(primitive, "TANGENT", count, tangents, static a => a.AsVector4Array(),
                Handedness.Tangent, Vector4.Zero);
            anyColors |= Read(primitive, "COLOR_0", count, colors, static a => a.AsColorArray(1f),
                static c => (Color32)new Color(c.X, c.Y, c.Z, c.W).ToGamma(), new Color32(255, 255, 255, 255));
            for (var set = 0; set < MaxUvSets; set++)
            {
                anyUv[set] |= Read(primitive, $"TEXCOORD_{set}", count, uvs[set], static a => a.AsVector2Array(),
                    Handedness.Uv, Vector2.Zero);
            }

            if (skin is not null)
                allWeights &= ReadWeights(primitive, count, weights);
            subMeshes.Add(Indices(primitive, first));
        }

        var mesh = new Mesh(name)
        {
            IndexFormat = vertices.Count > ushort.MaxValue + 1 ? IndexFormat.UInt32 : IndexFormat.UInt16,
            Vertices = [.. vertices],
        };
        mesh.SubMeshCount = Math.Max(subMeshes.Count, 1);
        for (var i = 0; i < subMeshes.Count; i++)
            mesh.SetIndices(subMeshes[i].Indices, subMeshes[i].Topology, i);
        if (allNormals)
            mesh.Normals = [.. normals];
        else
            mesh.RecalculateNormals();
        if (allTangents && tangents.Count == vertices.Count)
            mesh.Tangents = [.. tangents];
        if (anyColors)
            mesh.Colors32 = [.. colors];
        (mesh.Uv, mesh.Uv2, mesh.Uv3, mesh.Uv4) = (Set(0), Set(1), Set(2), Set(3));
        if (skin is not null && allWeights)
        {
            mesh.BoneWeights = [.. weights];
            mesh.BindPoses = [.. skin.InverseBindMatrices.Select(Handedness.Matrix)];
        }

        mesh.RecalculateBounds();
        return mesh;

        Vector2[] Set(int set) => anyUv[set] ? [.. uvs[set]] : [];
    }

    /// <summary>Appends a primitive's stream, or its neutral value when it has none; true when it had one.</summary>
    private static bool Read<TSource, T>(MeshPrimitive primitive, string attribute, int count, List<T> into,
        Func<Accessor, IList<TSource>> read, Func<TSource, T> convert, T neutral)
    {
        if (primitive.GetVertexAccessor(attribute) is { } accessor && accessor.Count == count)
        {
            foreach (var value in read(accessor))
                into.Add(convert(value));
            return true;
        }

        for (var i = 0; i < count; i++)
            into.Add(neutral);
        return false;
    }

    /// <summary>The first four joints and their weights; a slot of no weight is an empty slot, -1.</summary>
    private static bool ReadWeights(MeshPrimitive primitive, int count, List<BoneWeight> into)
    {
        var joints = primitive.GetVertexAccessor("JOINTS_0");
        var amounts = primitive.GetVertexAccessor("WEIGHTS_0");
        if (joints is null || amounts is null || joints.Count != count || amounts.Count != count)
        {
            for (var i = 0; i < count; i++)
                into.Add(BoneWeight.Single(-1));
            return false;
        }

        var indices = joints.AsVector4Array();
        var values = amounts.AsVector4Array();
        for (var i = 0; i < count; i++)
        {
            var (j, w) = (indices[i], values[i]);
            into.Add(new BoneWeight
            {
                BoneIndex0 = w.X > 0f ? (int)j.X : -1,
                BoneIndex1 = w.Y > 0f ? (int)j.Y : -1,
                BoneIndex2 = w.Z > 0f ? (int)j.Z : -1,
                BoneIndex3 = w.W > 0f ? (int)j.W : -1,
                Weight0 = Math.Max(w.X, 0f),
                Weight1 = Math.Max(w.Y, 0f),
                Weight2 = Math.Max(w.Z, 0f),
                Weight3 = Math.Max(w.W, 0f),
            });
        }

        return true;
    }

    private static (int[] Indices, MeshTopology Topology) Indices(MeshPrimitive primitive, int first)
    {
        var indices = new List<int>();
        switch (primitive.DrawPrimitiveType)
        {
            case PrimitiveType.POINTS:
                foreach (var point in primitive.GetPointIndices())
                    indices.Add(first + point);
                return ([.. indices], MeshTopology.Points);
            case PrimitiveType.LINES or PrimitiveType.LINE_LOOP or PrimitiveType.LINE_STRIP:
                foreach (var (a, b) in primitive.GetLineIndices())
                    indices.AddRange([first + a, first + b]);
                return ([.. indices], MeshTopology.Lines);
            default:
                // The mirror keeps how a face looks from its front, counter-clockwise; ours wind clockwise.
                foreach (var (a, b, c) in primitive.GetTriangleIndices())
                    indices.AddRange([first + a, first + c, first + b]);
                return ([.. indices], MeshTopology.Triangles);
        }
    }
}
