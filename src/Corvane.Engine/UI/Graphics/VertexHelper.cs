using System.Runtime.InteropServices;

namespace Corvane.Engine.UI.Graphics;

/// <summary>
/// The vertices and triangles that a graphic fills and its mesh effects then change. Vertices can be reached one by
/// one (a quad is four, corners in the graphic's own order), or as a stream of triangles, three vertices each, a
/// quad as corners 0, 1, 2, 2, 3, 0; a stream written back is unshared, each triangle its own three.
/// </summary>
[Script]
public sealed class VertexHelper
{
    private readonly List<UIVertex> vertices = [];
    private readonly List<int> indices = [];

    /// <summary>
    /// How many of the vertex list's first slots hold a simple vertex's normal, tangent and second to fourth texture
    /// channels, counted over its storage: a slot keeps what it holds when the list is cleared or shortened, so
    /// simple quads written again over the same slots need not write those values again. Every write that may put
    /// other values there takes this back to the first slot it writes.
    /// </summary>
    private int plainSlots;

    /// <summary>Whether the indices are the quads' winding over every vertex and nothing else.</summary>
    private bool quadsOnly = true;

    [Script] public int CurrentVertCount => vertices.Count;

    [Script] public int CurrentIndexCount => indices.Count;

    internal List<UIVertex> Vertices => vertices;

    internal List<int> Indices => indices;

    /// <summary>Whether every vertex has a simple vertex's normal, tangent and empty second to fourth channels.</summary>
    internal bool AllSimple => plainSlots >= vertices.Count;

    /// <summary>
    /// Whether the triangles are the quads' winding over the vertices in order, as <see cref="AddQuads"/> and
    /// <see cref="AddSimpleQuads"/> wind them, so that two helpers with the same counts hold the same indices.
    /// </summary>
    internal bool QuadsOnly => quadsOnly && indices.Count * 2 == vertices.Count * 3;

    [Script]
    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
        quadsOnly = true;
    }

    [Script]
    public void AddVert(UIVertex vertex)
    {
        Writes(vertices.Count);
        vertices.Add(vertex);
    }

    /// <summary>Adds a vertex with the default normal and tangent and the given coordinates.</summary>
    [Script]
    public void AddVert(Vector3 position, Color32 color, Vector4 uv0)
    {
        var vertex = UIVertex.Simple;
        vertex.Position = position;
        vertex.Color = color;
        vertex.Uv0 = uv0;
        Writes(vertices.Count);
        vertices.Add(vertex);
    }

    /// <summary>A triangle of three vertices added before, by index; wound clockwise to face the viewer.</summary>
    [Script]
    public void AddTriangle(int first, int second, int third)
    {
        quadsOnly = false;
        indices.Add(first);
        indices.Add(second);
        indices.Add(third);
    }

    /// <summary>Four corners in order, as two triangles 0, 1, 2 and 2, 3, 0.</summary>
    [Script]
    public void AddUIVertexQuad(UIVertex[] quad)
    {
        if (quad is not { Length: >= 4 })
            throw new ArgumentException("a quad is four vertices", nameof(quad));
        var start = vertices.Count;
        Writes(start);
        for (var i = 0; i < 4; i++)
            vertices.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>
    /// Adds <paramref name="count"/> quads at the end, each four vertices wound as <see cref="AddUIVertexQuad"/> winds
    /// them, and gives their vertices to write in place, so that a graphic of many quads copies no vertex twice. Each
    /// vertex must be written whole; the span holds until the next vertex is added.
    /// </summary>
    public Span<UIVertex> AddQuads(int count)
    {
        var first = vertices.Count;
        Writes(first);
        AddQuadSlots(count);
        return CollectionsMarshal.AsSpan(vertices).Slice(first, count * 4);
    }

    /// <summary>
    /// Adds <paramref name="count"/> quads of simple vertices, wound as <see cref="AddQuads"/> winds them, and gives
    /// what writes their positions, colours and first texture coordinates in place. The rest of each vertex is a
    /// simple vertex's, written only into slots that do not hold it already, so that a graphic that rebuilds many
    /// quads every frame writes each vertex's varying part alone. Each vertex must be given its part; the writer
    /// holds until the next vertex is added.
    /// </summary>
    public SimpleQuads AddSimpleQuads(int count)
    {
        var first = vertices.Count;
        var end = first + count * 4;

        // A list that grows moves into new storage, which holds only the vertices it had.
        if (end > vertices.Capacity)
            plainSlots = Math.Min(plainSlots, first);
        AddQuadSlots(count);
        var all = CollectionsMarshal.AsSpan(vertices);
        for (var i = Math.Max(first, plainSlots); i < end; i++)
        {
            ref var vertex = ref all[i];
            vertex.Normal = UIVertex.DefaultNormal;
            vertex.Tangent = UIVertex.DefaultTangent;
            vertex.Uv1 = default;
            vertex.Uv2 = default;
            vertex.Uv3 = default;
        }

        if (plainSlots >= first)
            plainSlots = Math.Max(plainSlots, end);
        return new SimpleQuads(all[first..end]);
    }

    /// <summary>Lengthens the vertices by <paramref name="count"/> quads, unwritten, and winds their triangles.</summary>
    private void AddQuadSlots(int count)
    {
        var first = vertices.Count;
        var firstIndex = indices.Count;
        quadsOnly &= firstIndex * 2 == first * 3;
        CollectionsMarshal.SetCount(vertices, first + count * 4);
        CollectionsMarshal.SetCount(indices, firstIndex + count * 6);
        var triangles = CollectionsMarshal.AsSpan(indices)[firstIndex..];
        for (var q = 0; q < count; q++)
        {
            var corner = first + q * 4;
            var at = q * 6;
            triangles[at] = corner;
            triangles[at + 1] = corner + 1;
            triangles[at + 2] = corner + 2;
            triangles[at + 3] = corner + 2;
            triangles[at + 4] = corner + 3;
            triangles[at + 5] = corner;
        }
    }

    /// <summary>Notes a write that may put other than a simple vertex's values into the slots from <paramref name="first"/>.</summary>
    private void Writes(int first) => plainSlots = Math.Min(plainSlots, first);

    /// <summary>Adds a stream of triangles, three vertices each, every vertex its own.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        var start = vertices.Count;
        Writes(start);
        vertices.AddRange(stream);
        for (var i = 0; i + 2 < stream.Count; i += 3)
            AddTriangle(start + i, start + i + 1, start + i + 2);
    }

    /// <summary>Clears <paramref name="stream"/> and fills it with three vertices for each triangle.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (var i = 0; i < indices.Count; i++)
            stream.Add(vertices[indices[i]]);
    }

    /// <summary>Replaces everything with a stream of triangles, as <see cref="AddUIVertexTriangleStream"/> adds one.</summary>
    public void ReplaceWithStream(List<UIVertex> stream)
    {
        Clear();
        AddUIVertexTriangleStream(stream);
    }

    [Script]
    public UIVertex GetVertex(int index) => vertices[index];

    [Script]
    public void SetVertex(UIVertex vertex, int index)
    {
        vertices[index] = vertex;
        Writes(index);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = vertices[index];

    [Script]
    public void SetUIVertex(UIVertex vertex, int index)
    {
        vertices[index] = vertex;
        Writes(index);
    }
}

/// <summary>
/// The quads that <see cref="VertexHelper.AddSimpleQuads"/> added: the varying part of each of their vertices, by
/// its place among them, four a quad.
/// </summary>
public readonly ref struct SimpleQuads
{
    private readonly Span<UIVertex> vertices;

    internal SimpleQuads(Span<UIVertex> vertices) => this.vertices = vertices;

    /// <summary>How many vertices: four a quad.</summary>
    public int Length => vertices.Length;

    /// <summary>Writes vertex <paramref name="index"/>'s position, colour and first texture coordinates.</summary>
    [PerFrame]
    public void Set(int index, Vector3 position, Color32 color, Vector4 uv0)
    {
        ref var vertex = ref vertices[index];
        vertex.Position = position;
        vertex.Color = color;
        vertex.Uv0 = uv0;
    }
}
