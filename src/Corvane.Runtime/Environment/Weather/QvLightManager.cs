using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Physics;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// Publishes the scene's directional lights and its sun to the weather shaders before each hooked camera renders: up
/// to 16 lights in five global arrays, and the sun's direction, place, colour and disc size. It keeps the suns, in
/// the order they woke, and the directional lights found when it started.
/// </summary>
/// <remarks>
/// No light count is published, and slots above the last filled one keep what they held: the shaders read slot 0.
/// </remarks>
public sealed class QvLightManager : Component
{
    public const int MaximumLightCount = 16;

    private const string NoLights = "没有灯光，请检查";

    private static QvLightManager? instance;

    /// <summary>How strongly directional light scatters in the fog.</summary>
    [Stored("FogDirectionalLightScatterIntensity")] private float fogDirectionalLightScatterIntensity = 2f;

    /// <summary>Objects that are suns, in the order they woke; never shrinks, destroyed entries are passed over.</summary>
    private readonly List<QvCelestialObject> suns = [];

    private readonly List<LightState> lights = [];

    private readonly Vector4[] lightViewportPositionsDir = new Vector4[MaximumLightCount];
    private readonly Vector4[] lightColorsDir = new Vector4[MaximumLightCount];
    private readonly Vector4[] lightVar1Dir = new Vector4[MaximumLightCount];
    private readonly Vector4[] lightPositionsDir = new Vector4[MaximumLightCount];
    private readonly Vector4[] lightPowerDir = new Vector4[MaximumLightCount];

    private QvCelestialObject? sunPerspective;
    private Action<Camera>? preRender;

    /// <summary>The scene's light manager; its absence is logged at each lookup while playing.</summary>
    public static QvLightManager? Instance => QvWeather.FindOrCreateInstance(ref instance, required: true);

    public float FogDirectionalLightScatterIntensity
    {
        get => fogDirectionalLightScatterIntensity;
        set => fogDirectionalLightScatterIntensity = value;
    }

    public IReadOnlyList<QvCelestialObject> Suns => suns;

    /// <summary>The directional lights found at start, less those destroyed since.</summary>
    public IReadOnlyList<LightState> Lights => lights;

    /// <summary>The first live sun with a perspective orbit, found on first reading and kept while it lives.</summary>
    public QvCelestialObject? SunPerspective
    {
        get
        {
            if (sunPerspective is { IsMissing: false })
                return sunPerspective;
            sunPerspective = null;
            foreach (var sun in suns)
            {
                if (!sun.IsMissing && sun.OrbitTypeIsPerspective)
                    return sunPerspective = sun;
            }
            return null;
        }
    }

    /// <summary>The cached perspective sun, none until <see cref="SunPerspective"/> has been read once.</summary>
    /// <param name="camera">Not consulted: every camera sees the same sun.</param>
    public static QvCelestialObject? SunForCamera(Camera? camera) =>
        Instance is { sunPerspective: { IsMissing: false } sun } ? sun : null;

    /// <summary>The gradient's colour at <paramref name="lookup"/> scaled by its alpha, the alpha kept; white for none.</summary>
    public static Color EvaluateGradient(Gradient? gradient, float lookup)
    {
        if (gradient is null)
            return Color.White;
        var color = gradient.Evaluate(lookup);
        return new Color(color.R * color.A, color.G * color.A, color.B * color.A, color.A);
    }

    /// <summary>Lists the scene's active, enabled directional lights again; lights added later are not picked up.</summary>
    public void UpdateAllLights()
    {
        lights.Clear();
        foreach (var light in FindAll<Light>())
        {
            if (light.IsActiveAndEnabled && light.Type == LightType.Directional)
                lights.Add(new LightState(light));
        }
    }

    /// <summary>Publishes the lights for a camera, then the perspective sun.</summary>
    public void UpdateShaderVariables(Camera? camera, QvShaderProperties properties, Collider? collider)
    {
        if (camera is null && collider is null)
        {
            Log.Warning("Must pass camera or collider to UpdateShaderVariables method");
            return;
        }
        PublishLights(camera, properties);
        if (SunPerspective is { } sun)
            PublishSun(sun, properties);
    }

    internal void AddSun(QvCelestialObject sun)
    {
        if (!suns.Contains(sun))
            suns.Add(sun);
    }

    protected override void OnCreate() => preRender = camera => UpdateShaderVariables(camera, QvShaderProperties.Global, null);

    protected override void OnEnable()
    {
        if (QvCommandBufferManager.Instance is { } hub)
            hub.RegisterPreRender(preRender!, this, highPriority: true);
    }

    protected override void OnStart() => UpdateAllLights();

    protected override void OnLateUpdate()
    {
        var t = Time.SinceSceneLoad;
        Shader.SetGlobalFloat(SkywrightIds._SkywrightFogDirectionalLightScatterIntensity,
            fogDirectionalLightScatterIntensity);
        Shader.SetGlobalVector(SkywrightIds._SkywrightTime,
            new Vector4(t * 0.05f, t, MathF.Truncate(t * 0.05f), MathF.Truncate(t)));
    }

    private void PublishLights(Camera? camera, QvShaderProperties properties)
    {
        lightColorsDir[0] = Vector4.Zero;
        lightVar1Dir[0] = Vector4.Zero;
        if (Application.IsPlaying && lights.Count == 0)
            Log.Warning(NoLights);

        var count = 0;
        for (var i = 0; i < lights.Count && count < MaximumLightCount;)
        {
            var light = lights[i].Light;
            if (light.IsMissing)
            {
                lights.RemoveAt(i);
                continue;
            }
            if (light.Type == LightType.Directional && ProcessLight(light, camera, count))
                count++;
            i++;
        }

        properties.SetVectorArray(SkywrightIds._SkywrightDirLightColor, lightColorsDir);
        properties.SetVectorArray(SkywrightIds._SkywrightDirLightViewportPosition, lightViewportPositionsDir);
        properties.SetVectorArray(SkywrightIds._SkywrightDirLightVar1, lightVar1Dir);
        properties.SetVectorArray(SkywrightIds._SkywrightDirLightPosition, lightPositionsDir);
        properties.SetVectorArray(SkywrightIds._SkywrightDirLightPower, lightPowerDir);
    }

    /// <summary>Fills slot <paramref name="slot"/> from a light; false leaves the slot to the next light.</summary>
    private bool ProcessLight(Light light, Camera? camera, int slot)
    {
        if (!light.IsActiveAndEnabled)
            return false;

        lightVar1Dir[slot].X = 0f;
        ViewportStep(light, camera, slot);
        var color = light.Color;
        var intensity = light.Intensity;
        var forward = light.Transform.Forward;
        lightColorsDir[slot] = new Vector4(color.R, color.G, color.B, intensity);
        lightPowerDir[slot] = Vector4.Zero;
        lightPositionsDir[slot] = new Vector4(-forward, -1f);

        var celestial = light.Get<QvCelestialObject>();
        if (celestial is not null)
        {
            // A perspective sun takes a slot only for a perspective camera, an orthographic one only for the others.
            var perspectiveCamera = camera is null || !camera.Orthographic;
            if (perspectiveCamera != celestial.OrbitTypeIsPerspective)
                return false;
            var boost = celestial.HorizonMultiplier;
            var height = MathF.Abs(lightPositionsDir[slot].Y);
            var raised = boost.X * intensity * MathF.Pow(1f - height, boost.Z);
            lightVar1Dir[slot].Z = celestial.ShaftMultiplier;
            lightVar1Dir[slot].W = Math.Clamp(raised, intensity, intensity + boost.Y);
            lightPowerDir[slot] = new Vector4(
                celestial.LightPower, celestial.LightMultiplier, light.ShadowStrength, 1f);
        }
        else
        {
            lightPowerDir[slot] = new Vector4(1f, 1f, light.ShadowStrength, 1f);
        }
        return true;
    }

    /// <summary>
    /// The light's place on the camera's screen, and how near the middle it is: full intensity at the centre of the
    /// viewport, none two viewport units or more away, smoothly between.
    /// </summary>
    private void ViewportStep(Light light, Camera? camera, int slot)
    {
        if (camera is null)
            return;
        var v = camera.WorldToViewportPoint(light.Transform.Position);
        var rect = camera.Rect;
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        var t = MathF.Min(0.5f * Vector2.Distance(new Vector2(v.X, v.Y), centre), 1f);
        var falloff = 1f - (3f * t * t - 2f * t * t * t);
        lightViewportPositionsDir[slot] = new Vector4(v.X, v.Y, v.Z, falloff * light.Intensity);

        foreach (var sun in suns)
        {
            if (sun.IsMissing || sun.Light != light)
                continue;
            sun.SetViewportPosition(v);
            lightVar1Dir[slot].Y = sun.OrbitTypeIsPerspective ? 0f : 1f;
            break;
        }
    }

    private static void PublishSun(QvCelestialObject sun, QvShaderProperties properties)
    {
        var forward = sun.Transform.Forward;
        var position = sun.Transform.Position;
        var flat = Quaternion.AngleAxis(-90f, Vector3.Right).Rotate(forward);
        var length = position.Length();
        var normalized = length > 1e-5f ? position / length : Vector3.Zero;
        var light = sun.Light is { IsMissing: false } own ? own : null;
        var color = light?.Color ?? Color.Black;
        var intensity = light?.Intensity ?? 0f;
        var shadowStrength = light?.ShadowStrength ?? 0f;
        var tint = sun.TintColor;

        properties.SetVector(SkywrightIds._SkywrightSunDirectionUp, new Vector4(-forward, 0f));
        properties.SetVector(SkywrightIds._SkywrightSunDirectionUp2D, new Vector4(-flat, 0f));
        properties.SetVector(SkywrightIds._SkywrightSunDirectionDown, new Vector4(forward, 0f));
        properties.SetVector(SkywrightIds._SkywrightSunDirectionDown2D, new Vector4(flat, 0f));
        properties.SetVector(SkywrightIds._SkywrightSunPositionNormalized, new Vector4(normalized, 0f));
        properties.SetVector(SkywrightIds._SkywrightSunPositionWorldSpace, new Vector4(position, 0f));
        properties.SetVector(SkywrightIds._SkywrightSunColor, new Vector4(color.R, color.G, color.B, intensity));
        properties.SetVector(SkywrightIds._SkywrightSunTintColor,
            new Vector4(tint.R, tint.G, tint.B, tint.A * sun.TintIntensity));
        properties.SetVector(SkywrightIds._SkywrightSunLightPower,
            new Vector4(sun.LightPower, sun.LightMultiplier, shadowStrength, 1f - shadowStrength));
        var disc = MathF.Min(sun.Scale / Math.Clamp(3f * MathF.Abs(forward.Y), 0.5f, 1f), 1f);
        properties.SetVector(SkywrightIds._SkywrightSunVar1, new Vector4(
            disc, MathF.Pow(intensity, 0.5f), MathF.Pow(intensity, 0.75f), intensity * intensity));
    }

    /// <summary>One directional light the manager found at start.</summary>
    public sealed class LightState(Light light)
    {
        public Light Light { get; } = light;

        /// <summary>Nothing is computed per camera for a light; always 0.</summary>
        public int Update(Camera? camera) => 0;
    }
}
