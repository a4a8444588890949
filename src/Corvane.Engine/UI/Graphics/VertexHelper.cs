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
