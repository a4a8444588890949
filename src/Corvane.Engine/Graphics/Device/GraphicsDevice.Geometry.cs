using System.Runtime.InteropServices;
using Corvane.Engine.Graphics.Meshes;

namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// Meshes' geometry: the mesh describes its streams and sub-meshes, and the device lays them out in its buffers and
/// keeps where each lies.
/// </summary>
public sealed partial class GraphicsDevice
{
    /// <summary>The layout's slots that an upload sets or takes away, gathered before they go to the backend.</summary>
    private readonly VertexAttribute[] layoutChanges = new VertexAttribute[GpuGeometry.SlotCount];

    /// <summary>The indices of the upload under way, gathered in the width the buffer holds.</summary>
    private int[] wideIndices = [];

    private ushort[] narrowIndices = [];

    internal GpuGeometry CreateGeometry() =>
        new(this, backend.CreateLayout(), backend.CreateBuffer(), backend.CreateBuffer());

    internal void DeleteGeometry(GpuGeometry geometry)
    {
        State.ForgetLayout(geometry.Layout);
        backend.DeleteLayout(geometry.Layout);
        backend.DeleteBuffer(geometry.Vertices);
        backend.DeleteBuffer(geometry.Indices);
    }

    /// <summary>
    /// Gives the geometry <paramref name="vertexCount"/> vertices of the streams described, each a slot's, laid one
    /// after another in its vertex buffer. A slot that had a stream and is not given one now reads its constant value.
    /// </summary>
    [PerFrame]
    internal void SetVertices(GpuGeometry geometry, int vertexCount, ReadOnlySpan<VertexStream> streams,
        BufferUsage usage)
    {
        var total = 0;
        var given = 0u;
        foreach (var stream in streams)
        {
            if (stream.Slot >= GpuGeometry.SlotCount || (given & (1u << (int)stream.Slot)) != 0)
                throw new ArgumentException($"Slot {stream.Slot} is given twice or does not exist.", nameof(streams));
            if (stream.VertexCount < vertexCount)
            {
                throw new ArgumentException(
                    $"Slot {stream.Slot} has values for {stream.VertexCount} of {vertexCount} vertices.",
                    nameof(streams));
            }

            given |= 1u << (int)stream.Slot;
            total += stream.Stride * vertexCount;
        }

        backend.SetBufferData(geometry.Vertices, total, [], usage);
        var changes = 0;
        var offset = 0;
        foreach (var stream in streams)
        {
            backend.UpdateBufferData(geometry.Vertices, offset, stream.Bytes(vertexCount));
            var placed = new VertexAttribute(stream.Slot, stream.Components, stream.Element, stream.Normalised,
                stream.Stride, offset);
            geometry.SetStream(stream.Slot, placed);
            layoutChanges[changes++] = placed;
            offset += stream.Stride * vertexCount;
        }

        for (var slot = 0u; slot < GpuGeometry.SlotCount; slot++)
        {
            if ((given & (1u << (int)slot)) != 0 || geometry.StreamAt(slot).IsAbsent)
                continue;
            geometry.SetStream(slot, default);
            layoutChanges[changes++] = VertexAttribute.Absent(slot);
        }

        geometry.SetVertexCount(vertexCount);
        backend.SetLayout(geometry.Layout, geometry.Vertices, geometry.Indices, layoutChanges.AsSpan(0, changes));
        State.LayoutUnknown();
    }

    /// <summary>
    /// Writes new values over the stream that feeds <paramref name="slot"/>, where the device laid it: as many
    /// vertices as given, from the first. A slot with no stream, or more values than the stream holds, is refused.
    /// </summary>
    [PerFrame]
    internal void UpdateStream<T>(GpuGeometry geometry, uint slot, ReadOnlySpan<T> values)
        where T : unmanaged
    {
        var stream = geometry.StreamAt(slot);
        var bytes = MemoryMarshal.AsBytes(values);
        if (stream.IsAbsent || bytes.Length > stream.Stride * geometry.VertexCount)
        {
            throw new ArgumentException($"Slot {slot} has no stream that holds {bytes.Length} bytes.",
                nameof(values));
        }

        backend.UpdateBufferData(geometry.Vertices, stream.Offset, bytes);
    }

    /// <summary>
    /// Gives the geometry its sub-meshes' indices, one after another in one buffer, in <paramref name="width"/> or
    /// wider where the vertices are too many for it. An index past the last vertex would read outside the vertex
    /// buffer, so a sub-mesh holding one is refused: it draws nothing, and <see cref="GpuGeometry.IsRefused"/> says
    /// so. Gives how many were refused.
    /// </summary>
    [PerFrame]
    internal int SetIndices(GpuGeometry geometry, ReadOnlySpan<(int[] Indices, MeshTopology Topology)> subMeshes,
        IndexFormat width, BufferUsage usage)
    {
        var vertexCount = geometry.VertexCount;
        var wide = width == IndexFormat.UInt32 || vertexCount > ushort.MaxValue + 1;
        geometry.BeginRanges(subMeshes.Length, wide ? IndexFormat.UInt32 : IndexFormat.UInt16);
        var total = 0;
        var refused = 0;
        for (var s = 0; s < subMeshes.Length; s++)
        {
            var (indices, topology) = subMeshes[s];
            var fits = Fits(indices, vertexCount);
            geometry.SetRange(s, total, fits ? indices.Length : 0, topology, !fits);
            total += fits ? indices.Length : 0;
            refused += fits ? 0 : 1;
        }

        // Meshes that change often, such as a canvas's, upload again and again: the indices are gathered in arrays
        // the device keeps for it, which grow to the largest mesh and stay. A shared pool would do, but it lets its
        // arrays go in a quiet while, and the next upload then allocates in a frame that made nothing.
        if (wide)
        {
            var gathered = Room(ref wideIndices, total);
            for (var s = 0; s < subMeshes.Length; s++)
            {
                var (first, count, _) = geometry.Range(s);
                subMeshes[s].Indices.AsSpan(0, count).CopyTo(gathered.AsSpan(first));
            }

            backend.SetBufferData(geometry.Indices, total * 4, MemoryMarshal.AsBytes(gathered.AsSpan(0, total)), usage);
            return refused;
        }

        var narrow = Room(ref narrowIndices, total);
        for (var s = 0; s < subMeshes.Length; s++)
        {
            var (first, count, _) = geometry.Range(s);
            var indices = subMeshes[s].Indices;
            for (var i = 0; i < count; i++)
                narrow[first + i] = (ushort)indices[i];
        }

        backend.SetBufferData(geometry.Indices, total * 2, MemoryMarshal.AsBytes(narrow.AsSpan(0, total)), usage);
        return refused;
    }

    /// <summary>
    /// Gives the geometry one sub-mesh of 32-bit indices, sent as they are, such as geometry rebuilt every frame;
    /// refused as the sub-meshes of the other overload are. False when it was refused.
    /// </summary>
    [PerFrame]
    internal bool SetIndices(GpuGeometry geometry, ReadOnlySpan<int> indices, MeshTopology topology,
        BufferUsage usage)
    {
        var fits = Fits(indices, geometry.VertexCount);
        geometry.BeginRanges(1, IndexFormat.UInt32);
        geometry.SetRange(0, 0, fits ? indices.Length : 0, topology, !fits);
        var sent = fits ? MemoryMarshal.AsBytes(indices) : [];
        backend.SetBufferData(geometry.Indices, sent.Length, sent, usage);
        return fits;
    }

    /// <summary>Makes the geometry's layout the one that draws read.</summary>
    [PerFrame]
    internal void BindGeometry(GpuGeometry geometry) => State.BindLayout(geometry.Layout);

    /// <summary>
    /// Binds the geometry for an instanced draw whose copies each take a matrix from <paramref name="instances"/>, a
    /// buffer of column-major 4x4 matrices. The layout remembers the stream, so it is set once for each buffer.
    /// </summary>
    [PerFrame]
    internal void BindInstanced(GpuGeometry geometry, BufferHandle instances)
    {
        if (geometry.InstanceBuffer != instances)
        {
            geometry.InstanceBuffer = instances;
            backend.SetInstanceStream(geometry.Layout, instances);
            State.LayoutUnknown();
        }

        State.BindLayout(geometry.Layout);
    }

    /// <summary>Whether every index names one of the vertices.</summary>
    [PerFrame]
    private static bool Fits(ReadOnlySpan<int> indices, int vertexCount) =>
        indices.IsEmpty
        || (vertexCount > 0
            && !MemoryMarshal.Cast<int, uint>(indices).ContainsAnyExceptInRange(0u, (uint)vertexCount - 1u));

    [PerFrame]
    private static T[] Room<T>(ref T[] kept, int count)
    {
        if (kept.Length < count)
            kept = new T[Math.Max(count, 2 * kept.Length)];
        return kept;
    }
}
