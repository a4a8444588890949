using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Core.Extensions;
using ShaderAsset = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Runtime.Environment.Skies;

/// <summary>
/// What a sky dome and a cloud layer share: a dome mesh taken from a scene object, made uncullable, a material of
/// their own from a shader and a texture, and a draw of both for every camera each frame, without a renderer.
/// </summary>
/// <remarks>
/// The bounds go on a copy of the dome's mesh, never saved, so that other users of the mesh asset keep theirs.
/// </remarks>
public abstract class SkyDomeLayer : Component
{
    /// <summary>The side of the bounds that no camera culls, in world units.</summary>
    private const float UncullableSize = 2_000_000_000f;

    /// <summary>The object whose mesh is the dome.</summary>
    [Stored, Script] public SceneObject? SkyDome;

    /// <summary>Stored for content; the dome is drawn on layer 0 whatever it holds.</summary>
    [Stored, Script] public int DrawLayer;

    private Mesh? mesh;
    private Material? material;
    private bool toldNoMesh;
    private bool toldNoMaterial;

    /// <summary>The dome's own material while the component is enabled and has one.</summary>
    protected Material? LayerMaterial => material;

    /// <summary>The shader of the layer's material.</summary>
    protected abstract ShaderAsset? LayerShader { get; }

    /// <summary>The layer's main texture.</summary>
    protected abstract Texture? LayerTexture { get; }

    /// <summary>Gives the material the layer's values.</summary>
    protected abstract void Refresh(Material layer);

    /// <summary>The frame's own work before the draw, with the material ready.</summary>
    protected virtual void Step(Material layer)
    {
    }

    protected override void OnEnable() => _ = SetUpMesh() && SetUpMaterial();

    protected override void OnDisable()
    {
        DestroyImmediate(material);
        material = null;
    }

    protected override void OnDestroy() => DestroyImmediate(mesh);

    protected override void OnUpdate()
    {
        if (!SetUpMesh() || !SetUpMaterial())
            return;
        Step(material!);
        Drawing.DrawMesh(mesh, Matrix4x4.Identity, material, 0, null, 0, null, castShadows: false,
            receiveShadows: false);
    }

    /// <summary>Whether the dome's mesh is held, taking it from <see cref="SkyDome"/> when it is not.</summary>
    private bool SetUpMesh()
    {
        if (mesh is { IsMissing: false })
            return true;
        var shared = SkyDome is { IsMissing: false } ? SkyDome.Get<MeshFilter>()?.SharedMesh : null;
        if (shared is not { IsMissing: false })
        {
            if (!toldNoMesh)
                Log.Warning($"{GetType().Name} on {SceneObject.Name}: the SkyDome has no mesh; nothing is drawn", this);
            toldNoMesh = true;
            return false;
        }

        mesh = shared.Duplicate();
        mesh.HideFlags = HideFlags.DontSave;
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(UncullableSize));
        toldNoMesh = false;
        return true;
    }

    /// <summary>Whether the material is held, made from the shader and the texture when it is not.</summary>
    private bool SetUpMaterial()
    {
        if (material is { IsMissing: false })
            return true;
        var shader = LayerShader;
        var texture = LayerTexture;
        if (shader is not { IsMissing: false } || texture is not { IsMissing: false })
        {
            if (!toldNoMaterial)
                Log.Warning($"{GetType().Name} on {SceneObject.Name}: no shader or no texture; nothing is drawn", this);
            toldNoMaterial = true;
            return false;
        }

        material = new Material(shader) { HideFlags = HideFlags.DontSave, MainTexture = texture };
        toldNoMaterial = false;
        Refresh(material);
        return true;
    }
}
