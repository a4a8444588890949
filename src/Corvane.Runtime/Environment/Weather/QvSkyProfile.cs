using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// The sky dome's settings, and the work of setting the sky up for a camera: every perspective sun goes onto an
/// imagined sphere just inside the camera's far plane, sized to it, and the atmosphere's Mie constants are published.
/// </summary>
public sealed class QvSkyProfile : DataAsset
{
    /// <summary>Of the far plane, the part that the sun's sphere reaches to.</summary>
    private const float SkyReach = 0.72f;

    [Stored("AtmosphereProfile")] private QvAtmosphereProfile? atmosphereProfile;

    private bool warnedAtmosphere;

    public QvAtmosphereProfile? AtmosphereProfile { get => atmosphereProfile; set => atmosphereProfile = value; }

    /// <summary>
    /// "_SkywrightSkyMie" for the asymmetry g: (1.5 (1 - g^2) / (2 + g^2), 1 + g^2, 2 - g, 0). The shader's
    /// 2g is therefore 4 - 2z. Nothing is set without a sun.
    /// </summary>
    public static void SetGlobalSkyParameters(float g, QvCelestialObject? sun)
    {
        if (sun is null)
            return;
        var g2 = g * g;
        Shader.SetGlobalVector(SkywrightIds._SkywrightSkyMie,
            new Vector4(1.5f * (1f - g2) / (2f + g2), 1f + g2, 2f - g, 0f));
    }

    /// <param name="material">Not consulted.</param>
    /// <param name="skySphere">Not consulted.</param>
    public void UpdateSkySphere(Camera camera, Material? material, SceneObject? skySphere, QvCelestialObject? sun)
    {
        SetSkySphereScalesAndPositions(camera, skySphere);
        if (Atmosphere() is { } atmosphere)
            SetGlobalSkyParameters(atmosphere.MieG, sun);
    }

    /// <summary>
    /// Puts each perspective sun opposite its light, 0.288 far planes from the camera, at a scale of 0.36 far
    /// planes; other orbits stay where they are.
    /// </summary>
    /// <param name="skySphere">Not consulted.</param>
    public void SetSkySphereScalesAndPositions(Camera camera, SceneObject? skySphere)
    {
        if (QvLightManager.Instance is not { } manager)
            return;
        var far = camera.FarClipPlane;
        var size = far * SkyReach * 0.5f;
        var distance = far * SkyReach * 0.9f - size;
        var eye = camera.Transform.Position;
        var suns = manager.Suns;
        for (var i = 0; i < suns.Count; i++)
        {
            var sun = suns[i];
            if (sun.IsMissing || !sun.OrbitTypeIsPerspective)
                continue;
            sun.Transform.Position = eye - distance * sun.Transform.Forward;
            sun.Transform.LocalScale = new Vector3(size);
        }
    }

    /// <param name="camera">Not consulted.</param>
    /// <param name="material">Not consulted.</param>
    public void SetShaderSkyParameters(Camera? camera, Material? material, QvCelestialObject? sun)
    {
        if (Atmosphere() is { } atmosphere)
            SetGlobalSkyParameters(atmosphere.MieG, sun);
    }

    protected override void OnEnable() => warnedAtmosphere = false;

    private QvAtmosphereProfile? Atmosphere()
    {
        if (atmosphereProfile is { IsMissing: false } atmosphere)
            return atmosphere;
        if (!warnedAtmosphere)
        {
            warnedAtmosphere = true;
            Log.Warning("The sky profile has no AtmosphereProfile; the sky's Mie constants are not set");
        }
        return null;
    }
}
