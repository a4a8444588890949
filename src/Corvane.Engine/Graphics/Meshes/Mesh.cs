using System.Runtime.InteropServices;
using Corvane.Engine.Assets;

namespace Corvane.Engine.Graphics.Meshes;

/// <summary>How many bits a mesh's indices take.</summary>
public enum IndexFormat
{
    UInt16 = 0,
    UInt32 = 1,
}

/// <summary>How a sub-mesh's indices join into primitives.</summary>
public enum MeshTopology
{
    Triangles = 0,
    Lines = 3,
    Points = 5,
}

/// <summary>
/// Vertices and the sub-meshes that index them. The arrays stay readable on the CPU; a change reaches the GPU at the
/// next draw. Setting the positions to a different count clears the other streams that no longer match. Triangles
/// wind clockwise seen from the front.
/// </summary>
[Script]
public sealed partial class Mesh : Asset
{
    /// <summary>The setting that bounds the sub-meshes of one mesh.</summary>
    public const string MaxSubMeshesSetting = "graphics.maxSubMeshes";

    /// <summary>Far beyond what a model is drawn with, at one draw a sub-mesh.</summary>
    public const int DefaultMaxSubMeshes = 65_536;

    private readonly MeshBuffers buffers = new();
    private readonly List<(int[] Indices, MeshTopology Topology)> subMeshes = [([], MeshTopology.Triangles)];
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector4[] tangents = [];
    private Color32[] colors = [];
    private Vector2[] uv = [];
    private Vector2[] uv2 = [];
    private Vector2[] uv3 = [];
    private Vector2[] uv4 = [];
    private BoneWeight[] boneWeights = [];
    private Matrix4x4[] bindPoses = [];

    // Four-float sets, which replace the two-float one of their channel where given.
    private readonly Vector4[][] wideUv = [[], [], [], []];
    private bool dirty = true;
    private bool posed;
    private MeshStream? stream;
    private int streamVersion = -1;

    public Mesh(string name = "")
        : base(name)
    {
        Release = new NativeRelease(buffers.Delete);
    }

    [Script]
    public Vector3[] Vertices
    {
        get => [.. vertices];
        set
        {
            var count = vertices.Length;
            vertices = Copy(value, vertices);
            if (vertices.Length != count)
                DropMismatchedStreams();
            Changed();
        }
    }

    [Script] public Vector3[] Normals { get => [.. normals]; set => normals = Stream(value, normals); }

    [Script] public Vector4[] Tangents { get => [.. tangents]; set => tangents = Stream(value, tangents); }

    [Script] public Color32[] Colors32 { get => [.. colors]; set => colors = Stream(value, colors); }

    [Script]
    public Color[] Colors
    {
        get => Array.ConvertAll(colors, static c => (Color)c);
        set => colors = Stream(Array.ConvertAll(value, static c => (Color32)c), colors);
    }

    [Script] public Vector2[] Uv { get => [.. uv]; set => uv = Stream(value, uv); }

    [Script] public Vector2[] Uv2 { get => [.. uv2]; set => uv2 = Stream(value, uv2); }

    [Script] public Vector2[] Uv3 { get => [.. uv3]; set => uv3 = Stream(value, uv3); }

    [Script] public Vector2[] Uv4 { get => [.. uv4]; set => uv4 = Stream(value, uv4); }

    /// <summary>Four bones for each vertex of a skinned mesh, or empty for a mesh that is not skinned.</summary>
    public BoneWeight[] BoneWeights { get => [.. boneWeights]; set => boneWeights = Stream(value, boneWeights); }

    /// <summary>Fills <paramref name="weights"/> (emptied first) with the bone weights, allocating nothing once it has room.</summary>
    public void GetBoneWeights(List<BoneWeight> weights)
    {
        weights.Clear();
        CollectionsMarshal.SetCount(weights, boneWeights.Length);
        boneWeights.CopyTo(CollectionsMarshal.AsSpan(weights));
    }

    /// <summary>
    /// For each bone that <see cref="BoneWeights"/> names, by index, the matrix from the mesh's space into the bone's
    /// space as it stood when the mesh was bound to it. Not tied to the vertex count.
    /// </summary>
    [Script]
    public Matrix4x4[] BindPoses
    {
        get => [.. bindPoses];
        set
        {
            bindPoses = value is null ? [] : [.. value];
            Version++;
        }
    }

    /// <summary>Counts changes to the mesh's data, so that what is made from it can tell when to make it again.</summary>
    internal int Version { get; private set; }

    /// <summary>The vertices' bone weights without a copy, for the skinning that reads them every frame.</summary>
    internal ReadOnlySpan<BoneWeight> BoneWeightSpan => boneWeights;

    internal ReadOnlySpan<Matrix4x4> BindPoseSpan => bindPoses;

    internal ReadOnlySpan<Vector3> VertexSpan => vertices;

    internal ReadOnlySpan<Vector3> NormalSpan => normals;

    internal ReadOnlySpan<Vector4> TangentSpan => tangents;
    /// <summary>
    /// Sets texture coordinates of four floats for a channel from 0 to 3; the shader reads all four, where the
    /// two-float sets give z 0 and w 1. An empty array goes back to the two-float set.
    /// </summary>
    [Script]
    public void SetUVs(int channel, Vector4[] uvs)
    {
        if ((uint)channel >= (uint)wideUv.Length)
            throw new ArgumentOutOfRangeException(nameof(channel), "a UV channel is 0 to 3");
        wideUv[channel] = Stream(uvs, wideUv[channel]);
    }

    /// <summary>The four-float coordinates of a channel, or the two-float ones widened with z 0 and w 0.</summary>
    [Script]
    public Vector4[] GetUVs(int channel)
    {
        if ((uint)channel >= (uint)wideUv.Length)
            throw new ArgumentOutOfRangeException(nameof(channel), "a UV channel is 0 to 3");
        if (wideUv[channel].Length > 0)
            return [.. wideUv[channel]];
        var narrow = NarrowUv(channel);
        var wide = new Vector4[narrow.Length];
        for (var i = 0; i < narrow.Length; i++)
            wide[i] = new Vector4(narrow[i], 0f, 0f);
        return wide;
    }

    /// <summary>
    /// Takes a whole vertex stream and its sub-meshes at once, keeping the arrays rather than copying them: for
    /// builders, such as a canvas, that rebuild their own arrays and hand them over.
    /// </summary>
    internal void Adopt(Vector3[] positions, Vector3[] normalStream, Vector4[] tangentStream, Color32[] colorStream,
        Vector4[][] uvStreams, List<int[]> indices)
    {
        vertices = positions;
        normals = normalStream;
        tangents = tangentStream;
        colors = colorStream;
        uv = uv2 = uv3 = uv4 = [];
        for (var i = 0; i < wideUv.Length; i++)
            wideUv[i] = i < uvStreams.Length ? uvStreams[i] : [];
        subMeshes.Clear();
        foreach (var list in indices)
            subMeshes.Add((list, MeshTopology.Triangles));
        if (subMeshes.Count == 0)
            subMeshes.Add(([], MeshTopology.Triangles));
        IndexFormat = positions.Length > ushort.MaxValue + 1 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        dirty = true;
    }

    /// <summary>The indices of every triangle sub-mesh, in order.</summary>
    [Script]
    public int[] Triangles
    {
        get
        {
            var all = new List<int>();
            foreach (var (indices, topology) in subMeshes)
            {
                if (topology == MeshTopology.Triangles)
                    all.AddRange(indices);
            }

            return [.. all];
        }
        set
        {
            var held = subMeshes is [{ Topology: MeshTopology.Triangles } only] ? only.Indices : [];
            subMeshes.Clear();
            subMeshes.Add((Copy(value, held), MeshTopology.Triangles));
            Changed();
        }
    }

    [Script] public int VertexCount => vertices.Length;

    /// <summary>How many sub-meshes there are; 0 or less makes one. More than the setting "graphics.maxSubMeshes"
    /// allows is refused.</summary>
    [Script]
    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            var limit = Application.Settings.GetLimit(MaxSubMeshesSetting, DefaultMaxSubMeshes);
            if (value > limit)
                throw new ArgumentException(
                    $"Mesh.SubMeshCount takes at most {limit} sub-meshes ({MaxSubMeshesSetting}), not {value}");
            value = Math.Max(value, 1);
            while (subMeshes.Count > value)
                subMeshes.RemoveAt(subMeshes.Count - 1);
            while (subMeshes.Count < value)
                subMeshes.Add(([], MeshTopology.Triangles));
            Changed();
        }
    }

    /// <summary>16-bit indices reach 65,535 vertices; a mesh with more needs 32-bit ones.</summary>
    [Script] public IndexFormat IndexFormat { get; set; } = IndexFormat.UInt16;

    /// <summary>The box around the vertices in the mesh's own space; kept as set until recalculated.</summary>
    [Script] public Bounds Bounds { get; set; }

    public override long ByteSize =>
        (long)vertices.Length * (12 + 12 * Has(normals) + 16 * Has(tangents) + 4 * Has(colors)
                                 + UvBytes(0) + UvBytes(1) + UvBytes(2) + UvBytes(3) + 32 * Has(boneWeights))
        + bindPoses.Length * 64L + IndexCount() * (IndexFormat == IndexFormat.UInt16 ? 2L : 4L);

    internal NativeRelease Release { get; }

    [Script] public int[] GetTriangles(int subMesh) => [.. subMeshes[subMesh].Indices];

    [Script] public int[] GetIndices(int subMesh) => [.. subMeshes[subMesh].Indices];

    public MeshTopology GetTopology(int subMesh) => subMeshes[subMesh].Topology;

    [Script]
    public void SetTriangles(int[] triangles, int subMesh) =>
        SetIndices(triangles, MeshTopology.Triangles, subMesh);

    public void SetIndices(int[] indices, MeshTopology topology, int subMesh)
    {
        if (subMesh >= subMeshes.Count)
            SubMeshCount = (int)Math.Min(subMesh + 1L, int.MaxValue);
        subMeshes[subMesh] = (Copy(indices, subMeshes[subMesh].Indices), topology);
        Changed();
    }

    /// <summary>Empties every stream and sub-mesh.</summary>
    [Script]
    public void Clear()
    {
        vertices = normals = [];
        tangents = [];
        colors = [];
        uv = uv2 = uv3 = uv4 = [];
        boneWeights = [];
        bindPoses = [];
        subMeshes.Clear();
        subMeshes.Add(([], MeshTopology.Triangles));
        Bounds = default;
        Changed();
    }

    [Script]
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = vertices[0];
        var max = vertices[0];
        foreach (var vertex in vertices)
        {
            min = Vector3.Min(min, vertex);
            max = Vector3.Max(max, vertex);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Normals from the triangles: each vertex takes the sum of the faces it belongs to, weighted by their area.
    /// The front of a face is the side it winds clockwise from, so (b - a) x (c - a) points at the viewer.
    /// </summary>
    [Script]
    public void RecalculateNormals()
    {
        var sums = new Vector3[vertices.Length];
        foreach (var (indices, topology) in subMeshes)
        {
            if (topology != MeshTopology.Triangles)
                continue;
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if ((uint)a >= (uint)sums.Length || (uint)b >= (uint)sums.Length || (uint)c >= (uint)sums.Length)
                    continue;
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                sums[a] += face;
                sums[b] += face;
                sums[c] += face;
            }
        }

        for (var i = 0; i < sums.Length; i++)
            sums[i] = sums[i].LengthSquared() > 0f ? Vector3.Normalize(sums[i]) : Vector3.Zero;
        normals = sums;
        Changed();
    }

    /// <summary>
    /// Writes a new pose into the positions, normals and tangents that the mesh already has, in place: the GPU copy
    /// of those three alone is refreshed at the next draw, and nothing is allocated. The spans must be as long as
    /// the streams they replace.
    /// </summary>
    internal void WritePose(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> newNormals, ReadOnlySpan<Vector4> newTangents)
    {
        positions.CopyTo(vertices);
        if (normals.Length == vertices.Length)
            newNormals.CopyTo(normals);
        if (tangents.Length == vertices.Length)
            newTangents.CopyTo(tangents);
        posed = true;
    }

    /// <summary>
    /// Whether the mesh's copy on the device gives a colour for each corner: its own colours, one a vertex, or a
    /// stream's, which always has them. Draws of a mesh without read white.
    /// </summary>
    internal bool HasVertexColors => stream is not null || (colors.Length > 0 && colors.Length == vertices.Length);

    /// <summary>
    /// Geometry rebuilt every frame that the mesh draws in place of its own arrays, or null for none. Only the
    /// drawers that own such a mesh set it; the mesh's public arrays stay empty.
    /// </summary>
    internal MeshStream? Streamed
    {
        get => stream;
        set
        {
            stream = value;
            streamVersion = -1;
        }
    }

    /// <summary>The indices of a sub-mesh without a copy, for drawers that read them every frame.</summary>
    internal ReadOnlySpan<int> IndexSpan(int subMesh) =>
        subMesh >= 0 && subMesh < subMeshes.Count ? subMeshes[subMesh].Indices : [];

    internal ReadOnlySpan<Vector2> UvSpan => uv;

    /// <summary>Whether a UV channel holds four floats a vertex rather than two.</summary>
    internal bool HasWideUv(int channel) => wideUv[channel].Length > 0;

    private protected override void DestroyNow()
    {
        Release.Release();
        base.DestroyNow();
    }

    private void Changed()
    {
        dirty = true;
        Version++;
    }

    private T[] Stream<T>(T[]? values, T[] held)
    {
        Changed();
        return values is null ? [] : Copy(values, held);
    }

    /// <summary>
    /// The mesh's own copy of a stream set from outside: written into the array it held when that is as long, so
    /// that a mesh rewritten often, such as a trail of prints, allocates nothing. Getters hand out copies, and the
    /// engine reads the streams only while it draws or bakes, so nothing else holds the mesh's arrays.
    /// </summary>
    private static T[] Copy<T>(T[] values, T[] held)
    {
        if (held.Length != values.Length || held.Length == 0)
            return [.. values];
        values.CopyTo(held, 0);
        return held;
    }

    private void DropMismatchedStreams()
    {
        var count = vertices.Length;
        if (normals.Length != count)
            normals = [];
        if (tangents.Length != count)
            tangents = [];
        if (colors.Length != count)
            colors = [];
        if (uv.Length != count)
            uv = [];
        if (uv2.Length != count)
            uv2 = [];
        if (uv3.Length != count)
            uv3 = [];
        if (uv4.Length != count)
            uv4 = [];
        if (boneWeights.Length != count)
            boneWeights = [];
        for (var i = 0; i < wideUv.Length; i++)
        {
            if (wideUv[i].Length != count)
                wideUv[i] = [];
        }
    }

    private Vector2[] NarrowUv(int channel) => channel switch
    {
        0 => uv,
        1 => uv2,
        2 => uv3,
        _ => uv4,
    };

    private long IndexCount()
    {
        var count = 0L;
        foreach (var (indices, _) in subMeshes)
            count += indices.Length;
        return count;
    }

    private static int Has<T>(T[] stream) => stream.Length > 0 ? 1 : 0;

    private int UvBytes(int channel) => wideUv[channel].Length > 0 ? 16 : 8 * Has(NarrowUv(channel));
}
