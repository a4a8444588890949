using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Hosting;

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
    [Script] public static Material? Skybox { get => Now.Skybox; set => Now.Skybox = value; }

    [Script] public static AmbientMode AmbientMode { get => Now.AmbientMode; set => Now.AmbientMode = value; }

    /// <summary>The ambient light from above; in the flat mode, from everywhere. The same as <see cref="AmbientLight"/>.</summary>
    [Script] public static Color AmbientSkyColor { get => Now.AmbientSkyColor; set => Now.AmbientSkyColor = value; }

    [Script]
    public static Color AmbientEquatorColor
    {
        get => Now.AmbientEquatorColor;
        set => Now.AmbientEquatorColor = value;
    }

    [Script]
    public static Color AmbientGroundColor
    {
        get => Now.AmbientGroundColor;
        set => Now.AmbientGroundColor = value;
    }

    /// <summary>The light that reaches every surface from all around: the sky colour.</summary>
    [Script] public static Color AmbientLight { get => AmbientSkyColor; set => AmbientSkyColor = value; }

    /// <summary>Scales the ambient light in the sky and trilight modes.</summary>
    [Script] public static float AmbientIntensity { get => Now.AmbientIntensity; set => Now.AmbientIntensity = value; }

    [Script]
    public static DefaultReflectionMode DefaultReflectionMode
    {
        get => Now.DefaultReflectionMode;
        set => Now.DefaultReflectionMode = value;
    }

    /// <summary>What surfaces reflect in the custom reflection mode.</summary>
    [Script]
    public static Cubemap? CustomReflection
    {
        get => Now.CustomReflection;
        set => Now.CustomReflection = value;
    }

    /// <summary>How strongly surfaces reflect their surroundings, 0 to 1.</summary>
    [Script]
    public static float ReflectionIntensity
    {
        get => Now.ReflectionIntensity;
        set => Now.ReflectionIntensity = value;
    }

    [Script] public static bool Fog { get => Now.Fog; set => Now.Fog = value; }

    [Script] public static FogMode FogMode { get => Now.FogMode; set => Now.FogMode = value; }

    [Script] public static Color FogColor { get => Now.FogColor; set => Now.FogColor = value; }

    /// <summary>For exponential fog: how fast it thickens, per world unit.</summary>
    [Script] public static float FogDensity { get => Now.FogDensity; set => Now.FogDensity = value; }

    /// <summary>For linear fog: where it starts and where it hides everything, in world units from the camera.</summary>
    [Script] public static float FogStartDistance { get => Now.FogStartDistance; set => Now.FogStartDistance = value; }

    [Script] public static float FogEndDistance { get => Now.FogEndDistance; set => Now.FogEndDistance = value; }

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

    private static Values Now => EngineModules.Current.Get<Values>();

    /// <summary>One engine's settings, at their defaults until the engine's scripts or scenes change them.</summary>
    private sealed class Values
    {
        public Material? Skybox;
        public AmbientMode AmbientMode = AmbientMode.Flat;
        public Color AmbientSkyColor = new(0.2f, 0.2f, 0.2f);
        public Color AmbientEquatorColor = new(0.2f, 0.2f, 0.2f);
        public Color AmbientGroundColor = new(0.2f, 0.2f, 0.2f);
        public float AmbientIntensity = 1f;
        public DefaultReflectionMode DefaultReflectionMode = DefaultReflectionMode.Skybox;
        public Cubemap? CustomReflection;
        public float ReflectionIntensity = 1f;
        public bool Fog;
        public FogMode FogMode = FogMode.ExponentialSquared;
        public Color FogColor = new(0.5f, 0.5f, 0.5f);
        public float FogDensity = 0.01f;
        public float FogStartDistance;
        public float FogEndDistance = 300f;
    }
}
