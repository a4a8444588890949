using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Graphics.Lighting;

/// <summary>The shape of a light.</summary>
public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}

/// <summary>The shadows a light casts.</summary>
[Script]
public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}

/// <summary>
/// Lights the lit shaders' surfaces: a directional light shines along its object's forward axis, a point light from
/// its object's position out to <see cref="Range"/>.
/// </summary>
[Script]
public sealed class Light : Component
{
    [Stored] private LightType type = LightType.Directional;
    [Stored] private Color color = Color.White;
    [Stored] private float intensity = 1f;

    /// <summary>How far a point light reaches, in world units; it fades to nothing there.</summary>
    [Stored] private float range = 10f;

    [Stored] private LayerMask cullingMask = LayerMask.Everything;

    /// <summary>
    /// The shadows it casts. The renderer maps the brightest directional light's shadows while the quality
    /// settings' <see cref="Rendering.QualitySettings.Shadows"/> allow them.
    /// </summary>
    [Stored] private LightShadows shadows;

    /// <summary>How dark its shadows are: 0 none, 1 all of its light taken away.</summary>
    [Stored] private float shadowStrength = 1f;

    /// <summary>How far, in texels of the shadow map, a receiver is moved towards the light before the test.</summary>
    [Stored] private float shadowBias = 0.05f;

    /// <summary>How far, in texels of the shadow map, a receiver is moved out along its normal before the test.</summary>
    [Stored] private float shadowNormalBias = 0.4f;

    [Script] public LightType Type { get => type; set => type = value; }

    [Script] public Color Color { get => color; set => color = value; }

    [Script] public float Intensity { get => intensity; set => intensity = Math.Max(value, 0f); }

    [Script] public float Range { get => range; set => range = Math.Max(value, 0f); }

    /// <summary>The layers it lights.</summary>
    [Script] public LayerMask CullingMask { get => cullingMask; set => cullingMask = value; }

    [Script] public LightShadows Shadows { get => shadows; set => shadows = value; }

    /// <summary>How dark its shadows are, from 0 to 1.</summary>
    [Script]
    public float ShadowStrength
    {
        get => shadowStrength;
        set => shadowStrength = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : shadowStrength;
    }

    /// <summary>Texels of the shadow map that a receiver is moved towards the light, against self-shadowing.</summary>
    [Script]
    public float ShadowBias
    {
        get => shadowBias;
        set => shadowBias = float.IsFinite(value) ? Math.Clamp(value, 0f, 2f) : shadowBias;
    }

    /// <summary>Texels of the shadow map that a receiver is moved out along its normal, against self-shadowing.</summary>
    [Script]
    public float ShadowNormalBias
    {
        get => shadowNormalBias;
        set => shadowNormalBias = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : shadowNormalBias;
    }

    /// <summary>The stored shadow strength as the renderer takes it: 0 to 1, and 0 for a value that is no number.</summary>
    internal float ShadowStrengthInRange => float.IsFinite(shadowStrength) ? Math.Clamp(shadowStrength, 0f, 1f) : 0f;

    /// <summary>The stored biases as the renderer takes them, within the ranges their properties keep.</summary>
    internal (float Depth, float Normal) ShadowBiasesInRange => (
        float.IsFinite(shadowBias) ? Math.Clamp(shadowBias, 0f, 2f) : 0f,
        float.IsFinite(shadowNormalBias) ? Math.Clamp(shadowNormalBias, 0f, 3f) : 0f);

    /// <summary>Colour times intensity, as the shaders take it.</summary>
    internal Vector4 Radiance => new(color.R * intensity, color.G * intensity, color.B * intensity, 1f);

    protected override void OnEnable() => RenderLists.Lights.Add(this);

    protected override void OnDisable() => RenderLists.Lights.Remove(this);
}
