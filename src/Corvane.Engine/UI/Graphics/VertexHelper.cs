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

    [Script] public int CurrentVertCount => vertices.Count;

    [Script] public int CurrentIndexCount => indices.Count;

    internal List<UIVertex> Vertices => vertices;

    internal List<int> Indices => indices;

    [Script]
    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    [Script] public void AddVert(UIVertex vertex) => vertices.Add(vertex);

    /// <summary>Adds a vertex with the default normal and tangent and the given coordinates.</summary>
    [Script]
    public void AddVert(Vector3 position, Color32 color, Vector4 uv0)
    {
        var vertex = UIVertex.Simple;
        vertex.Position = position;
        vertex.Color = color;
        vertex.Uv0 = uv0;
        vertices.Add(vertex);
    }

    /// <summary>A triangle of three vertices added before, by index; wound clockwise to face the viewer.</summary>
    [Script]
    public void AddTriangle(int first, int second, int third)
    {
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
        var firstIndex = indices.Count;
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

        return CollectionsMarshal.AsSpan(vertices).Slice(first, count * 4);
    }

    /// <summary>Adds a stream of triangles, three vertices each, every vertex its own.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        var start = vertices.Count;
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
    public void SetVertex(UIVertex vertex, int index) => vertices[index] = vertex;

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = vertices[index];

    [Script]
    public void SetUIVertex(UIVertex vertex, int index) => vertices[index] = vertex;
}
