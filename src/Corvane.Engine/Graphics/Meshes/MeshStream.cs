using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Graphics.Meshes;

/// <summary>
/// Geometry that is made anew every frame, such as particles' quads and trails' strips: positions, colours, one set
/// of texture coordinates and triangles (or lines), in arrays that grow and are never shrunk, so that a drawer that rebuilds it
/// allocates nothing once they are large enough. A <see cref="Mesh"/> given a stream draws it in place of its own
/// arrays, sending it to the GPU in one upload at the next draw after <see cref="Commit"/>.
/// </summary>
internal sealed class MeshStream
{
    private Vector3[] positions = [];
    private Color32[] colors = [];
    private Vector2[] uv = [];
    private int[] indices = [];

    public int VertexCount { get; private set; }

    /// <summary>What the indices join: triangles, or pairs of line ends for a line drawer.</summary>
    public MeshTopology Topology { get; init; } = MeshTopology.Triangles;

    public int IndexCount { get; private set; }

    /// <summary>Counts commits, so that a mesh can tell when its GPU copy is stale.</summary>
    public int Version { get; private set; }

    public Span<Vector3> Positions => positions.AsSpan(0, VertexCount);

    public Span<Color32> Colors => colors.AsSpan(0, VertexCount);

    public Span<Vector2> Uv => uv.AsSpan(0, VertexCount);

    public Span<int> Indices => indices.AsSpan(0, IndexCount);

    /// <summary>
    /// Describes the stream's vertices to the device, over its arrays, which may be longer than the vertex count:
    /// positions, colours and one coordinate set. Gives how many streams it wrote.
    /// </summary>
    [PerFrame]
    public int Describe(Span<VertexStream> streams)
    {
        streams[0] = VertexStream.Of(GpuProgram.PositionSlot, 3, VertexElement.Float, false, positions);
        streams[1] = VertexStream.Of(GpuProgram.ColorSlot, 4, VertexElement.UnsignedByte, true, colors);
        streams[2] = VertexStream.Of(GpuProgram.Uv0Slot, 2, VertexElement.Float, false, uv);
        return 3;
    }

    /// <summary>Sizes the stream for this many vertices and indices; what it held is not kept.</summary>
    public void Resize(int vertexCount, int indexCount)
    {
        if (positions.Length < vertexCount)
        {
            // Grown by half again, so that a slowly rising count does not allocate every frame.
            var capacity = Math.Max(vertexCount, positions.Length + positions.Length / 2);
            positions = new Vector3[capacity];
            colors = new Color32[capacity];
            uv = new Vector2[capacity];
        }

        if (indices.Length < indexCount)
            indices = new int[Math.Max(indexCount, indices.Length + indices.Length / 2)];
        VertexCount = vertexCount;
        IndexCount = indexCount;
    }

    /// <summary>Marks the stream as written: the mesh that draws it uploads it again at its next draw.</summary>
    public void Commit() => Version++;

    /// <summary>Writes quad <paramref name="quad"/>'s two clockwise triangles over its four vertices, which go
    /// round it in order.</summary>
    public void WriteQuadIndices(int quad, int firstVertex)
    {
        var at = quad * 6;
        indices[at] = firstVertex;
        indices[at + 1] = firstVertex + 1;
        indices[at + 2] = firstVertex + 2;
        indices[at + 3] = firstVertex + 2;
        indices[at + 4] = firstVertex + 3;
        indices[at + 5] = firstVertex;
    }

    /// <summary>Copies the stream into an ordinary mesh, which then holds it as its own arrays.</summary>
    public void CopyTo(Mesh mesh)
    {
        mesh.Clear();
        mesh.IndexFormat = VertexCount > ushort.MaxValue + 1 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        mesh.Vertices = Positions.ToArray();
        mesh.Colors32 = Colors.ToArray();
        mesh.Uv = Uv.ToArray();
        mesh.SetTriangles(Indices.ToArray(), 0);
        mesh.RecalculateBounds();
    }
}
