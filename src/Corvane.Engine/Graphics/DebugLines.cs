using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Engine.Graphics;

/// <summary>
/// One renderer's store of the frame's <see cref="DebugDraw"/> lines: a line stream, grown and never shrunk, that the
/// main camera draws in one call after the scene's transparent queue and that empties as the frame ends.
/// </summary>
internal sealed class DebugLines : IDisposable
{
    private const string ShaderName = "Hidden/Corvane/DebugLines";

    private readonly MeshStream stream = new() { Topology = MeshTopology.Lines };
    private Vector3[] ends = new Vector3[256];
    private Color32[] colors = new Color32[256];
    private int count;
    private Mesh? mesh;
    private Material? material;

    /// <summary>Lines issued this frame.</summary>
    public int Count => count;

    [PerFrame]
    public void Add(Vector3 from, Vector3 to, Color32 color)
    {
        var at = count * 2;
        if (at + 2 > ends.Length)
        {
            Array.Resize(ref ends, ends.Length * 2);
            Array.Resize(ref colors, colors.Length * 2);
        }

        ends[at] = from;
        ends[at + 1] = to;
        colors[at] = color;
        colors[at + 1] = color;
        count++;
    }

    /// <summary>Draws the frame's lines into the camera whose drawing is under way, with the world matrix as is.</summary>
    [PerFrame]
    public void Draw(Painter painter)
    {
        if (count == 0 || Material() is not { } lineMaterial)
            return;
        var vertices = count * 2;
        stream.Resize(vertices, vertices);
        ends.AsSpan(0, vertices).CopyTo(stream.Positions);
        colors.AsSpan(0, vertices).CopyTo(stream.Colors);
        var indices = stream.Indices;
        for (var i = 0; i < vertices; i++)
            indices[i] = i;
        stream.Commit();
        mesh ??= new Mesh("Debug Lines") { HideFlags = HideFlags.HideAndDontSave, Streamed = stream };
        painter.Draw(mesh, 0, Matrix4x4.Identity, lineMaterial, Painter.AllPasses, null);
    }

    /// <summary>Forgets the frame's lines.</summary>
    [PerFrame]
    public void Clear() => count = 0;

    public void Dispose()
    {
        if (mesh is not null)
            EngineObject.DestroyImmediate(mesh);
        if (material is not null)
            EngineObject.DestroyImmediate(material);
        mesh = null;
        material = null;
    }

    private Material? Material()
    {
        if (material is null && Shader.Find(ShaderName) is { } shader)
            material = new Material(shader) { Name = "Debug Lines", HideFlags = HideFlags.HideAndDontSave };
        return material;
    }
}
