using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Environment.Lighting;

/// <summary>
/// Gives its camera its own ambient light, reflection and fog: just before the camera renders it saves the scene's
/// settings and applies its own, and just after it puts the saved ones back, so that later cameras of the frame see
/// the scene's. <see cref="QvCameraEnvLighting"/> and <see cref="CameraEnvLighting"/> are this one behaviour under
/// the two names content uses.
/// </summary>
/// <remarks>
/// The values are applied and restored in the order of the fields. The flat ambient colour and the gradient's sky
/// colour are one scene setting, so the sky colour, applied after it, is the one that holds.
/// </remarks>
[Requires(typeof(Camera))]
public abstract class CameraEnvLightingBase : Component
{
    [Stored] private DefaultReflectionMode reflectionMode = DefaultReflectionMode.Custom;
    [Stored] private AmbientMode ambientMode = AmbientMode.Trilight;
    [Stored] private float ambientIntensity;
    [Stored] private Color ambientLight = Color.Black;
    [Stored] private Color ambientSkyColor = Color.Black;
    [Stored] private Color ambientEquatorColor = Color.Black;
    [Stored] private Color ambientGroundColor = Color.Black;
    [Stored] private Cubemap? customReflection;
    [Stored] private float reflectionIntensity = 1f;
    [Stored] private bool fog;

    private EnvironmentValues origin;

    [Script] public AmbientMode AmbientMode { get => ambientMode; set => ambientMode = value; }

    [Script] public float AmbientIntensity { get => ambientIntensity; set => ambientIntensity = value; }

    [Script] public Color AmbientLight { get => ambientLight; set => ambientLight = value; }

    [Script] public Color AmbientSkyColor { get => ambientSkyColor; set => ambientSkyColor = value; }

    [Script] public Color AmbientEquatorColor { get => ambientEquatorColor; set => ambientEquatorColor = value; }

    [Script] public Color AmbientGroundColor { get => ambientGroundColor; set => ambientGroundColor = value; }

    [Script] public Cubemap? CustomReflection { get => customReflection; set => customReflection = value; }

    [Script] public float ReflectionIntensity { get => reflectionIntensity; set => reflectionIntensity = value; }

    [Script] public bool Fog { get => fog; set => fog = value; }

    protected override void OnPreRender()
    {
        origin = EnvironmentValues.OfScene();
        new EnvironmentValues(reflectionMode, ambientMode, ambientIntensity, ambientLight, ambientSkyColor,
            ambientEquatorColor, ambientGroundColor, customReflection, reflectionIntensity, fog).Apply();
    }

    protected override void OnPostRender() => origin.Apply();

    /// <summary>The ten scene settings a camera overrides, in the order they are applied.</summary>
    private readonly record struct EnvironmentValues(
        DefaultReflectionMode ReflectionMode,
        AmbientMode AmbientMode,
        float AmbientIntensity,
        Color AmbientLight,
        Color AmbientSkyColor,
        Color AmbientEquatorColor,
        Color AmbientGroundColor,
        Cubemap? CustomReflection,
        float ReflectionIntensity,
        bool Fog)
    {
        public static EnvironmentValues OfScene() => new(RenderSettings.DefaultReflectionMode,
            RenderSettings.AmbientMode, RenderSettings.AmbientIntensity, RenderSettings.AmbientLight,
            RenderSettings.AmbientSkyColor, RenderSettings.AmbientEquatorColor, RenderSettings.AmbientGroundColor,
            RenderSettings.CustomReflection, RenderSettings.ReflectionIntensity, RenderSettings.Fog);

        public void Apply()
        {
            RenderSettings.DefaultReflectionMode = ReflectionMode;
            RenderSettings.AmbientMode = AmbientMode;
            RenderSettings.AmbientIntensity = AmbientIntensity;
            RenderSettings.AmbientLight = AmbientLight;
            RenderSettings.AmbientSkyColor = AmbientSkyColor;
            RenderSettings.AmbientEquatorColor = AmbientEquatorColor;
            RenderSettings.AmbientGroundColor = AmbientGroundColor;
            RenderSettings.CustomReflection = CustomReflection;
            RenderSettings.ReflectionIntensity = ReflectionIntensity;
            RenderSettings.Fog = Fog;
        }
    }
}
