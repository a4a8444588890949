using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Render.ImageEffects;

/// <summary>
/// The base of the camera effects that draw its image through one material of a content-given shader, made on first
/// use and kept while the component lives.
/// </summary>
public abstract class QvShaderPostEffectBase : Component
{
    /// <summary>The effect's shader.</summary>
    [Stored] public Shader? shader;

    /// <summary>Warned once that there is no material and the image passes through.</summary>
    private protected bool warnedNoMaterial;

    private Material? material;

    /// <summary>The effect's material, made from <see cref="shader"/> first when there is none yet or it was destroyed.</summary>
    public Material? Material
    {
        get
        {
            if (material is not { IsDestroyed: false })
                material = GenerateMaterial(shader);
            return material;
        }
    }

    /// <summary>A new material of the shader, never saved nor swept; null when it is missing or the device cannot draw it.</summary>
    public static Material? GenerateMaterial(Shader? shader) => EffectMaterials.Generate(shader);

    protected override void OnDestroy()
    {
        if (material is { IsDestroyed: false })
            EngineObject.Destroy(material);
        material = null;
    }
}
