using System.Runtime.InteropServices;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Masks;

namespace Corvane.Engine.UI;

/// <summary>
/// What a sorting canvas draws: its graphics in tree order, merged into one mesh in the canvas's space, with a
/// sub-mesh for each run of graphics that share a material, a texture and a clip rectangle. It is made again only
/// when something in it changed: a graphic's vertices, material, texture, place, colour, clip or the tree itself.
/// The whole canvas is one item in a camera's sorted list, at its sorting order.
/// </summary>
internal sealed class CanvasBatch(Canvas canvas) : IListDrawer, IDisposable
{
    /// <summary>A clip rectangle that clips nothing, in canvas units.</summary>
    private static readonly Vector4 unclipped = new(-1e7f, -1e7f, 1e7f, 1e7f);

    private static readonly int mainTexture = ShaderProperty.ToId("_MainTex");
    private static readonly int clipRectangle = ShaderProperty.ToId("_ClipRect");
    private static readonly int zTest = ShaderProperty.ToId("_UIZTest");

    private readonly List<Entry> entries = [];
    private readonly List<Signature> built = [];
    private readonly List<Part> parts = [];
    private readonly List<MaterialPropertyBlock> blocks = [];
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector4> tangents = [];
    private readonly List<Color32> colors = [];
    private readonly List<Vector4>[] uvs = [[], [], [], []];
    private readonly List<List<int>> indices = [];
    private readonly List<Placed> spans = [];

    /// <summary>Per graphic, whether its span of the built normals, tangents and second to fourth texture channels
    /// holds a simple vertex's values throughout, so that a patch of simple vertices need not write them again.</summary>
    private readonly List<bool> plainSpans = [];
    private readonly List<int[]> builtIndices = [];
    private Vector3[] builtPositions = [];
    private Vector3[] builtNormals = [];
    private Vector4[] builtTangents = [];
    private Color32[] builtColors = [];
    private Vector4[][] builtUvs = [];
    private Mesh? mesh;
    private Matrix4x4 builtCanvas;
    private int walkedVersion = -1;
    private bool walked;

    /// <summary>The graphics it draws, back to front, for the ray casters.</summary>
    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>How many times its mesh was made, for checks that an unchanged canvas rebuilds nothing.</summary>
    public int Builds { get; private set; }

    /// <summary>How many times its mesh had only some graphics' vertices written again in place.</summary>
    public int Patches { get; private set; }

    /// <summary>The mesh it draws, for checks that a patch writes what a whole build writes.</summary>
    public Mesh? Mesh => mesh;

    /// <summary>How many draws it makes: one per run of material, texture and clip.</summary>
    public int PartCount => parts.Count;

    /// <summary>
    /// Whether the tree needs walking again: the hierarchy changed (<paramref name="version"/>), a graphic needs more
    /// than its vertices again (<paramref name="dirty"/>), or a graphic moved since the last build, which may move it
    /// in or out of a mask.
    /// </summary>
    [PerFrame]
    public bool NeedsWalk(int version, bool dirty)
    {
        if (version != walkedVersion || dirty || entries.Count != built.Count)
            return true;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Graphic.IsMissing || entries[i].Graphic.Transform.LocalToWorld != built[i].World)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Walked at <paramref name="version"/> of the hierarchy and found to draw nothing, and built so: until the
    /// hierarchy changes or a graphic below needs more than its vertices, it needs neither a walk nor a build.
    /// </summary>
    public bool IsQuiet(int version) => !walked && walkedVersion == version && entries.Count == 0 && built.Count == 0;

    /// <summary>Walks the tree: order, canvas-group alpha, stencil depth and clip rectangles of every graphic.</summary>
    public void Walk(int version)
    {
        walkedVersion = version;
        walked = true;
        entries.Clear();
        if (!canvas.IsActiveAndEnabled)
            return;
        Walk(canvas.Transform, 1f, default, false, 0, null, true);
    }

    /// <summary>Builds again when the walk found anything different; with no walk this frame nothing changed.</summary>
    [PerFrame]
    public void BuildIfChanged()
    {
        if (!walked)
            return;
        walked = false;
        if (!Changed())
            return;
        Build();
        Builds++;
    }

    /// <summary>
    /// With no walk this frame (nothing moved, nothing in the tree changed), writes the vertices of graphics whose
    /// geometry alone was rebuilt into the mesh where they already lie, rather than building it all again. A graphic
    /// whose vertex or index layout changed, or that draws twice as a mask, sends the canvas down the whole road.
    /// </summary>
    /// <returns>False when the canvas must be walked and built whole instead.</returns>
    public bool Patch(List<Graphic> rebuilt)
    {
        // A walked canvas compares everything in its build anyway.
        if (walked)
            return true;
        if (mesh is null || spans.Count != entries.Count)
            return false;
        var any = false;
        for (var i = 0; i < rebuilt.Count; i++)
        {
            var graphic = rebuilt[i];
            var index = graphic.Depth;
            if (graphic.IsMissing || index < 0 || index >= entries.Count || entries[index].Graphic != graphic)
                continue;
            if (!Patch(index))
                return false;
            any = true;
        }

        if (!any)
            return true;
        mesh.Adopt(builtPositions, builtNormals, builtTangents, builtColors, builtUvs, builtIndices);
        Patches++;
        return true;
    }

    [PerFrame]
    public void AddDraws(Camera camera, in Matrix4x4 view, List<DrawItem> transparent)
    {
        if (!canvas.IsSortingCanvas || !canvas.IsActiveAndEnabled || parts.Count == 0 || mesh is null)
            return;
        var root = canvas.RootCanvas;
        if (root.IsOverlay)
            return;
        if (root.RenderMode == RenderMode.ScreenSpaceCamera && root.ScreenCamera != camera)
            return;
        if (root.RenderMode == RenderMode.WorldSpace && !camera.CullingMask.Contains(canvas.SceneObject.Layer))
            return;
        var depth = Vector3.Transform(canvas.Transform.Position, view).Z;
        var order = Math.Clamp(canvas.SortingOrder, -Canvas.SortingLimit, Canvas.SortingLimit);
        transparent.Add(new DrawItem(null, -1, parts[0].Material, parts[0].Material.Shader, Painter.AllPasses, 0, 0,
            RenderQueue.Transparent, order, depth, this));
    }

    [PerFrame]
    public void Draw(SceneRenderer renderer, in DrawItem item) => DrawParts(renderer, CompareFunction.LessEqual);

    [PerFrame]
    public void DrawOverlay(SceneRenderer renderer) => DrawParts(renderer, CompareFunction.Always);

    public void Dispose()
    {
        if (mesh is not null)
            EngineObject.Destroy(mesh);
        mesh = null;
    }

    [PerFrame]
    private void DrawParts(SceneRenderer renderer, CompareFunction depthTest)
    {
        if (mesh is null || parts.Count == 0 || canvas.IsMissing)
            return;
        Shader.SetGlobalFloat(zTest, (float)depthTest);
        var toWorld = canvas.Transform.LocalToWorld;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part.Material.IsDestroyed)
                renderer.DrawMesh(mesh, i, toWorld, part.Material, blocks[i].Sheet);
        }

        Shader.SetGlobalFloat(zTest, (float)CompareFunction.LessEqual);
    }

    private void Walk(Transform transform, float alpha, Rect clip, bool clipped, int stencil, RectMask2D? clipper,
        bool root)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        Graphic? graphic = null;
        Mask? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { IsActiveAndEnabled: true, OverrideSorting: true } when !root:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask2D { IsActiveAndEnabled: true } rectMask:
                    var area = CanvasRect(rectMask.RectTransform);
                    clip = clipped ? Intersect(clip, area) : area;
                    clipped = true;
                    clipper = rectMask;
                    rectMask.CanvasRect = clip;
                    var added = rectMask.Added;
                    for (var j = 0; j < added.Count; j++)
                    {
                        added[j].SetClipRect(clip, true);
                        added[j].Cull(clip, true);
                    }

                    break;
                case Mask { IsActiveAndEnabled: true } stencilMask:
                    mask = stencilMask;
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Graphic { IsActiveAndEnabled: true } found && graphic is null)
            {
                graphic = found;
                if (found.StencilDepth != stencil)
                {
                    found.StencilDepth = stencil;
                    found.SetMaterialDirty();
                }

                found.Clipper = clipper;
                found.SetClipRect(clip, clipped);
                found.Cull(clip, clipped);
                found.Depth = entries.Count;
                entries.Add(new Entry(found, alpha, false));
            }
            else if (component is IClippable clippable and not Graphic && component.IsActiveAndEnabled)
            {
                clippable.SetClipRect(clip, clipped);
                clippable.Cull(clip, clipped);
            }
        }

        var masking = mask is not null && graphic is not null && stencil < Mask.MaxDepth;
        var childStencil = masking ? stencil + 1 : stencil;
        for (var i = 0; i < transform.ChildCount; i++)
            Walk(transform.GetChild(i), alpha, clip, clipped, childStencil, clipper, false);

        // The mask's shape again after its children, to take its stencil bit back out for what follows.
        if (masking)
            entries.Add(new Entry(graphic!, alpha, true));
    }

    private Rect CanvasRect(RectTransform rect)
    {
        var toCanvas = rect.LocalToWorld * canvas.Transform.WorldToLocal;
        var r = rect.Rect;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), toCanvas);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), toCanvas);
        return Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(Vector2.Min(a.Max, b.Max), min);
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Whether anything that the last build used differs now. A graphic whose world matrix and canvas are where they
    /// were has not moved within the canvas; only one that moved has its matrix into the canvas worked out again.
    /// </summary>
    [PerFrame]
    private bool Changed()
    {
        if (entries.Count != built.Count)
            return true;
        var canvasWorld = canvas.Transform.LocalToWorld;
        var canvasMoved = canvasWorld != builtCanvas;
        Matrix4x4? toCanvas = null;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var was = built[i];
            var g = entry.Graphic;
            if (g != was.Graphic || g.GeometryVersion != was.Version || Material(entry) != was.Material
                || g.MainTexture != was.Texture || entry.Alpha != was.Alpha || g.Tint != was.Tint
                || g.ClipRect != was.Clip || g.ClipValid != was.ClipValid || g.Culled != was.Culled)
                return true;
            var world = g.Transform.LocalToWorld;
            if (world == was.World && !canvasMoved)
                continue;
            toCanvas ??= canvas.Transform.WorldToLocal;
            if (world * toCanvas.Value != was.ToCanvas)
                return true;
        }

        return false;
    }

    [PerFrame]
    private static Material? Material(in Entry entry) =>
        entry.Unmask ? entry.Graphic.Get<Mask>()?.UnmaskMaterial : entry.Graphic.MaterialForRendering;

    [PerFrame]
    private static Signature Sign(in Entry entry, in Matrix4x4 toCanvas)
    {
        var g = entry.Graphic;
        var world = g.Transform.LocalToWorld;
        return new Signature(g, g.GeometryVersion, Material(entry), g.MainTexture, entry.Alpha, g.Tint, g.ClipRect,
            g.ClipValid, g.Culled, world, world * toCanvas);
    }

    /// <summary>Writes one graphic's vertices again over its span; false when they no longer fit it.</summary>
    private bool Patch(int index)
    {
        var entry = entries[index];
        var span = spans[index];
        var was = built[index];
        var g = entry.Graphic;
        if (g.Get<Mask>() is { IsActiveAndEnabled: true } || Material(entry) != was.Material
            || g.MainTexture != was.Texture || g.Culled != was.Culled)
            return false;
        var geometry = g.Geometry;
        if (span.Part < 0)
            return (g.Culled || was.Material is not { IsDestroyed: false } || geometry.CurrentIndexCount == 0)
                   && Resign(index);
        if (geometry.Vertices.Count != span.VertexCount || geometry.CurrentIndexCount != span.IndexCount)
            return false;
        // Quads wound in order over the same counts are the triangles that the build wrote.
        if (!(span.Quads && geometry.QuadsOnly))
        {
            var list = builtIndices[span.Part];
            var sourceIndices = geometry.Indices;
            for (var k = 0; k < sourceIndices.Count; k++)
            {
                if (list[span.IndexFirst + k] != span.VertexFirst + sourceIndices[k])
                    return false;
            }
        }

        var tint = g.Tint;
        tint.A *= entry.Alpha;
        var matrix = was.ToCanvas;
        if (MovesOnly(matrix))
        {
            plainSpans[index] = PatchMoved(CollectionsMarshal.AsSpan(geometry.Vertices), span.VertexFirst,
                matrix.Translation, tint, plainSpans[index], geometry.AllSimple);
            return Resign(index);
        }

        plainSpans[index] = false;

        var vertices = geometry.Vertices;
        for (var k = 0; k < vertices.Count; k++)
        {
            var v = vertices[k];
            var at = span.VertexFirst + k;
            builtPositions[at] = Vector3.Transform(v.Position, matrix);
            builtNormals[at] = Vector3.Normalize(Vector3.TransformNormal(v.Normal, matrix));
            builtTangents[at] = v.Tangent;
            builtColors[at] = (Color32)((Color)v.Color * tint);
            builtUvs[0][at] = v.Uv0;
            builtUvs[1][at] = v.Uv1;
            builtUvs[2][at] = v.Uv2;
            builtUvs[3][at] = v.Uv3;
        }

        return Resign(index);
    }

    /// <summary>Whether <paramref name="matrix"/> only moves: no turn, scale or projection in it.</summary>
    private static bool MovesOnly(in Matrix4x4 matrix) =>
        matrix.M11 == 1f && matrix.M12 == 0f && matrix.M13 == 0f && matrix.M14 == 0f
        && matrix.M21 == 0f && matrix.M22 == 1f && matrix.M23 == 0f && matrix.M24 == 0f
        && matrix.M31 == 0f && matrix.M32 == 0f && matrix.M33 == 1f && matrix.M34 == 0f && matrix.M44 == 1f;

    /// <summary>
    /// Writes the vertices of a graphic that lies in the canvas only moved, as most do and as particles rebuilt
    /// every frame do: the same values as the whole transform gives, with less work. Normals and tangents keep their
    /// direction, a normal of unit length comes through as it is, and at full tint so do the colours. Where the span
    /// was <paramref name="plain"/> and every vertex is simple, only positions, colours and the first texture channel
    /// are written; the rest already hold those values. A graphic whose vertices are <paramref name="allSimple"/> by
    /// how they were written is not read to tell. Returns whether the span is plain now.
    /// </summary>
    [PerFrame]
    private bool PatchMoved(ReadOnlySpan<UIVertex> vertices, int first, Vector3 offset, Color tint, bool plain,
        bool allSimple)
    {
        var untinted = tint == Color.White;
        var count = vertices.Length;
        var positions = builtPositions.AsSpan(first, count);
        var colors = builtColors.AsSpan(first, count);
        var uv0 = builtUvs[0].AsSpan(first, count);
        var simple = true;
        for (var k = 0; k < count; k++)
        {
            ref readonly var v = ref vertices[k];
            positions[k] = v.Position + offset;
            colors[k] = untinted ? v.Color : (Color32)((Color)v.Color * tint);
            uv0[k] = v.Uv0;
            simple &= allSimple || IsSimple(v);
        }

        if (plain && simple)
            return true;

        var normals = builtNormals.AsSpan(first, count);
        var tangents = builtTangents.AsSpan(first, count);
        var uv1 = builtUvs[1].AsSpan(first, count);
        var uv2 = builtUvs[2].AsSpan(first, count);
        var uv3 = builtUvs[3].AsSpan(first, count);
        for (var k = 0; k < count; k++)
        {
            ref readonly var v = ref vertices[k];
            var normal = v.Normal;
            normals[k] = normal.LengthSquared() == 1f ? normal : Vector3.Normalize(normal);
            tangents[k] = v.Tangent;
            uv1[k] = v.Uv1;
            uv2[k] = v.Uv2;
            uv3[k] = v.Uv3;
        }

        return simple;
    }

    /// <summary>Whether a vertex keeps a simple vertex's normal, tangent and empty second to fourth channels.</summary>
    private static bool IsSimple(in UIVertex v) =>
        v.Normal == UIVertex.DefaultNormal && v.Tangent == UIVertex.DefaultTangent
        && v.Uv1 == Vector4.Zero && v.Uv2 == Vector4.Zero && v.Uv3 == Vector4.Zero;

    /// <summary>Notes what the patched graphic now is, so that later comparisons see it as built.</summary>
    private bool Resign(int index)
    {
        var g = entries[index].Graphic;
        built[index] = built[index] with { Version = g.GeometryVersion, Tint = g.Tint };
        return true;
    }

    private void Build()
    {
        built.Clear();
        parts.Clear();
        spans.Clear();
        Clear();
        builtCanvas = canvas.Transform.LocalToWorld;
        var toCanvas = canvas.Transform.WorldToLocal;
        for (var i = 0; i < entries.Count; i++)
        {
            var signature = Sign(entries[i], toCanvas);
            built.Add(signature);
            if (signature.Culled || signature.Material is not { IsDestroyed: false } material)
            {
                spans.Add(new Placed(-1, 0, 0, 0, 0, false));
                continue;
            }

            spans.Add(Append(entries[i].Graphic, signature, material));
        }

        plainSpans.Clear();
        for (var i = 0; i < spans.Count; i++)
            plainSpans.Add(false);

        mesh ??= new Mesh($"Canvas {canvas.Name}") { HideFlags = HideFlags.DontSave };

        // A canvas whose counts stayed the same, as when a colour or a number of the same width changed, is written
        // into the arrays that it already has, which the mesh takes again; it allocates only when its counts change.
        if (builtUvs.Length != uvs.Length)
            builtUvs = new Vector4[uvs.Length][];
        for (var i = 0; i < uvs.Length; i++)
            builtUvs[i] = CopyOf(uvs[i], builtUvs[i]);
        builtIndices.RemoveRange(Math.Min(parts.Count, builtIndices.Count),
            Math.Max(builtIndices.Count - parts.Count, 0));
        for (var i = 0; i < parts.Count; i++)
        {
            if (i < builtIndices.Count)
                builtIndices[i] = CopyOf(indices[i], builtIndices[i]);
            else
                builtIndices.Add(CopyOf(indices[i], null));
        }

        builtPositions = CopyOf(positions, builtPositions);
        builtNormals = CopyOf(normals, builtNormals);
        builtTangents = CopyOf(tangents, builtTangents);
        builtColors = CopyOf(colors, builtColors);
        mesh.Adopt(builtPositions, builtNormals, builtTangents, builtColors, builtUvs, builtIndices);
        Clear();
    }

    /// <summary>
    /// Adds one graphic's vertices in the canvas's space, starting a new part where its draw state differs, and gives
    /// where they went.
    /// </summary>
    private Placed Append(Graphic graphic, in Signature signature, Material material)
    {
        var geometry = graphic.Geometry;
        if (geometry.CurrentIndexCount == 0)
            return new Placed(-1, 0, 0, 0, 0, false);
        var clip = signature.ClipValid
            ? new Vector4(signature.Clip.XMin, signature.Clip.YMin, signature.Clip.XMax, signature.Clip.YMax)
            : unclipped;
        var texture = signature.Texture;
        if (parts.Count == 0 || parts[^1].Material != material || parts[^1].Texture != texture
            || parts[^1].Clip != clip)
        {
            parts.Add(new Part(material, texture, clip));
            if (blocks.Count < parts.Count)
                blocks.Add(new MaterialPropertyBlock());
            if (indices.Count < parts.Count)
                indices.Add([]);
            var block = blocks[parts.Count - 1];
            block.Clear();
            block.SetTexture("_MainTex", texture);
            block.SetVector("_ClipRect", clip);
        }

        var list = indices[parts.Count - 1];
        var first = positions.Count;
        var matrix = signature.ToCanvas;
        var tint = signature.Tint;
        tint.A *= signature.Alpha;
        var vertices = geometry.Vertices;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            positions.Add(Vector3.Transform(v.Position, matrix));
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(v.Normal, matrix)));
            // A UI tangent is data for the shader, such as a bevel's texture directions: it does not turn or scale.
            tangents.Add(v.Tangent);
            colors.Add((Color32)((Color)v.Color * tint));
            uvs[0].Add(v.Uv0);
            uvs[1].Add(v.Uv1);
            uvs[2].Add(v.Uv2);
            uvs[3].Add(v.Uv3);
        }

        var indexFirst = list.Count;
        foreach (var index in geometry.Indices)
            list.Add(first + index);
        return new Placed(parts.Count - 1, first, vertices.Count, indexFirst, geometry.Indices.Count,
            geometry.QuadsOnly);
    }

    /// <summary>The items in <paramref name="reuse"/> when it has their length, else in a new array.</summary>
    private static T[] CopyOf<T>(List<T> items, T[]? reuse)
    {
        var array = reuse is not null && reuse.Length == items.Count ? reuse : new T[items.Count];
        items.CopyTo(array);
        return array;
    }

    private void Clear()
    {
        positions.Clear();
        normals.Clear();
        tangents.Clear();
        colors.Clear();
        foreach (var list in uvs)
            list.Clear();
        foreach (var list in indices)
            list.Clear();
    }

    /// <summary>One graphic in tree order; an unmask entry draws a stencil mask's shape again to clear its bit.</summary>
    internal readonly record struct Entry(Graphic Graphic, float Alpha, bool Unmask);

    private readonly record struct Part(Material Material, Texture Texture, Vector4 Clip);

    /// <summary>
    /// Where one entry's vertices and indices lie in the built mesh, and whether its triangles were quads wound in
    /// order; part -1 for an entry that drew nothing.
    /// </summary>
    private readonly record struct Placed(int Part, int VertexFirst, int VertexCount, int IndexFirst, int IndexCount,
        bool Quads);

    private readonly record struct Signature(Graphic Graphic, int Version, Material? Material, Texture Texture,
        float Alpha, Color Tint, Rect Clip, bool ClipValid, bool Culled, Matrix4x4 World, Matrix4x4 ToCanvas);
}
