using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.ImageEffects;

/// <summary>
/// What the single-material image effects share: their material from a shader the device can draw, and the
/// pass-through of a camera's image, with one warning, when they have none.
/// </summary>
internal static class EffectMaterials
{
    public const string NoMaterial =
        "The image effect has no shader that this device can draw, so the picture passes through unchanged.";

    /// <summary>A material of the shader, never saved nor swept, or null when the shader is missing or unsupported.</summary>
    public static Material? Generate(Shader? shader)
    {
        if (shader is not { IsDestroyed: false, IsSupported: true })
            return null;
        return new Material(shader) { Name = shader.Name, HideFlags = HideFlags.DontSave };
    }

    /// <summary>
    /// Copies the image through unchanged, so that an effect that cannot draw never leaves the picture black, and
    /// warns the first time for that component.
    /// </summary>
    [PerFrame]
    public static void PassThrough(RenderTexture source, RenderTexture? destination, Component owner, ref bool warned)
    {
        if (!warned)
        {
            warned = true;
            Log.Warning(NoMaterial, owner);
        }

        Drawing.Blit(source, destination);
    }

    /// <summary>Switches a keyword of the material on or off.</summary>
    [PerFrame]
    public static void SetKeyword(Material material, string keyword, bool on)
    {
        if (on)
            material.EnableKeyword(keyword);
        else
            material.DisableKeyword(keyword);
    }
}
