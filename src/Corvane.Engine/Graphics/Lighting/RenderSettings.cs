using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Lighting;

/// <summary>How fog thickens with distance from the camera.</summary>
[Script]
public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>Where the light that reaches every surface from all around comes from. The numbers are fixed.</summary>
[Script]
public enum AmbientMode
{
    /// <summary>From the sky: the sky, equator and ground colours, blended by which way a surface faces.</summary>
    Skybox = 0,

    /// <summary>The sky colour from above, the equator colour from the sides and the ground colour from below.</summary>
    Trilight = 1,

    /// <summary>The sky colour alone, from every side.</summary>
    Flat = 3,

    /// <summary>The sky colour alone, as for <see cref="Flat"/>.</summary>
    Custom = 4,
}

/// <summary>What surfaces reflect of their surroundings. The numbers are fixed.</summary>
public enum DefaultReflectionMode
{
    /// <summary>The skybox's cube texture, when it has one.</summary>
    Skybox = 0,

    /// <summary><see cref="RenderSettings.CustomReflection"/>.</summary>
    Custom = 1,
}

/// <summary>
/// The scene's sky, ambient light, reflections and fog. Each camera reads them after its pre-render hooks, and a
/// camera rendered inside another's hook reads them anew, so a hook may change them for one render alone.
/// </summary>
[Script]
public static class RenderSettings
{
    /// <summary>Drawn where nothing else is by cameras that clear to the sky; null leaves the background colour.</summary>
    [Script] public static Material? Skybox { get; set; }

    [Script] public static AmbientMode AmbientMode { get; set; } = AmbientMode.Flat;

    /// <summary>The ambient light from above; in the flat mode, from everywhere. The same as <see cref="AmbientLight"/>.</summary>
    [Script] public static Color AmbientSkyColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    [Script] public static Color AmbientEquatorColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    [Script] public static Color AmbientGroundColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>The light that reaches every surface from all around: the sky colour.</summary>
    [Script] public static Color AmbientLight { get => AmbientSkyColor; set => AmbientSkyColor = value; }

    /// <summary>Scales the ambient light in the sky and trilight modes.</summary>
    [Script] public static float AmbientIntensity { get; set; } = 1f;

    [Script] public static DefaultReflectionMode DefaultReflectionMode { get; set; } = DefaultReflectionMode.Skybox;

    /// <summary>What surfaces reflect in the custom reflection mode.</summary>
    [Script] public static Cubemap? CustomReflection { get; set; }

    /// <summary>How strongly surfaces reflect their surroundings, 0 to 1.</summary>
    [Script] public static float ReflectionIntensity { get; set; } = 1f;

    [Script] public static bool Fog { get; set; }

    [Script] public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    [Script] public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>For exponential fog: how fast it thickens, per world unit.</summary>
    [Script] public static float FogDensity { get; set; } = 0.01f;

    /// <summary>For linear fog: where it starts and where it hides everything, in world units from the camera.</summary>
    [Script] public static float FogStartDistance { get; set; }

    [Script] public static float FogEndDistance { get; set; } = 300f;

    /// <summary>
    /// The ambient colours from above, the sides and below, as the shaders take them: all the sky colour in the
    /// flat and custom modes, and scaled by the intensity in the others.
    /// </summary>
    internal static (Vector4 Sky, Vector4 Equator, Vector4 Ground) Ambient
    {
        get
        {
            if (AmbientMode is AmbientMode.Flat or AmbientMode.Custom)
                return (AmbientSkyColor, AmbientSkyColor, AmbientSkyColor);
            var scale = Math.Max(AmbientIntensity, 0f);
            return ((Vector4)AmbientSkyColor * scale, (Vector4)AmbientEquatorColor * scale,
                (Vector4)AmbientGroundColor * scale);
        }
    }

    /// <summary>The cube that surfaces reflect now, or null for none.</summary>
    internal static Cubemap? Reflection(Material? sky) => DefaultReflectionMode == DefaultReflectionMode.Custom
        ? CustomReflection is { IsDestroyed: false } custom ? custom : null
        : sky is { IsDestroyed: false } && sky.GetTexture(SkyCubeProperty) is Cubemap { IsDestroyed: false } cube
            ? cube
            : null;

    /// <summary>The property of a cube-map sky that holds its cube.</summary>
    internal static readonly int SkyCubeProperty = Shaders.ShaderProperty.ToId("_Tex");
}
