using Corvane.Engine.Graphics.Meshes;

namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// A mesh's geometry on the device: a vertex buffer, an index buffer and the layout that reads them, with where each
/// stream and each sub-mesh's indices lie in them. The mesh describes its data to the device's <c>SetVertices</c> and
/// <c>SetIndices</c>, and the device decides where it lies, so a later update names a stream by its slot.
/// </summary>
internal sealed class GpuGeometry
{
    /// <summary>The attribute slots a stream may feed, from 0.</summary>
    public const int SlotCount = 16;

    /// <summary>Where each slot's stream lies, by slot; absent where the geometry has none.</summary>
    private readonly VertexAttribute[] streams = new VertexAttribute[SlotCount];

    /// <summary>Each sub-mesh's indices, and whether they were refused for reading past the vertices.</summary>
    private (int First, int Count, MeshTopology Topology, bool Refused)[] ranges = [];

    internal GpuGeometry(GraphicsDevice device, LayoutHandle layout, BufferHandle vertices, BufferHandle indices)
    {
        Device = device;
        Layout = layout;
        Vertices = vertices;
        Indices = indices;
    }

    /// <summary>The device the geometry was made on; a mesh that outlives it is made again on the next.</summary>
    public GraphicsDevice Device { get; }

    /// <summary>The vertices the streams were last given for.</summary>
    public int VertexCount { get; private set; }

    /// <summary>The width of the indices in the buffer, which may be wider than their mesh asked for.</summary>
    public IndexFormat IndexType { get; private set; } = IndexFormat.UInt16;

    public int SubMeshCount { get; private set; }

    internal LayoutHandle Layout { get; }

    internal BufferHandle Vertices { get; }

    internal BufferHandle Indices { get; }

    /// <summary>The instance stream the layout reads matrices from, or none before any instanced draw.</summary>
    internal BufferHandle InstanceBuffer { get; set; }

    /// <summary>Where a sub-mesh's indices lie, in indices; nothing for one refused or past the last.</summary>
    [PerFrame]
    public (int First, int Count, MeshTopology Topology) Range(int subMesh)
    {
        if ((uint)subMesh >= (uint)SubMeshCount)
            return default;
        var (first, count, topology, _) = ranges[subMesh];
        return (first, count, topology);
    }

    /// <summary>Whether a sub-mesh's indices were refused, as one of them lies past the last vertex.</summary>
    public bool IsRefused(int subMesh) => (uint)subMesh < (uint)SubMeshCount && ranges[subMesh].Refused;

    /// <summary>Where the stream that feeds <paramref name="slot"/> lies; absent when there is none.</summary>
    [PerFrame]
    public VertexAttribute StreamAt(uint slot) => slot < SlotCount ? streams[slot] : default;

    internal void SetStream(uint slot, in VertexAttribute stream) => streams[slot] = stream;

    internal void SetVertexCount(int count) => VertexCount = count;

    /// <summary>Makes room for this many sub-meshes, kept from upload to upload, and says how wide they are.</summary>
    internal void BeginRanges(int count, IndexFormat width)
    {
        if (ranges.Length < count)
            ranges = new (int, int, MeshTopology, bool)[Math.Max(count, 2 * ranges.Length)];
        SubMeshCount = count;
        IndexType = width;
    }

    internal void SetRange(int subMesh, int first, int count, MeshTopology topology, bool refused) =>
        ranges[subMesh] = (first, count, topology, refused);
}
