using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Maths;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// How a weather fog looks: its colour and density by the sun's height (gradients read at the sun's lookup, the
/// horizon in their middle), the range it lies over, and how its light is scattered. Before each render it writes its
/// values onto the fog's material.
/// </summary>
public class QvFogProfile : DataAsset
{
    /// <summary>A range that ends at or before its start ends this far beyond it, in world units.</summary>
    private const float DefaultRange = 5000f;

    /// <summary>What the linear fog factor takes of the density: a tenth.</summary>
    private const float LinearFactorOfDensity = 0.1f;

    /// <summary>The least scatter left, whatever the density and the cloud cover.</summary>
    private const float LeastScatter = 0.15f;

    /// <summary>Fog colour by the sun's height, multiplied by <see cref="FogColor"/>.</summary>
    [Stored("FogGradientColor")] private Gradient fogGradientColor = new();

    [Stored("FogColor")] private Color fogColor = Color.White;

    /// <summary>Distance from the camera where the fog begins, in world units.</summary>
    [Stored("FogStartDepth")] private float fogStartDepth;

    /// <summary>Where it is thickest; at or before the start it is the start and 5000 more.</summary>
    [Stored("FogEndDepth")] private float fogEndDepth;

    [Stored("FogDensity")] private float fogDensity;
    [Stored("FogFactorMultiplier")] private float fogFactorMultiplier = 1f;

    /// <summary>The most fog a pixel takes: 1 hides it altogether.</summary>
    [Stored("MaxFogFactor")] private float maxFogFactor = 1f;

    /// <summary>Density by the sun's height: only its alpha is read.</summary>
    [Stored("FogDensityGradient")] private Gradient fogDensityGradient = new();

    /// <summary>How much of the light the fog passes on: lower values absorb more.</summary>
    [Stored("FogLightAbsorption")] private float fogLightAbsorption = 1f;

    /// <summary>How far the clouds' shadow darkens the fog: 0 for fog indoors.</summary>
    [Stored("FogCloudShadowStrength")] private float fogCloudShadowStrength = 1f;

    private float computedDensity;
    private float fogScatterReduction = 1f;

    public Gradient FogGradientColor { get => fogGradientColor; set => fogGradientColor = value; }

    public Color FogColor { get => fogColor; set => fogColor = value; }

    public float FogStartDepth { get => fogStartDepth; set => fogStartDepth = value; }

    public float FogEndDepth { get => fogEndDepth; set => fogEndDepth = value; }

    public float FogDensity { get => fogDensity; set => fogDensity = value; }

    public float FogFactorMultiplier { get => fogFactorMultiplier; set => fogFactorMultiplier = value; }

    public float MaxFogFactor { get => maxFogFactor; set => maxFogFactor = value; }

    public Gradient FogDensityGradient { get => fogDensityGradient; set => fogDensityGradient = value; }

    public float FogLightAbsorption { get => fogLightAbsorption; set => fogLightAbsorption = value; }

    public float FogCloudShadowStrength { get => fogCloudShadowStrength; set => fogCloudShadowStrength = value; }

    /// <summary><see cref="FogDensity"/> times the density gradient's alpha at the sun, as last written.</summary>
    public float ComputedFogDensity => computedDensity;

    /// <summary>How much of the sunlight the fog still scatters, 0.15 to 1, thinned by density and cloud cover.</summary>
    public float FogScatterReduction => fogScatterReduction;

    /// <summary>
    /// Writes the fog's colour, range, density and scatter onto <paramref name="material"/> for a camera; with no sun,
    /// logs "sun == null" and leaves the material as it was.
    /// </summary>
    /// <param name="camera">Not consulted: every camera sees the same sun.</param>
    public virtual void UpdateMaterialProperties(Material material, Camera? camera) => WriteFog(material, camera);

    /// <summary>
    /// The fog's own values; with no sun, "sun == null" and false, the material left as it was, so that a profile
    /// that adds values of its own leaves those too.
    /// </summary>
    protected bool WriteFog(Material material, Camera? camera)
    {
        if (QvLightManager.SunForCamera(camera) is not { } sun)
        {
            Log.Warning("sun == null");
            return false;
        }

        computedDensity = fogDensity * sun.GetGradientColor(fogDensityGradient).A;
        var start = fogStartDepth;
        var end = fogEndDepth > start ? fogEndDepth : start + DefaultRange;
        var range = end - start;
        var tint = sun.GetGradientColor(fogGradientColor);
        material.SetColor(SkywrightIds._SkywrightFogColor, new Color(
            tint.R * fogColor.R, tint.G * fogColor.G, tint.B * fogColor.B, tint.A * fogColor.A));
        material.SetFloat(SkywrightIds._SkywrightFogStartDepth, start);
        material.SetFloat(SkywrightIds._SkywrightFogEndDepth, end);
        material.SetFloat(SkywrightIds._SkywrightFogLinearFogFactor,
            range * computedDensity * LinearFactorOfDensity / MathF.Max(range, 0.0001f));
        material.SetFloat(SkywrightIds._SkywrightFogFactorMax, maxFogFactor);
        material.SetFloat(SkywrightIds._SkywrightFogFactorMultiplier, fogFactorMultiplier);
        material.SetFloat(SkywrightIds._SkywrightFogLightAbsorption, fogLightAbsorption);
        material.SetFloat(SkywrightIds._SkywrightFogDensity, computedDensity);

        var cover = QvFullScreenClouds.Instance is { IsActiveAndEnabled: true, CloudProfile: { IsMissing: false } clouds }
            ? clouds.CloudCoverTotal
            : 0f;
        var cover2 = cover * cover;
        fogScatterReduction = Math.Clamp(1f - (computedDensity + cover2 * cover2) / 4f, LeastScatter, 1f);
        material.SetFloat(SkywrightIds._SkywrightFogDensityScatter, fogScatterReduction);
        material.SetFloat(SkywrightIds._SkywrightFogCloudShadowStrength, fogCloudShadowStrength);
        return true;
    }

    /// <summary>What is not stored starts fresh at each load.</summary>
    protected override void OnEnable()
    {
        computedDensity = 0f;
        fogScatterReduction = 1f;
    }
}
