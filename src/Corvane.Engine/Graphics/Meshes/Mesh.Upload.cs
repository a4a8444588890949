using System.Runtime.InteropServices;
using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Graphics.Meshes;

/// <summary>The mesh's copy on the device: made and refreshed from its arrays as it is drawn, and bound for draws.</summary>
public sealed partial class Mesh
{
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
            buffers.Upload(device, this);
        }
        else if (posed)
        {
            posed = false;
            buffers.UploadPose(device, this);
        }

        device.BindLayout(buffers.Layout);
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
        if (buffers.InstanceBuffer == instances)
            return true;

        // The layout remembers the stream, so this is done once for each mesh.
        buffers.InstanceBuffer = instances;
        device.SetInstanceStream(buffers.Layout, instances);
        device.BindLayout(buffers.Layout);
        return true;
    }

    [PerFrame]
    internal (int First, int Count, MeshTopology Topology) Range(int subMesh) => buffers.Range(subMesh);

    /// <summary>The width of the indices on the device, which may be wider than <see cref="IndexFormat"/> asks.</summary>
    internal IndexFormat IndexType => buffers.IndexType;

    private bool PrepareStream(GraphicsDevice device, MeshStream source)
    {
        if (source.VertexCount == 0 || source.IndexCount == 0)
            return false;
        if (streamVersion != source.Version || buffers.Device != device)
        {
            streamVersion = source.Version;
            buffers.UploadStream(device, source);
        }

        device.BindLayout(buffers.Layout);
        return true;
    }

    private (int Components, int Bytes, Array Data) UvStream(int channel) =>
        wideUv[channel].Length > 0 ? (4, 16, wideUv[channel]) : (2, 8, NarrowUv(channel));

    /// <summary>The device's buffers on their own, so that the release reaches them and not the mesh.</summary>
    private sealed class MeshBuffers
    {
        private const int StreamCount = 10;

        /// <summary>The indices of the upload under way, gathered in the width the device reads.</summary>
        private static int[] wideIndices = [];
        private static ushort[] narrowIndices = [];

        /// <summary>The vertex streams of the upload under way; uploads run on the main thread, one at a time.</summary>
        private static readonly (uint Slot, int Components, int Bytes, bool Normalised, Array Data)[] streams =
            new (uint, int, int, bool, Array)[StreamCount];

        /// <summary>Where the streams of the upload under way lie in the vertex buffer.</summary>
        private static readonly VertexAttribute[] attributes = new VertexAttribute[StreamCount];

        private readonly List<(int First, int Count, MeshTopology Topology)> ranges = [];
        private GraphicsDevice? device;
        private BufferHandle vertexBuffer;
        private BufferHandle indexBuffer;

        public LayoutHandle Layout { get; private set; }

        /// <summary>The device the buffers belong to; a mesh that outlives it uploads again to the next.</summary>
        public GraphicsDevice? Device => device;

        public IndexFormat IndexType { get; private set; } = IndexFormat.UInt16;

        /// <summary>The instance stream the layout reads matrices from, or none before any instanced draw.</summary>
        public BufferHandle InstanceBuffer { get; set; }

        [PerFrame]
        public (int First, int Count, MeshTopology Topology) Range(int subMesh) =>
            subMesh >= 0 && subMesh < ranges.Count ? ranges[subMesh] : default;

        public void Upload(GraphicsDevice owner, Mesh mesh)
        {
            MakeBuffers(owner);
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
            owner.SetBufferData(vertexBuffer, total, [], BufferUsage.Static);

            var offset = 0;
            for (var i = 0; i < StreamCount; i++)
            {
                var (slot, components, bytes, normalised, data) = streams[i];
                if (data.Length != count || count == 0)
                {
                    attributes[i] = VertexAttribute.Absent(slot);
                    continue;
                }

                owner.UpdateBufferData(vertexBuffer, offset, BytesOf(data, bytes * count));
                var element = normalised ? VertexElement.UnsignedByte : VertexElement.Float;
                attributes[i] = new VertexAttribute(slot, components, element, normalised, bytes, offset);
                offset += bytes * count;
            }

            // The table must not keep the mesh's arrays alive.
            Array.Clear(streams);
            UploadIndices(owner, mesh, count);
            owner.SetLayout(Layout, vertexBuffer, indexBuffer, attributes);
        }

        /// <summary>
        /// Sends a stream whole, allocating nothing: its positions, colours and coordinates one after another in
        /// the vertex buffer, and its indices as 32-bit ones, so that any count fits.
        /// </summary>
        public void UploadStream(GraphicsDevice owner, MeshStream stream)
        {
            MakeBuffers(owner);
            var count = stream.VertexCount;
            var colorsAt = 12 * count;
            var uvAt = colorsAt + 4 * count;
            owner.SetBufferData(vertexBuffer, uvAt + 8 * count, [], BufferUsage.Stream);
            owner.UpdateBufferData(vertexBuffer, 0, MemoryMarshal.AsBytes(stream.Positions));
            owner.UpdateBufferData(vertexBuffer, colorsAt, MemoryMarshal.AsBytes(stream.Colors));
            owner.UpdateBufferData(vertexBuffer, uvAt, MemoryMarshal.AsBytes(stream.Uv));

            var indices = MemoryMarshal.AsBytes(stream.Indices);
            owner.SetBufferData(indexBuffer, indices.Length, indices, BufferUsage.Stream);

            attributes[0] = new VertexAttribute(GpuProgram.PositionSlot, 3, VertexElement.Float, false, 12, 0);
            attributes[1] = new VertexAttribute(GpuProgram.ColorSlot, 4, VertexElement.UnsignedByte, true, 4, colorsAt);
            attributes[2] = new VertexAttribute(GpuProgram.Uv0Slot, 2, VertexElement.Float, false, 8, uvAt);
            attributes[3] = VertexAttribute.Absent(GpuProgram.NormalSlot);
            attributes[4] = VertexAttribute.Absent(GpuProgram.TangentSlot);
            attributes[5] = VertexAttribute.Absent(GpuProgram.Uv1Slot);
            owner.SetLayout(Layout, vertexBuffer, indexBuffer, attributes.AsSpan(0, 6));

            IndexType = IndexFormat.UInt32;
            ranges.Clear();
            ranges.Add((0, stream.IndexCount, MeshTopology.Triangles));
        }

        /// <summary>Positions, normals and tangents lead the buffer, in that order: a new pose replaces its start.</summary>
        public void UploadPose(GraphicsDevice owner, Mesh mesh)
        {
            var count = mesh.vertices.Length;
            owner.UpdateBufferData(vertexBuffer, 0, MemoryMarshal.AsBytes(mesh.vertices.AsSpan()));
            var offset = 12 * count;
            if (mesh.normals.Length == count)
            {
                owner.UpdateBufferData(vertexBuffer, offset, MemoryMarshal.AsBytes(mesh.normals.AsSpan()));
                offset += 12 * count;
            }

            if (mesh.tangents.Length == count)
                owner.UpdateBufferData(vertexBuffer, offset, MemoryMarshal.AsBytes(mesh.tangents.AsSpan()));
        }

        public void Delete()
        {
            if (Layout.IsNone || device is null || GraphicsDevice.Current != device)
                return;
            device.DeleteLayout(Layout);
            device.DeleteBuffer(vertexBuffer);
            device.DeleteBuffer(indexBuffer);
            Layout = default;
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

        private static (uint, int, int, bool, Array) Uv(uint slot, (int Components, int Bytes, Array Data) stream) =>
            (slot, stream.Components, stream.Bytes, false, stream.Data);

        /// <summary>The first <paramref name="length"/> bytes of an array of plain values, whatever their type.</summary>
        private static ReadOnlySpan<byte> BytesOf(Array data, int length) =>
            MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(data), length);

        private void MakeBuffers(GraphicsDevice owner)
        {
            if (!Layout.IsNone && device == owner)
                return;
            device = owner;
            Layout = owner.CreateLayout();
            InstanceBuffer = default;
            vertexBuffer = owner.CreateBuffer();
            indexBuffer = owner.CreateBuffer();
        }

        /// <summary>
        /// Sends every sub-mesh's indices in one buffer. An index past the last vertex would read outside the
        /// buffer, so a sub-mesh holding one is logged and left empty.
        /// </summary>
        private void UploadIndices(GraphicsDevice owner, Mesh mesh, int vertexCount)
        {
            var wide = mesh.IndexFormat == IndexFormat.UInt32 || vertexCount > ushort.MaxValue + 1;
            IndexType = wide ? IndexFormat.UInt32 : IndexFormat.UInt16;
            ranges.Clear();
            var total = 0;
            for (var s = 0; s < mesh.subMeshes.Count; s++)
            {
                var (indices, topology) = mesh.subMeshes[s];
                var valid = true;
                foreach (var index in indices)
                    valid &= (uint)index < (uint)vertexCount;
                if (!valid)
                {
                    Log.Error($"Mesh \"{mesh.Name}\" sub-mesh {s} has an index past its {vertexCount} vertices; it is "
                              + "not drawn.", mesh);
                }

                ranges.Add((total, valid ? indices.Length : 0, topology));
                total += valid ? indices.Length : 0;
            }

            // Meshes that change often, such as a canvas's, upload again and again: the indices are gathered in
            // arrays kept for it, which grow to the largest mesh and stay. A shared pool would do, but it lets its
            // arrays go in a quiet while, and the next upload then allocates in a frame that made nothing.
            if (wide)
            {
                var data = Room(ref wideIndices, total);
                for (var s = 0; s < mesh.subMeshes.Count; s++)
                {
                    if (ranges[s].Count > 0)
                        mesh.subMeshes[s].Indices.CopyTo(data, ranges[s].First);
                }

                owner.SetBufferData(indexBuffer, total * 4, MemoryMarshal.AsBytes(data.AsSpan(0, total)),
                    BufferUsage.Static);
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

            owner.SetBufferData(indexBuffer, total * 2, MemoryMarshal.AsBytes(narrow.AsSpan(0, total)),
                BufferUsage.Static);
        }

        private static T[] Room<T>(ref T[] kept, int count)
        {
            if (kept.Length < count)
                kept = new T[Math.Max(count, 2 * kept.Length)];
            return kept;
        }
    }
}
