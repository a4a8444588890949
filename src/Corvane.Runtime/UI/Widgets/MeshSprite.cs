using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.Widgets;

/// <summary>
/// Draws a sprite as a mesh of the world on its own object's mesh filter and renderer, over the sprite's outline so
/// that little clear space is drawn. Every sprite mesh shares one material and passes its texture in the renderer's
/// property block, so they batch together and the material is never copied.
/// </summary>
[Script("Corvane")]
[Requires(typeof(MeshFilter), typeof(MeshRenderer))]
public sealed class MeshSprite : Component
{
    private const string ShaderName = "UI/SpriteMesh";

    private static readonly int mainTexId = ShaderProperty.ToId("_MainTex");

    /// <summary>The one material of every sprite mesh, made on first use.</summary>
    private static Material? shared;

    [Stored("m_sprite")] private Sprite? current;
    [Stored] private MeshFilter? meshFilter;
    [Stored] private MeshRenderer? meshRenderer;

    /// <summary>The last mesh built here; a new sprite's mesh replaces and frees it.</summary>
    private Mesh? built;

    /// <summary>The shared material of sprite meshes; null when its shader is missing.</summary>
    public static Material? Material
    {
        get
        {
            if (shared is { IsDestroyed: false })
                return shared;
            if (Shader.Find(ShaderName) is not { } shader)
            {
                Log.Error($"Can not find shader: '{ShaderName}'");
                return null;
            }

            return shared = new Material(shader) { Name = "Sprite Mesh", HideFlags = HideFlags.DontSave };
        }
    }

    /// <summary>A write shows the new sprite at once; a null one clears the texture and keeps the last mesh.</summary>
    [Script(Name = "sprite")]
    public Sprite? Sprite
    {
        get => current;
        set
        {
            current = value;
            SetTexture();
            GenerateFilter();
        }
    }

    /// <summary>Builds a new mesh from the sprite's outline and puts it on the mesh filter; nothing without a sprite.</summary>
    [Script]
    public void GenerateFilter()
    {
        if (current is null || meshFilter is null)
            return;

        var outline = current.Vertices;
        var vertices = new Vector3[outline.Length];
        for (var i = 0; i < outline.Length; i++)
            vertices[i] = new Vector3(outline[i].X, outline[i].Y, 0f);
        var indices = current.Triangles;
        var triangles = new int[indices.Length];
        for (var i = 0; i < indices.Length; i++)
            triangles[i] = indices[i];

        var mesh = new Mesh(current.Name) { HideFlags = HideFlags.DontSave };
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        mesh.Uv = current.Uv.ToArray();
        mesh.RecalculateBounds();
        meshFilter.SharedMesh = mesh;
        Destroy(built);
        built = mesh;
    }

    protected override void OnCreate()
    {
        meshFilter ??= Get<MeshFilter>();
        meshRenderer ??= Get<MeshRenderer>();
        if (meshRenderer is not null)
            meshRenderer.SharedMaterial = Material;
        if (current is null)
            return;
        SetTexture();
        GenerateFilter();
    }

    protected override void OnDestroy()
    {
        Destroy(built);
        built = null;
    }

    private void SetTexture()
    {
        if (meshRenderer is null)
            return;
        if (current is null)
        {
            meshRenderer.SetPropertyBlock(null);
            return;
        }

        var block = new MaterialPropertyBlock();
        block.SetTexture(mainTexId, current.Texture);
        meshRenderer.SetPropertyBlock(block);
    }
}
