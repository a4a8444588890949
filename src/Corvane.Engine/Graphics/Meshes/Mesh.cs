using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Device;
using Silk.NET.OpenGL;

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
public sealed class Mesh : Asset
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

    /// <summary>Makes the GPU copy current and binds it. False when there is nothing to draw.</summary>
    internal bool Prepare(GraphicsDevice device)
    {
        if (stream is not null)
            return PrepareStream(device, stream);
        if (vertices.Length == 0)
            return false;
        if (dirty || buffers.Device != device)
        {
            dirty = false;
            posed = false;
            buffers.Upload(device, this);
        }
        else if (posed)
        {
            posed = false;
            buffers.UploadPose(device, this);
        }

        device.State.BindVertexArray(buffers.VertexArray);
        return true;
    }

    /// <summary>
    /// Binds the mesh for an instanced draw, whose copies each take a matrix from <paramref name="instances"/>, a
    /// buffer of column-major 4x4 matrices. False when there is nothing to draw.
    /// </summary>
    internal unsafe bool PrepareInstanced(GraphicsDevice device, uint instances)
    {
        if (!Prepare(device))
            return false;
        if (buffers.InstanceBuffer == instances)
            return true;

        // The vertex array remembers the stream, so this is done once for each mesh.
        buffers.InstanceBuffer = instances;
        var gl = device.Gl;
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, instances);
        const int matrixBytes = 64, columnBytes = 16;
        for (uint column = 0; column < 4; column++)
        {
            var slot = GpuProgram.InstanceMatrixSlot + column;
            gl.EnableVertexAttribArray(slot);
            gl.VertexAttribPointer(slot, 4, VertexAttribPointerType.Float, false, matrixBytes,
                (void*)(column * columnBytes));
            gl.VertexAttribDivisor(slot, 1);
        }

        return true;
    }

    internal (int First, int Count, MeshTopology Topology) Range(int subMesh) => buffers.Range(subMesh);

    /// <summary>The indices of a sub-mesh without a copy, for drawers that read them every frame.</summary>
    internal ReadOnlySpan<int> IndexSpan(int subMesh) =>
        subMesh >= 0 && subMesh < subMeshes.Count ? subMeshes[subMesh].Indices : [];

    internal ReadOnlySpan<Vector2> UvSpan => uv;

    /// <summary>Whether a UV channel holds four floats a vertex rather than two.</summary>
    internal bool HasWideUv(int channel) => wideUv[channel].Length > 0;

    internal DrawElementsType IndexType => buffers.IndexType;

    private bool PrepareStream(GraphicsDevice device, MeshStream source)
    {
        if (source.VertexCount == 0 || source.IndexCount == 0)
            return false;
        if (streamVersion != source.Version || buffers.Device != device)
        {
            streamVersion = source.Version;
            buffers.UploadStream(device, source);
        }

        device.State.BindVertexArray(buffers.VertexArray);
        return true;
    }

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

    private (int Components, int Bytes, Array Data) UvStream(int channel) =>
        wideUv[channel].Length > 0 ? (4, 16, wideUv[channel]) : (2, 8, NarrowUv(channel));

    private long IndexCount()
    {
        var count = 0L;
        foreach (var (indices, _) in subMeshes)
            count += indices.Length;
        return count;
    }

    private static int Has<T>(T[] stream) => stream.Length > 0 ? 1 : 0;

    private int UvBytes(int channel) => wideUv[channel].Length > 0 ? 16 : 8 * Has(NarrowUv(channel));

    /// <summary>The GL buffers on their own, so that the release reaches them and not the mesh.</summary>
    private sealed class MeshBuffers
    {
        /// <summary>The indices of the upload under way, gathered for GL in the width it reads.</summary>
        private static int[] wideIndices = [];
        private static ushort[] narrowIndices = [];

        /// <summary>The vertex streams of the upload under way; uploads run on the main thread only, one at a time.</summary>
        private static readonly (uint Slot, int Components, int Bytes, bool Normalised, Array Data)[] streams =
            new (uint, int, int, bool, Array)[10];

        private readonly List<(int First, int Count, MeshTopology Topology)> ranges = [];
        private GraphicsDevice? device;
        private uint vertexBuffer;
        private uint indexBuffer;

        public uint VertexArray { get; private set; }

        /// <summary>The device the buffers belong to; a mesh that outlives it uploads again to the next.</summary>
        public GraphicsDevice? Device => device;

        public DrawElementsType IndexType { get; private set; } = DrawElementsType.UnsignedShort;

        /// <summary>The instance stream the vertex array reads matrices from, or 0 before any instanced draw.</summary>
        public uint InstanceBuffer { get; set; }

        public (int First, int Count, MeshTopology Topology) Range(int subMesh) =>
            subMesh >= 0 && subMesh < ranges.Count ? ranges[subMesh] : default;

        public unsafe void Upload(GraphicsDevice owner, Mesh mesh)
        {
            var gl = owner.Gl;
            MakeBuffers(owner);

            owner.State.BindVertexArray(VertexArray);
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, vertexBuffer);
            var count = mesh.vertices.Length;

            var (bones, weights) = SkinStreams(mesh.boneWeights, count);

            // The streams lie one after another in one buffer; each stream the mesh lacks is left out.
            streams[0] = (GpuProgram.PositionSlot, 3, 12, false, mesh.vertices);
            streams[1] = (GpuProgram.NormalSlot, 3, 12, false, mesh.normals);
            streams[2] = (GpuProgram.TangentSlot, 4, 16, false, mesh.tangents);
            streams[3] = (GpuProgram.ColorSlot, 4, 4, true, mesh.colors);
            streams[4] = Uv(GpuProgram.Uv0Slot, mesh.UvStream(0));
            streams[5] = Uv(GpuProgram.Uv1Slot, mesh.UvStream(1));
            streams[6] = Uv(GpuProgram.Uv2Slot, mesh.UvStream(2));
            streams[7] = Uv(GpuProgram.Uv3Slot, mesh.UvStream(3));
            streams[8] = (GpuProgram.BoneIndexSlot, 4, 16, false, bones);
            streams[9] = (GpuProgram.BoneWeightSlot, 4, 16, false, weights);
            var total = 0;
            foreach (var stream in streams)
                total += stream.Data.Length == count ? stream.Bytes * count : 0;
            using (DriverTime.Measure())
                gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)total, null, BufferUsageARB.StaticDraw);

            var offset = 0;
            foreach (var (slot, components, bytes, normalised, data) in streams)
            {
                if (data.Length != count || count == 0)
                {
                    gl.DisableVertexAttribArray(slot);
                    continue;
                }

                var handle = System.Runtime.InteropServices.GCHandle.Alloc(data, System.Runtime.InteropServices.GCHandleType.Pinned);
                try
                {
                    using (DriverTime.Measure())
                        gl.BufferSubData(BufferTargetARB.ArrayBuffer, offset, (nuint)(bytes * count),
                            (void*)handle.AddrOfPinnedObject());
                }
                finally
                {
                    handle.Free();
                }

                var type = normalised ? VertexAttribPointerType.UnsignedByte : VertexAttribPointerType.Float;
                gl.EnableVertexAttribArray(slot);
                gl.VertexAttribPointer(slot, components, type, normalised, (uint)bytes, (void*)offset);
                offset += bytes * count;
            }

            // The table must not keep the mesh's arrays alive.
            Array.Clear(streams);
            UploadIndices(gl, mesh, count);
        }

        /// <summary>
        /// Sends a stream whole, allocating nothing: its positions, colours and coordinates one after another in
        /// the vertex buffer, and its indices as 32-bit ones, so that any count fits.
        /// </summary>
        public unsafe void UploadStream(GraphicsDevice owner, MeshStream stream)
        {
            var gl = owner.Gl;
            MakeBuffers(owner);
            owner.State.BindVertexArray(VertexArray);
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, vertexBuffer);
            var count = stream.VertexCount;
            var colorsAt = 12 * count;
            var uvAt = colorsAt + 4 * count;
            using (DriverTime.Measure())
                gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(uvAt + 8 * count), null, BufferUsageARB.StreamDraw);
            fixed (Vector3* positions = stream.Positions)
                using (DriverTime.Measure())
                    gl.BufferSubData(BufferTargetARB.ArrayBuffer, 0, (nuint)colorsAt, positions);
            fixed (Color32* colors = stream.Colors)
                using (DriverTime.Measure())
                    gl.BufferSubData(BufferTargetARB.ArrayBuffer, colorsAt, (nuint)(4 * count), colors);
            fixed (Vector2* uv = stream.Uv)
                using (DriverTime.Measure())
                    gl.BufferSubData(BufferTargetARB.ArrayBuffer, uvAt, (nuint)(8 * count), uv);

            gl.EnableVertexAttribArray(GpuProgram.PositionSlot);
            gl.VertexAttribPointer(GpuProgram.PositionSlot, 3, VertexAttribPointerType.Float, false, 12, (void*)0);
            gl.EnableVertexAttribArray(GpuProgram.ColorSlot);
            gl.VertexAttribPointer(GpuProgram.ColorSlot, 4, VertexAttribPointerType.UnsignedByte, true, 4,
                (void*)colorsAt);
            gl.EnableVertexAttribArray(GpuProgram.Uv0Slot);
            gl.VertexAttribPointer(GpuProgram.Uv0Slot, 2, VertexAttribPointerType.Float, false, 8, (void*)uvAt);
            gl.DisableVertexAttribArray(GpuProgram.NormalSlot);
            gl.DisableVertexAttribArray(GpuProgram.TangentSlot);
            gl.DisableVertexAttribArray(GpuProgram.Uv1Slot);

            gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, indexBuffer);
            fixed (int* indices = stream.Indices)
            {
                using (DriverTime.Measure())
                    gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(4 * stream.IndexCount), indices,
                        BufferUsageARB.StreamDraw);
            }

            IndexType = DrawElementsType.UnsignedInt;
            ranges.Clear();
            ranges.Add((0, stream.IndexCount, MeshTopology.Triangles));
        }

        /// <summary>
        /// Each vertex's bones and weights as four floats each, for skinning on the GPU: weights scaled to add up to 1,
        /// and a slot with no bone given bone 0 at weight 0. A vertex with no weight at all is marked by a first bone
        /// of -1, which keeps it where the mesh has it.
        /// </summary>
        private static (Vector4[] Bones, Vector4[] Weights) SkinStreams(BoneWeight[] source, int count)
        {
            if (source.Length != count || count == 0)
                return ([], []);
            var bones = new Vector4[count];
            var weights = new Vector4[count];
            for (var v = 0; v < count; v++)
            {
                var weight = source[v];
                Span<float> index = [weight.BoneIndex0, weight.BoneIndex1, weight.BoneIndex2, weight.BoneIndex3];
                Span<float> amount = [weight.Weight0, weight.Weight1, weight.Weight2, weight.Weight3];
                var total = 0f;
                for (var slot = 0; slot < 4; slot++)
                {
                    if (index[slot] < 0f || amount[slot] <= 0f)
                        (index[slot], amount[slot]) = (0f, 0f);
                    total += amount[slot];
                }

                for (var slot = 0; slot < 4 && total > 0f; slot++)
                    amount[slot] /= total;
                if (total <= 0f)
                    index[0] = -1f;
                bones[v] = new Vector4(index[0], index[1], index[2], index[3]);
                weights[v] = new Vector4(amount[0], amount[1], amount[2], amount[3]);
            }

            return (bones, weights);
        }

        /// <summary>Positions, normals and tangents lead the buffer, in that order, so a new pose replaces its start.</summary>
        public unsafe void UploadPose(GraphicsDevice owner, Mesh mesh)
        {
            var gl = owner.Gl;
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, vertexBuffer);
            var count = mesh.vertices.Length;
            var offset = 0;
            fixed (Vector3* positions = mesh.vertices)
                using (DriverTime.Measure())
                    gl.BufferSubData(BufferTargetARB.ArrayBuffer, offset, (nuint)(12 * count), positions);
            offset += 12 * count;
            if (mesh.normals.Length == count)
            {
                fixed (Vector3* normals = mesh.normals)
                    using (DriverTime.Measure())
                        gl.BufferSubData(BufferTargetARB.ArrayBuffer, offset, (nuint)(12 * count), normals);
                offset += 12 * count;
            }

            if (mesh.tangents.Length == count)
            {
                fixed (Vector4* tangents = mesh.tangents)
                    using (DriverTime.Measure())
                        gl.BufferSubData(BufferTargetARB.ArrayBuffer, offset, (nuint)(16 * count), tangents);
            }
        }

        private static (uint, int, int, bool, Array) Uv(uint slot, (int Components, int Bytes, Array Data) stream) =>
            (slot, stream.Components, stream.Bytes, false, stream.Data);

        private void MakeBuffers(GraphicsDevice owner)
        {
            if (VertexArray != 0 && device == owner)
                return;
            var gl = owner.Gl;
            device = owner;
            VertexArray = gl.GenVertexArray();
            InstanceBuffer = 0;
            vertexBuffer = gl.GenBuffer();
            indexBuffer = gl.GenBuffer();
            owner.Objects.Made(3);
        }

        public void Delete()
        {
            if (VertexArray == 0 || device is null || GraphicsDevice.Current != device)
                return;
            device.State.ForgetVertexArray(VertexArray);
            device.Gl.DeleteVertexArray(VertexArray);
            device.Gl.DeleteBuffer(vertexBuffer);
            device.Gl.DeleteBuffer(indexBuffer);
            device.Objects.Freed(3);
            VertexArray = 0;
        }

        /// <summary>
        /// Sends every sub-mesh's indices in one buffer. An index past the last vertex would read outside the
        /// buffer, so a sub-mesh holding one is logged and left empty.
        /// </summary>
        private unsafe void UploadIndices(GL gl, Mesh mesh, int vertexCount)
        {
            var wide = mesh.IndexFormat == IndexFormat.UInt32 || vertexCount > ushort.MaxValue + 1;
            IndexType = wide ? DrawElementsType.UnsignedInt : DrawElementsType.UnsignedShort;
            ranges.Clear();
            var total = 0;
            for (var s = 0; s < mesh.subMeshes.Count; s++)
            {
                var (indices, topology) = mesh.subMeshes[s];
                var valid = true;
                foreach (var index in indices)
                    valid &= (uint)index < (uint)vertexCount;
                if (!valid)
                    Log.Error($"Mesh \"{mesh.Name}\" sub-mesh {s} has an index past its {vertexCount} vertices; it is not drawn.", mesh);
                ranges.Add((total, valid ? indices.Length : 0, topology));
                total += valid ? indices.Length : 0;
            }

            // Meshes that change often, such as a canvas's, upload again and again: the indices are gathered in
            // arrays kept for it, which grow to the largest mesh and stay. A shared pool would do, but it lets its
            // arrays go in a quiet while, and the next upload then allocates in a frame that made nothing.
            gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, indexBuffer);
            if (wide)
            {
                var data = Room(ref wideIndices, total);
                for (var s = 0; s < mesh.subMeshes.Count; s++)
                {
                    if (ranges[s].Count > 0)
                        mesh.subMeshes[s].Indices.CopyTo(data, ranges[s].First);
                }

                fixed (int* start = data)
                    using (DriverTime.Measure())
                        gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(total * 4), start, BufferUsageARB.StaticDraw);
                return;
            }

            var narrow = Room(ref narrowIndices, total);
            for (var s = 0; s < mesh.subMeshes.Count; s++)
            {
                var (first, count, _) = ranges[s];
                var indices = mesh.subMeshes[s].Indices;
                for (var i = 0; i < count; i++)
                    narrow[first + i] = (ushort)indices[i];
            }

            fixed (ushort* start = narrow)
                using (DriverTime.Measure())
                    gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(total * 2), start, BufferUsageARB.StaticDraw);
        }

        private static T[] Room<T>(ref T[] kept, int count)
        {
            if (kept.Length < count)
                kept = new T[Math.Max(count, 2 * kept.Length)];
            return kept;
        }
    }
}
