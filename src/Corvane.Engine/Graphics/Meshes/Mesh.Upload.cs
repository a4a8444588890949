using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Graphics.Meshes;

/// <summary>
/// The mesh's copy on the device: its streams and sub-meshes described to the device as it is drawn, which lays them
/// out, and bound for draws.
/// </summary>
public sealed partial class Mesh
{
    /// <summary>The most streams a mesh has: positions, normals, tangents, colours, four uv sets and skin.</summary>
    private const int MaxStreams = 10;

    /// <summary>Makes the device's copy current and binds it. False when there is nothing to draw.</summary>
    [PerFrame]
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
            Upload(buffers.On(device));
        }
        else if (posed)
        {
            posed = false;
            UploadPose(buffers.Geometry!);
        }

        device.BindGeometry(buffers.Geometry!);
        return true;
    }

    /// <summary>
    /// Binds the mesh for an instanced draw, whose copies each take a matrix from <paramref name="instances"/>, a
    /// buffer of column-major 4x4 matrices. False when there is nothing to draw.
    /// </summary>
    [PerFrame]
    internal bool PrepareInstanced(GraphicsDevice device, BufferHandle instances)
    {
        if (!Prepare(device))
            return false;
        device.BindInstanced(buffers.Geometry!, instances);
        return true;
    }

    [PerFrame]
    internal (int First, int Count, MeshTopology Topology) Range(int subMesh) =>
        buffers.Geometry is { } geometry ? geometry.Range(subMesh) : default;

    /// <summary>The width of the indices on the device, which may be wider than <see cref="IndexFormat"/> asks.</summary>
    internal IndexFormat IndexType => buffers.Geometry?.IndexType ?? IndexFormat.UInt16;

    [PerFrame]
    private bool PrepareStream(GraphicsDevice device, MeshStream source)
    {
        if (source.VertexCount == 0 || source.IndexCount == 0)
            return false;
        if (streamVersion != source.Version || buffers.Device != device)
        {
            streamVersion = source.Version;
            UploadStream(buffers.On(device), source);
        }

        device.BindGeometry(buffers.Geometry!);
        return true;
    }

    /// <summary>
    /// Describes every stream the mesh has, each as long as its positions, and its sub-meshes: each change of a canvas
    /// comes here.
    /// </summary>
    [PerFrame]
    private void Upload(GpuGeometry geometry)
    {
        var count = vertices.Length;
        var (bones, weights) = SkinStreams(boneWeights, count);
        var described = new StreamList();
        Span<VertexStream> streams = described;
        var given = 0;
        Add(streams, ref given, count, GpuProgram.PositionSlot, 3, VertexElement.Float, vertices);
        Add(streams, ref given, count, GpuProgram.NormalSlot, 3, VertexElement.Float, normals);
        Add(streams, ref given, count, GpuProgram.TangentSlot, 4, VertexElement.Float, tangents);
        Add(streams, ref given, count, GpuProgram.ColorSlot, 4, VertexElement.UnsignedByte, colors);
        AddUv(streams, ref given, count, GpuProgram.Uv0Slot, 0);
        AddUv(streams, ref given, count, GpuProgram.Uv1Slot, 1);
        AddUv(streams, ref given, count, GpuProgram.Uv2Slot, 2);
        AddUv(streams, ref given, count, GpuProgram.Uv3Slot, 3);
        Add(streams, ref given, count, GpuProgram.BoneIndexSlot, 4, VertexElement.Float, bones);
        Add(streams, ref given, count, GpuProgram.BoneWeightSlot, 4, VertexElement.Float, weights);

        var device = geometry.Device;
        device.SetVertices(geometry, count, streams[..given], BufferUsage.Static);
        if (device.SetIndices(geometry, CollectionsMarshal.AsSpan(subMeshes), IndexFormat, BufferUsage.Static) == 0)
            return;
        for (var s = 0; s < subMeshes.Count; s++)
        {
            if (geometry.IsRefused(s))
                ReportRefused(s, count);
        }
    }

    /// <summary>A new pose replaces the positions, normals and tangents, wherever the device laid them.</summary>
    [PerFrame]
    private void UploadPose(GpuGeometry geometry)
    {
        var device = geometry.Device;
        var count = vertices.Length;
        device.UpdateStream(geometry, GpuProgram.PositionSlot, vertices.AsSpan());
        if (normals.Length == count)
            device.UpdateStream(geometry, GpuProgram.NormalSlot, normals.AsSpan());
        if (tangents.Length == count)
            device.UpdateStream(geometry, GpuProgram.TangentSlot, tangents.AsSpan());
    }

    /// <summary>Sends a stream whole, allocating nothing, its indices 32-bit ones, so that any count fits.</summary>
    [PerFrame]
    private void UploadStream(GpuGeometry geometry, MeshStream source)
    {
        var described = new StreamList();
        Span<VertexStream> streams = described;
        var given = source.Describe(streams);
        var device = geometry.Device;
        device.SetVertices(geometry, source.VertexCount, streams[..given], BufferUsage.Stream);
        if (!device.SetIndices(geometry, source.Indices, source.Topology, BufferUsage.Stream))
            ReportRefused(0, source.VertexCount);
    }

    [PerFrame]
    private void ReportRefused(int subMesh, int vertexCount) =>
        Log.Error($"Mesh \"{Name}\" sub-mesh {subMesh} has an index past its {vertexCount} vertices; it is "
                  + "not drawn.", this);

    /// <summary>Adds a stream when it has a value for every vertex; the mesh lacks it otherwise.</summary>
    [PerFrame]
    private static void Add<T>(Span<VertexStream> streams, ref int given, int count, uint slot, int components,
        VertexElement element, T[] values)
        where T : unmanaged
    {
        if (values.Length != count)
            return;
        var normalised = element == VertexElement.UnsignedByte;
        streams[given++] = VertexStream.Of(slot, components, element, normalised, values);
    }

    /// <summary>A coordinate set: its four-float values where given, else its two-float ones.</summary>
    [PerFrame]
    private void AddUv(Span<VertexStream> streams, ref int given, int count, uint slot, int channel)
    {
        if (wideUv[channel].Length > 0)
            Add(streams, ref given, count, slot, 4, VertexElement.Float, wideUv[channel]);
        else
            Add(streams, ref given, count, slot, 2, VertexElement.Float, NarrowUv(channel));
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

    /// <summary>The streams of one upload, on the stack, so that describing them allocates nothing.</summary>
    [InlineArray(MaxStreams)]
    private struct StreamList
    {
        private VertexStream first;
    }

    /// <summary>
    /// The device's copy on its own, so that the release reaches it and not the mesh. A mesh that outlives the
    /// device it was drawn on makes its copy again on the next.
    /// </summary>
    private sealed class MeshBuffers
    {
        public GpuGeometry? Geometry { get; private set; }

        public GraphicsDevice? Device => Geometry?.Device;

        /// <summary>The geometry on <paramref name="device"/>, made there the first time.</summary>
        public GpuGeometry On(GraphicsDevice device)
        {
            if (Geometry?.Device != device)
                Geometry = device.CreateGeometry();
            return Geometry;
        }

        public void Delete()
        {
            if (Geometry is not { } geometry || GraphicsDevice.Current != geometry.Device)
                return;
            geometry.Device.DeleteGeometry(geometry);
            Geometry = null;
        }
    }
}
