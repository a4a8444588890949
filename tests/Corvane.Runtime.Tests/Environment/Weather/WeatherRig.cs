using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Environment.Weather;

namespace Corvane.Runtime.Tests.Environment.Weather;

/// <summary>
/// The weather family as the sample's template lays it out: a root "Weather" with the hub and the light manager, a
/// day-night cycle, and a sun with its directional light. A main camera sits at the origin looking down +z.
/// </summary>
internal sealed class WeatherRig
{
    public WeatherRig()
    {
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = eye.Add<Camera>();
        Camera.FarClipPlane = 1000f;

        Root = new SceneObject("Weather");
        Weather = Root.Add<QvWeather>();
        Hub = Root.Add<QvCommandBufferManager>();
        Lights = Root.Add<QvLightManager>();

        var cycle = new SceneObject("DayNightCycle");
        cycle.Transform.SetParent(Root.Transform);
        Profile = DataAsset.Create<QvDayNightCycleProfile>();
        Cycle = cycle.Add<QvDayNightCycleManager>();
        Cycle.DayNightProfile = Profile;
        Cycle.Hour = 16.9f;

        Sun = AddSun("Sun", -140f);
    }

    public Camera Camera { get; }

    public SceneObject Root { get; }

    public QvWeather Weather { get; }

    public QvCommandBufferManager Hub { get; }

    public QvLightManager Lights { get; }

    public QvDayNightCycleProfile Profile { get; }

    public QvDayNightCycleManager Cycle { get; }

    public QvCelestialObject Sun { get; }

    /// <summary>A sun object: a directional light and a celestial object, listed by the light manager as it wakes.</summary>
    public QvCelestialObject AddSun(
        string name, float rotateYDegrees, WeatherOrbitType orbit = WeatherOrbitType.FromEarth, bool isSun = true)
    {
        var sun = new SceneObject(name);
        sun.SetActive(false);
        var light = sun.Add<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.9f, 0.8f);
        light.Intensity = 1.2f;
        var celestial = sun.Add<QvCelestialObject>();
        celestial.IsSun = isSun;
        celestial.OrbitType = orbit;
        celestial.RotateYDegrees = rotateYDegrees;
        sun.SetActive(true);
        return celestial;
    }

    public static Light AddLight(string name, Vector3 euler, float intensity = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Rotation = Quaternion.FromEuler(euler);
        var light = obj.Add<Light>();
        light.Type = LightType.Directional;
        light.Intensity = intensity;
        return light;
    }
}
