namespace Corvane.Engine.Graphics.Meshes;

/// <summary>One mesh of a merge and where it goes: its vertices are carried by <see cref="Transform"/>.</summary>
public readonly record struct CombineInstance(Mesh Mesh, Matrix4x4 Transform);

public sealed partial class Mesh
{
    /// <summary>
    /// Replaces this mesh with the meshes given, each carried by its matrix, in one triangle sub-mesh. Normals and
    /// tangents turn with the matrices; colours, every texture coordinate set and bone weights are carried as they
    /// are, and a stream that only some meshes have is filled with zeros for the others. Bind poses are left empty:
    /// a merged skin takes those of its merged skeleton.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine)
    {
        var parts = Array.FindAll(combine, c => !c.Mesh.IsMissing && !ReferenceEquals(c.Mesh, this));
        var count = 0;
        foreach (var part in parts)
            count += part.Mesh.vertices.Length;

        var positions = new Vector3[count];
        var normalStream = Merged(parts, count, m => m.normals, (in Matrix4x4 toWorld, Vector3 n) =>
            SafeNormal(Vector3.TransformNormal(n, NormalMatrix(toWorld))));
        var tangentStream = Merged(parts, count, m => m.tangents, (in Matrix4x4 toWorld, Vector4 t) =>
            new Vector4(SafeNormal(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), toWorld)), t.W));
        var colorStream = Merged(parts, count, m => m.colors, Keep);
        var weights = Merged(parts, count, m => m.boneWeights, Keep);
        var narrow = new Vector2[4][];
        var wide = new Vector4[4][];
        for (var channel = 0; channel < 4; channel++)
        {
            var set = channel;
            if (Array.Exists(parts, p => p.Mesh.wideUv[set].Length > 0))
            {
                wide[set] = Merged(parts, count, m => m.wideUv[set].Length > 0 ? m.wideUv[set] : Widen(m.NarrowUv(set)), Keep);
                narrow[set] = [];
            }
            else
            {
                wide[set] = [];
                narrow[set] = Merged(parts, count, m => m.NarrowUv(set), Keep);
            }
        }

        var indices = new List<int>();
        var start = 0;
        foreach (var part in parts)
        {
            var source = part.Mesh;
            for (var i = 0; i < source.vertices.Length; i++)
                positions[start + i] = Vector3.Transform(source.vertices[i], part.Transform);
            foreach (var (list, topology) in source.subMeshes)
            {
                if (topology != MeshTopology.Triangles)
                    continue;
                foreach (var index in list)
                    indices.Add(index + start);
            }

            start += source.vertices.Length;
        }

        Clear();
        vertices = positions;
        normals = normalStream;
        tangents = tangentStream;
        colors = colorStream;
        boneWeights = weights;
        (uv, uv2, uv3, uv4) = (narrow[0], narrow[1], narrow[2], narrow[3]);
        for (var channel = 0; channel < 4; channel++)
            wideUv[channel] = wide[channel];
        IndexFormat = count > ushort.MaxValue + 1 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        subMeshes.Clear();
        subMeshes.Add(([.. indices], MeshTopology.Triangles));
        Changed();
        RecalculateBounds();
    }

    private delegate T Carry<T>(in Matrix4x4 toWorld, T value);

    private static T Keep<T>(in Matrix4x4 toWorld, T value) => value;

    /// <summary>One stream of the merge: empty when no mesh has it, zeros for the meshes that lack it.</summary>
    private static T[] Merged<T>(CombineInstance[] parts, int count, Func<Mesh, T[]> stream, Carry<T> carry)
    {
        if (!Array.Exists(parts, p => stream(p.Mesh).Length > 0))
            return [];
        var merged = new T[count];
        var start = 0;
        foreach (var part in parts)
        {
            var values = stream(part.Mesh);
            var length = part.Mesh.vertices.Length;
            for (var i = 0; i < Math.Min(values.Length, length); i++)
                merged[start + i] = carry(part.Transform, values[i]);
            start += length;
        }

        return merged;
    }

    private static Vector4[] Widen(Vector2[] narrow)
    {
        var wide = new Vector4[narrow.Length];
        for (var i = 0; i < narrow.Length; i++)
            wide[i] = new Vector4(narrow[i], 0f, 1f);
        return wide;
    }

    /// <summary>The matrix that turns normals as <paramref name="toWorld"/> turns surfaces, scaled ones too.</summary>
    private static Matrix4x4 NormalMatrix(in Matrix4x4 toWorld) =>
        Matrix4x4.Invert(toWorld, out var inverse) ? Matrix4x4.Transpose(inverse) : toWorld;

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : v;
}
