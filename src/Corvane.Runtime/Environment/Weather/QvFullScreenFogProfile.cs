using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// The full-screen fog's settings: the fog's own (<see cref="QvFogProfile"/>) and the sun shafts, streaks of sunlight
/// gathered along each pixel's way towards the sun on the screen.
/// </summary>
public sealed class QvFullScreenFogProfile : QvFogProfile
{
    /// <summary>
    /// What the shaft brightness is multiplied by. The renderer works in gamma space, where it is 1; a renderer in
    /// linear space would take a third.
    /// </summary>
    public const float ShaftBrightnessFactor = 1f;

    /// <summary>Not consulted.</summary>
    [Stored("FogHeight")] private float fogHeight;

    /// <summary>Samples along each shaft; 0 switches the shafts off.</summary>
    [Stored("SunShaftSampleCount")] private int sunShaftSampleCount;

    /// <summary>How much of the way to the sun a shaft reaches, 0 to 1.</summary>
    [Stored("SunShaftSpread")] private float sunShaftSpread = 0.65f;

    [Stored("SunShaftBrightness")] private float sunShaftBrightness = 0.075f;

    /// <summary>Light gathered per step of the march.</summary>
    [Stored("SunShaftStepMultiplier")] private float sunShaftStepMultiplier = 21f;

    /// <summary>Fall-off along the shaft, per step: 1 is none.</summary>
    [Stored("SunShaftDecay")] private float sunShaftDecay = 0.97f;

    /// <summary>How far each pixel's march is shifted at random, against banding.</summary>
    [Stored("SunShaftDither")] private float sunShaftDither = 0.4f;

    /// <summary>The shafts' tint; alpha is how strongly it tints.</summary>
    [Stored("SunShaftTintColor")] private Color sunShaftTintColor = Color.White;

    public float FogHeight { get => fogHeight; set => fogHeight = value; }

    public int SunShaftSampleCount { get => sunShaftSampleCount; set => sunShaftSampleCount = value; }

    public float SunShaftSpread { get => sunShaftSpread; set => sunShaftSpread = value; }

    public float SunShaftBrightness { get => sunShaftBrightness; set => sunShaftBrightness = value; }

    public float SunShaftStepMultiplier { get => sunShaftStepMultiplier; set => sunShaftStepMultiplier = value; }

    public float SunShaftDecay { get => sunShaftDecay; set => sunShaftDecay = value; }

    public float SunShaftDither { get => sunShaftDither; set => sunShaftDither = value; }

    public Color SunShaftTintColor { get => sunShaftTintColor; set => sunShaftTintColor = value; }

    /// <summary>
    /// The fog's values, then the shafts': with no light manager, or no sun, nothing. A sample count of 0 publishes
    /// the plain quotients, infinite; the shader draws no shafts for it.
    /// </summary>
    public override void UpdateMaterialProperties(Material material, Camera? camera)
    {
        if (QvLightManager.Instance is null || !WriteFog(material, camera))
            return;

        float samples = sunShaftSampleCount;
        material.SetVector(SkywrightIds._SkywrightFogSunShaftsParam1, new Vector4(
            sunShaftSpread / samples, samples, sunShaftBrightness * ShaftBrightnessFactor, 1f / samples));
        material.SetVector(SkywrightIds._SkywrightFogSunShaftsParam2, new Vector4(
            sunShaftStepMultiplier, sunShaftDecay, sunShaftDither, 0f));
        var tint = sunShaftTintColor;
        material.SetVector(SkywrightIds._SkywrightFogSunShaftsTintColor, new Vector4(
            tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A));
    }
}
