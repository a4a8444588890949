/*
 * Calls a fog profile's UpdateMaterialProperties directly and reads back what it wrote to the
 * material, without rendering. The constructor builds the parts the profile draws on: a weather
 * root with a light manager and clouds, and a level sun that the manager must have found before a
 * test begins. Each test then sets profile or cloud fields, makes the one call and compares
 * uniforms with values worked out by hand. The level sun matters to the gradient test, since it
 * fixes the lookup at 0.5.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Maths;
using Corvane.Runtime.Environment.Weather;

namespace Corvane.Runtime.Tests.Environment.Weather;

/// <summary>The values a fog profile writes onto the fog's material, with a sun at the horizon.</summary>
public sealed class FogProfileTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order they are declared, so the engine exists before the
    /// profile asset and the material are created. Keep it first.
    /// </summary>
    private readonly TestEngine engine = new();
    private readonly QvLightManager manager;
    private readonly QvFullScreenClouds clouds;
    private readonly QvFullScreenFogProfile profile = DataAsset.Create<QvFullScreenFogProfile>();
    private readonly Material material = new(Shader.Find("Hidden/Corvane/Weather/Fog")!);

    public FogProfileTests()
    {
        var root = new SceneObject("Weather");
        root.Add<QvWeather>();
        manager = root.Add<QvLightManager>();
        clouds = root.Add<QvFullScreenClouds>();
        clouds.CloudProfile = DataAsset.Create<QvCloudProfile>();

        var sun = new SceneObject("Sun");
        // The object stays inactive until the light and IsSun are set, so the celestial object
        // comes to life complete.
        sun.SetActive(false);
        // A level forward has no height, which puts the sun exactly on the horizon.
        sun.Transform.Rotation = Quaternion.LookRotation(Vector3.UnitZ);
        sun.Add<Light>().Type = LightType.Directional;
        sun.Add<QvCelestialObject>().IsSun = true;
        sun.SetActive(true);
        Assert.NotNull(manager.SunPerspective);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// An end depth below the start is replaced by the start plus 5000, so 100 gives 5100, while
    /// 10.001 is just beyond 10 and is kept. The linear factor is a tenth of the density: 0.2 gives
    /// 0.02 and 4 gives 0.4. Full cloud cover takes 0.25 off the scatter, 0.95 to 0.7, but not
    /// while the clouds component is disabled.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0.2f, 0f, true, 5100f, 0.02f, 0.95f)]
    [InlineData(10f, 300f, 4f, 0f, true, 300f, 0.4f, 0.15f)]
    [InlineData(10f, 10.001f, 0.2f, 1f, true, 10.001f, 0.02f, 0.7f)]
    [InlineData(10f, 300f, 0.2f, 1f, false, 300f, 0.02f, 0.95f)]
    public void The_range_the_linear_factor_and_the_scatter_follow_density_and_cloud_cover(
        float start, float end, float density, float cover, bool cloudsOn,
        float expectedEnd, float expectedLinear, float expectedScatter)
    {
        profile.FogStartDepth = start;
        profile.FogEndDepth = end;
        profile.FogDensity = density;
        clouds.CloudProfile!.CloudCoverTotal = cover;
        clouds.Enabled = cloudsOn;

        profile.UpdateMaterialProperties(material, null);

        Assert.Equal(expectedEnd, material.GetFloat("_SkywrightFogEndDepth"), 1e-3f);
        Assert.Equal(expectedLinear, material.GetFloat("_SkywrightFogLinearFogFactor"), 1e-4f);
        Assert.Equal(expectedScatter, material.GetFloat("_SkywrightFogDensityScatter"), 1e-5f);
        Assert.Equal(expectedScatter, profile.FogScatterReduction, 1e-5f);
        Assert.Equal(density, material.GetFloat("_SkywrightFogDensity"), 1e-6f);
    }

    [Fact]
    public void A_sun_at_the_horizon_reads_the_middle_of_both_gradients()
    {
        profile.FogGradientColor = Ramp(new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), new Color(0f, 0f, 1f), 1f);
        profile.FogDensityGradient = Ramp(Color.White, Color.White, Color.White, 0.5f);
        profile.FogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        profile.FogDensity = 2f;

        profile.UpdateMaterialProperties(material, null);

        var color = material.GetColor("_SkywrightFogColor");
        // The middle key is pure green at alpha 1, and times the grey fog colour it gives 0.5
        // green. The density gradient's alpha of 0.5 likewise halves the density of 2 to 1.
        Assert.Equal(new Vector4(0f, 0.5f, 0f, 1f), (Vector4)color);
        Assert.Equal(1f, material.GetFloat("_SkywrightFogDensity"), 1e-6f);
    }

    /// <summary>
    /// The first and last values are 0.65 and 1 divided by the sample count. A count of 0 is not
    /// guarded against, so float division yields positive infinity for both, and the material must
    /// receive it unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, float.PositiveInfinity, 0f, float.PositiveInfinity)]
    [InlineData(16, 0.65f / 16f, 16f, 1f / 16f)]
    public void The_shaft_values_are_the_plain_quotients_of_the_sample_count(int samples, float x, float y, float w)
    {
        profile.SunShaftSampleCount = samples;
        profile.SunShaftTintColor = new Color(1f, 0.5f, 0f, 0.5f);

        profile.UpdateMaterialProperties(material, null);

        Assert.Equal(new Vector4(x, y, 0.075f, w), material.GetVector("_SkywrightFogSunShaftsParam1"));
        Assert.Equal(new Vector4(21f, 0.97f, 0.4f, 0f), material.GetVector("_SkywrightFogSunShaftsParam2"));
        // The tint's colour channels are multiplied by its alpha of 0.5, while the alpha is passed
        // on as it is.
        Assert.Equal(new Vector4(0.5f, 0.25f, 0f, 0.5f), material.GetVector("_SkywrightFogSunShaftsTintColor"));
    }

    [Fact]
    public void Without_a_sun_the_material_keeps_its_values_and_it_says_so()
    {
        using var log = new LogCapture();
        // Marker values: they can survive the call only if the profile leaves before it writes
        // these uniforms.
        material.SetFloat("_SkywrightFogDensity", 7f);
        material.SetVector("_SkywrightFogSunShaftsParam1", Vector4.One);
        EngineObject.DestroyImmediate(manager.SunPerspective!.SceneObject);

        profile.UpdateMaterialProperties(material, null);

        Assert.Equal(7f, material.GetFloat("_SkywrightFogDensity"));
        Assert.Equal(Vector4.One, material.GetVector("_SkywrightFogSunShaftsParam1"));
        Assert.Contains(log.OfKind(LogKind.Warning), e => e.Text == "sun == null");
    }

    /// <summary>Three colours at 0, 0.5 and 1, and an alpha rising from 0 to <paramref name="middleAlpha"/> x 2.</summary>
    private static Gradient Ramp(Color low, Color middle, Color high, float middleAlpha)
    {
        var gradient = new Gradient();
        // Both alpha keys hold middleAlpha, so from 0.5 upwards the alpha is constant. A lookup at
        // 0.5 falls exactly on a key and needs no interpolation, which lets the tests compare
        // exact colours.
        gradient.SetKeys(
            [new GradientColorKey(low, 0f), new GradientColorKey(middle, 0.5f), new GradientColorKey(high, 1f)],
            [new GradientAlphaKey(middleAlpha, 0.5f), new GradientAlphaKey(middleAlpha, 1f)]);
        return gradient;
    }
}
