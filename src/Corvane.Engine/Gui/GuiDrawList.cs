using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Layout;

namespace Corvane.Engine.Gui;

/// <summary>
/// What the repaint pass drew: quads in screen pixels, in order, cut into runs that share a texture and a clip
/// rectangle, drawn over everything after the overlay canvases. Each quad is placed through the GUI matrix as it is
/// added. A frame that draws the same number of vertices in the same runs as the last one refills the mesh's arrays
/// in place, so a steady GUI allocates nothing.
/// </summary>
internal sealed class GuiDrawList : IDisposable
{
    /// <summary>A clip rectangle that clips nothing, in screen pixels.</summary>
    private static readonly Vector4 unclipped = new(-1e7f, -1e7f, 1e7f, 1e7f);

    private static readonly int zTest = ShaderProperty.ToId("_UIZTest");

    private readonly List<Vector3> positions = [];
    private readonly List<Color32> colors = [];
    private readonly List<Vector4> uvs = [];
    private readonly List<Run> runs = [];
    private readonly List<Run> builtRuns = [];
    private readonly List<MaterialPropertyBlock> blocks = [];
    private readonly Stack<Vector4> clips = new();
    private Vector3[] positionArray = [];
    private Vector3[] normalArray = [];
    private Vector4[] tangentArray = [];
    private Color32[] colorArray = [];
    private Vector4[][] uvArrays = [[]];
    private readonly List<int[]> indexArrays = [];
    private Mesh? mesh;
    private Material? material;
    private float screenHeight;

    /// <summary>How many draws the last repaint makes: one per run of texture and clip.</summary>
    public int RunCount => builtRuns.Count;

    /// <summary>How many quads the last repaint drew.</summary>
    public int QuadCount { get; private set; }

    /// <summary>Starts a repaint: nothing is drawn until quads are added.</summary>
    public void Begin(float height)
    {
        screenHeight = height;
        positions.Clear();
        colors.Clear();
        uvs.Clear();
        runs.Clear();
        clips.Clear();
    }

    /// <summary>Cuts what follows to <paramref name="area"/> (GUI pixels), within any clip already pushed.</summary>
    public void PushClip(Rect area)
    {
        var clip = ToScreen(area);
        if (clips.TryPeek(out var outer))
            clip = new Vector4(MathF.Max(clip.X, outer.X), MathF.Max(clip.Y, outer.Y), MathF.Min(clip.Z, outer.Z),
                MathF.Min(clip.W, outer.W));
        clips.Push(clip);
    }

    public void PopClip() => clips.TryPop(out _);

    /// <summary>Drops clips left pushed by a pass that ended early.</summary>
    public void ResetClips() => clips.Clear();

    /// <summary>A texture over <paramref name="area"/>, upright: its top row at the area's top.</summary>
    public void AddImage(Rect area, Texture texture, Color tint) =>
        AddQuad(area, new Rect(0f, 0f, 1f, 1f), texture, (Color32)tint);

    /// <summary>
    /// A background stretched over <paramref name="area"/> with <paramref name="border"/> texels at each edge kept at
    /// their size: nine quads, or one when it has no border.
    /// </summary>
    public void AddNineSlice(Rect area, Texture texture, RectOffset border, Color tint)
    {
        var color = (Color32)tint;
        if (border.Horizontal == 0 && border.Vertical == 0)
        {
            AddQuad(area, new Rect(0f, 0f, 1f, 1f), texture, color);
            return;
        }

        // Columns and rows in GUI pixels (rows downwards) and in texture coordinates (rows upwards).
        Span<float> xs = [area.X, area.X + border.Left, area.XMax - border.Right, area.XMax];
        Span<float> ys = [area.Y, area.Y + border.Top, area.YMax - border.Bottom, area.YMax];
        Span<float> us = [0f, border.Left / (float)texture.Width, 1f - border.Right / (float)texture.Width, 1f];
        Span<float> vs = [1f, 1f - border.Top / (float)texture.Height, border.Bottom / (float)texture.Height, 0f];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var place = Rect.FromMinMax(xs[column], ys[row], xs[column + 1], ys[row + 1]);
                if (place.Width <= 0f || place.Height <= 0f)
                    continue;
                var uv = Rect.FromMinMax(us[column], vs[row + 1], us[column + 1], vs[row]);
                AddQuad(place, uv, texture, color);
            }
        }
    }

    /// <summary>
    /// A quad over <paramref name="area"/> in GUI pixels; <paramref name="uv"/> is the texture's part, its YMax at the
    /// area's top.
    /// </summary>
    public void AddQuad(Rect area, Rect uv, Texture texture, Color32 color)
    {
        Span<Vector2> corners = [new(area.X, area.Y), new(area.XMax, area.Y), new(area.XMax, area.YMax),
            new(area.X, area.YMax)];
        Span<Vector2> coords = [new(uv.XMin, uv.YMax), new(uv.XMax, uv.YMax), new(uv.XMax, uv.YMin),
            new(uv.XMin, uv.YMin)];
        AddQuad(corners, coords, texture, color);
    }

    /// <summary>Four corners in GUI pixels, clockwise from the top left on screen, with their texture coordinates.</summary>
    public void AddQuad(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> coords, Texture texture, Color32 color)
    {
        var clip = clips.TryPeek(out var top) ? top : unclipped;
        if (runs.Count == 0 || runs[^1].Texture != texture || runs[^1].Clip != clip)
            runs.Add(new Run(texture, clip, positions.Count, 0));
        var matrix = GuiControls.Matrix;
        for (var i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(corners[i], matrix);
            positions.Add(new Vector3(p.X, screenHeight - p.Y, 0f));
            colors.Add(color);
            uvs.Add(new Vector4(coords[i], 0f, 0f));
        }

        runs[^1] = runs[^1] with { Quads = runs[^1].Quads + 1 };
    }

    /// <summary>Turns what the repaint added into the mesh that the overlay draws.</summary>
    public void End()
    {
        QuadCount = positions.Count / 4;
        var reuse = positions.Count == positionArray.Length && SameRuns();
        builtRuns.Clear();
        builtRuns.AddRange(runs);
        if (positions.Count == 0)
            return;
        if (!reuse)
        {
            positionArray = new Vector3[positions.Count];
            normalArray = new Vector3[positions.Count];
            tangentArray = new Vector4[positions.Count];
            colorArray = new Color32[positions.Count];
            uvArrays = [new Vector4[positions.Count]];
            Array.Fill(normalArray, new Vector3(0f, 0f, -1f));
            Array.Fill(tangentArray, new Vector4(1f, 0f, 0f, 1f));
            indexArrays.Clear();
            foreach (var run in runs)
                indexArrays.Add(Indices(run));
        }

        positions.CopyTo(positionArray);
        colors.CopyTo(colorArray);
        uvs.CopyTo(uvArrays[0]);
        mesh ??= new Mesh("Immediate GUI") { HideFlags = HideFlags.HideAndDontSave };
        mesh.Adopt(positionArray, normalArray, tangentArray, colorArray, uvArrays, indexArrays);
        while (blocks.Count < runs.Count)
            blocks.Add(new MaterialPropertyBlock());
        for (var i = 0; i < runs.Count; i++)
        {
            blocks[i].Clear();
            blocks[i].SetTexture("_MainTex", runs[i].Texture);
            blocks[i].SetVector("_ClipRect", runs[i].Clip);
        }
    }

    /// <summary>Draws the last repaint over the screen, with no depth test.</summary>
    public void Draw(SceneRenderer renderer)
    {
        if (mesh is null || builtRuns.Count == 0 || QuadCount == 0)
            return;
        material ??= new Material(Shader.Find("UI/Default")!) { Name = "Immediate GUI", HideFlags = HideFlags.HideAndDontSave };
        Shader.SetGlobalFloat(zTest, (float)CompareFunction.Always);
        for (var i = 0; i < builtRuns.Count; i++)
        {
            if (!builtRuns[i].Texture.IsDestroyed)
                renderer.DrawMesh(mesh, i, Matrix4x4.Identity, material, blocks[i].Sheet);
        }

        Shader.SetGlobalFloat(zTest, (float)CompareFunction.LessEqual);
    }

    /// <summary>Forgets the last repaint, so that nothing is drawn.</summary>
    public void Clear()
    {
        Begin(screenHeight);
        builtRuns.Clear();
        QuadCount = 0;
    }

    public void Dispose()
    {
        if (mesh is not null)
            EngineObject.DestroyImmediate(mesh);
        if (material is not null)
            EngineObject.DestroyImmediate(material);
        mesh = null;
        material = null;
    }

    private bool SameRuns()
    {
        if (runs.Count != builtRuns.Count)
            return false;
        for (var i = 0; i < runs.Count; i++)
        {
            if (runs[i].First != builtRuns[i].First || runs[i].Quads != builtRuns[i].Quads)
                return false;
        }

        return true;
    }

    private static int[] Indices(Run run)
    {
        var indices = new int[run.Quads * 6];
        for (var q = 0; q < run.Quads; q++)
        {
            var v = run.First + q * 4;
            var at = q * 6;
            indices[at] = v;
            indices[at + 1] = v + 1;
            indices[at + 2] = v + 2;
            indices[at + 3] = v + 2;
            indices[at + 4] = v + 3;
            indices[at + 5] = v;
        }

        return indices;
    }

    private Vector4 ToScreen(Rect area)
    {
        var a = Vector2.Transform(new Vector2(area.X, area.Y), GuiControls.Matrix);
        var b = Vector2.Transform(new Vector2(area.XMax, area.YMax), GuiControls.Matrix);
        return new Vector4(MathF.Min(a.X, b.X), screenHeight - MathF.Max(a.Y, b.Y), MathF.Max(a.X, b.X),
            screenHeight - MathF.Min(a.Y, b.Y));
    }

    private readonly record struct Run(Texture Texture, Vector4 Clip, int First, int Quads);
}
