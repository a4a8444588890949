using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Maths;
using Corvane.Engine.Physics;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// A sun or a moon: an object with a directional light, turned by the day-night cycle, placed in the sky by the sky
/// sphere and drawn as a disc by the clouds' sun pass. Its renderer is switched off when it wakes, since the disc is
/// drawn by that pass.
/// </summary>
[Script("Corvane")]
public sealed class QvCelestialObject : Component
{
    /// <summary>Brightens the shafts of the fog and clouds (for moons).</summary>
    [Stored("ShaftMultiplier")] private float shaftMultiplier = 1f;

    /// <summary>x a multiplier, y the most intensity it may add, z a power: more light in effects near the horizon.</summary>
    [Stored("HorizonMultiplier")] private Vector3 horizonMultiplier;

    [Stored("IsSun")] private bool isSun;
    [Stored("OrbitType")] private WeatherOrbitType orbitType = WeatherOrbitType.FromEarth;

    /// <summary>Turn of the computed sun direction about the vertical, in degrees: lines the sky up with the map.</summary>
    [Stored("RotateYDegrees")] private float rotateYDegrees;

    [Stored("TintColor")] private Color tintColor = Color.White;
    [Stored("TintIntensity")] private float tintIntensity = 1f;

    /// <summary>Size of the disc, published in "_SkywrightSunVar1".x.</summary>
    [Stored("Scale")] private float scale = 0.02f;

    [Stored("LightPower")] private float lightPower = 8f;
    [Stored("LightMultiplier")] private float lightMultiplier = 1f;

    private Vector3 viewportPosition;

    [Script] public float ShaftMultiplier { get => shaftMultiplier; set => shaftMultiplier = value; }

    [Script] public Vector3 HorizonMultiplier { get => horizonMultiplier; set => horizonMultiplier = value; }

    [Script] public bool IsSun { get => isSun; set => isSun = value; }

    [Script] public WeatherOrbitType OrbitType { get => orbitType; set => orbitType = value; }

    [Script] public float RotateYDegrees { get => rotateYDegrees; set => rotateYDegrees = value; }

    [Script] public Color TintColor { get => tintColor; set => tintColor = value; }

    [Script] public float TintIntensity { get => tintIntensity; set => tintIntensity = value; }

    [Script] public float Scale { get => scale; set => scale = value; }

    [Script] public float LightPower { get => lightPower; set => lightPower = value; }

    [Script] public float LightMultiplier { get => lightMultiplier; set => lightMultiplier = value; }

    [Script] public MeshRenderer? Renderer { get; private set; }

    [Script] public MeshFilter? MeshFilter { get; private set; }

    [Script] public Light? Light { get; private set; }

    [Script] public Collider? Collider { get; private set; }

    /// <summary>Where its light stood on the screen of the camera that rendered last: viewport x, y and depth.</summary>
    /// <remarks>Scripts read it; the light manager writes it, through <see cref="SetViewportPosition"/>.</remarks>
    [Script] public Vector3 ViewportPosition => viewportPosition;

    [Script] public bool OrbitTypeIsPerspective => IsPerspective(orbitType);

    [Script] public bool IsActive => !IsDestroyed && SceneObject.ActiveInHierarchy;

    [Script] public bool LightIsActive => Light is { IsMissing: false, Enabled: true } && IsActive;

    /// <summary>
    /// Where on a sun-height gradient it stands: 0 with its light straight down from above, 0.5 at the horizon, 1 from
    /// straight below, and 1 while its light is off. Orthographic orbits seen by an orthographic mode read across.
    /// </summary>
    [Script]
    public float GetGradientLookup()
    {
        if (!LightIsActive)
            return 1f;
        var forward = Transform.Forward;
        var mode = QvWeather.ResolveCameraMode();
        if (mode == CameraMode.OrthographicXZ && !OrbitTypeIsPerspective)
            return (forward.X + 1f) * 0.5f;
        if (mode == CameraMode.OrthographicXY && !OrbitTypeIsPerspective)
            return (forward.Z + 1f) * 0.5f;
        return (1f - forward.Y) * 0.5f;
    }

    /// <summary>The gradient at <see cref="GetGradientLookup"/>, its colour scaled by its alpha; white without one.</summary>
    [Script]
    public Color GetGradientColor(Gradient? gradient) =>
        gradient is null ? Color.White : QvLightManager.EvaluateGradient(gradient, GetGradientLookup());

    internal void SetViewportPosition(Vector3 viewport) => viewportPosition = viewport;

    internal static bool IsPerspective(WeatherOrbitType orbit) =>
        orbit is WeatherOrbitType.FromEarth or WeatherOrbitType.CustomPerspective;

    protected override void OnCreate()
    {
        if (isSun && QvLightManager.Instance is { } manager)
            manager.AddSun(this);
        Light ??= Get<Light>();
        Renderer ??= Get<MeshRenderer>();
        MeshFilter ??= Get<MeshFilter>();
        Collider ??= Get<Collider>();
        if (Renderer is { } renderer)
            renderer.Enabled = false;
    }
}
