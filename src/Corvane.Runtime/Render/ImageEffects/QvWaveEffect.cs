using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.ImageEffects;

/// <summary>
/// A ripple over its camera's image: a ring spreads from the centre as <see cref="waveStrength"/> runs from 0 to 1,
/// bending the picture within <see cref="waveWith"/> of it. At strength 0 the picture is untouched.
/// </summary>
[Script("Corvane")]
public sealed class QvWaveEffect : PostEffectBase
{
    private static readonly int waveStrengthID = Shader.PropertyToId("_WaveStrength");
    private static readonly int totalFactorID = Shader.PropertyToId("_TotalFactor");
    private static readonly int waveWithID = Shader.PropertyToId("_WaveWith");

    /// <summary>How far the ring has spread, 0 to 1, and how strongly it bends.</summary>
    [Stored, Script] public float waveStrength;

    /// <summary>How many ripples would fit across the screen.</summary>
    [Stored, Script] public float totalFactor = 20f;

    /// <summary>The width of the rippling band around the ring, in screen heights.</summary>
    [Stored, Script] public float waveWith = 0.25f;

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (Material is not { } wave)
        {
            EffectMaterials.PassThrough(source, destination, this, ref warnedNoMaterial);
            return;
        }

        wave.SetFloat(waveStrengthID, waveStrength);
        wave.SetFloat(totalFactorID, totalFactor);
        wave.SetFloat(waveWithID, waveWith);
        Drawing.Blit(source, destination, wave);
    }
}
