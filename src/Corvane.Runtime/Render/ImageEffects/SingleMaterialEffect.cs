using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Render.ImageEffects;

/// <summary>
/// What the camera effects that draw their image through one material of a content-given shader share: the stored
/// shader, and the material made from it on first use, which lives as long as the component.
/// </summary>
public abstract class SingleMaterialEffect : Component
{
    /// <summary>The effect's shader.</summary>
    [Stored] public Shader? shader;

    /// <summary>Warned once that there is no material and the image passes through.</summary>
    private protected bool warnedNoMaterial;

    private Material? material;

    private protected SingleMaterialEffect()
    {
    }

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

    /// <summary>Makes <paramref name="replacement"/> the effect's material, destroying the one it replaces.</summary>
    private protected void ReplaceMaterial(Material replacement)
    {
        if (material is { IsDestroyed: false } old && old != replacement)
            EngineObject.Destroy(old);
        material = replacement;
    }

    protected override void OnDestroy()
    {
        if (material is { IsDestroyed: false })
            EngineObject.Destroy(material);
        material = null;
    }
}
