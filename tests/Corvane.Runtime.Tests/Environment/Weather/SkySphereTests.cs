/*
 * Checks how the sky sphere places the suns and publishes the mie constants: the tests call the
 * hub's CameraPreCull by hand, then read the sun's transform and the shader global. The
 * constructor attaches a profile with an atmosphere, and a test changes the sun, camera or profile
 * before that call. A perspective sun goes to the camera's position minus the sun's forward
 * direction times 0.288 of the far plane distance.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Environment.Weather;

namespace Corvane.Runtime.Tests.Environment.Weather;

public sealed class SkySphereTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly WeatherRig rig = new();
    private readonly QvSkyProfile sky = DataAsset.Create<QvSkyProfile>();

    public SkySphereTests()
    {
        rig.Cycle.Auto = false;
        sky.AtmosphereProfile = DataAsset.Create<QvAtmosphereProfile>();
        rig.Root.Add<QvSkySphere>().SkyProfile = sky;
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Before_the_cull_an_overhead_sun_goes_just_inside_the_far_plane_and_the_mie_constants_are_published()
    {
        rig.Sun.Transform.Rotation = Quaternion.LookRotation(Vector3.Down);

        rig.Hub.CameraPreCull(rig.Camera);

        Assert.True(Vector3.Distance(new Vector3(0, 288, 0), rig.Sun.Transform.Position) < 1e-3f);
        Assert.Equal(new Vector3(360f), rig.Sun.Transform.LocalScale);
        var mie = Shader.GetGlobalVector("_SkywrightSkyMie");
        Assert.True(Vector4.Distance(new Vector4(0.3873f, 1.3844f, 1.38f, 0f), mie) < 1e-4f, $"{mie}");
    }

    [Fact]
    public void Each_camera_puts_the_suns_at_its_own_distance_and_orthographic_orbits_stay()
    {
        var flat = rig.AddSun("Flat moon", 0f, WeatherOrbitType.OrthographicXY);
        flat.Transform.Position = new Vector3(1, 2, 3);
        rig.Sun.Transform.Rotation = Quaternion.LookRotation(Vector3.Forward);
        rig.Camera.Transform.Position = new Vector3(5, 0, 0);
        rig.Camera.FarClipPlane = 100f;

        rig.Hub.CameraPreCull(rig.Camera);

        // The far plane of 100 gives a distance of 100 * 0.288 = 28.8, taken against the sun's
        // forward direction from the camera at x = 5.
        Assert.True(Vector3.Distance(new Vector3(5, 0, -28.8f), rig.Sun.Transform.Position) < 1e-3f);
        Assert.Equal(new Vector3(1, 2, 3), flat.Transform.Position);
        Assert.Equal(Vector3.One, flat.Transform.LocalScale);
    }

    [Fact]
    public void Without_a_perspective_sun_the_mie_constants_are_left_alone()
    {
        rig.Sun.OrbitType = WeatherOrbitType.OrthographicXZ;
        // These values differ from the ones the sphere publishes, so an overwrite shows up in the
        // comparison.
        Shader.SetGlobalVector("_SkywrightSkyMie", new Vector4(9, 9, 9, 9));

        rig.Hub.CameraPreCull(rig.Camera);

        Assert.Equal(new Vector4(9, 9, 9, 9), Shader.GetGlobalVector("_SkywrightSkyMie"));
    }

    [Fact]
    public void A_sky_without_an_atmosphere_warns_once_and_still_places_the_suns()
    {
        using var log = new LogCapture();
        sky.AtmosphereProfile = null;
        rig.Sun.Transform.Rotation = Quaternion.LookRotation(Vector3.Down);

        // Three rounds of cull and render would log three warnings if the missing atmosphere were
        // reported each time.
        for (var i = 0; i < 3; i++)
        {
            rig.Hub.CameraPreCull(rig.Camera);
            rig.Hub.CameraPostRender(rig.Camera);
        }

        Assert.True(Vector3.Distance(new Vector3(0, 288, 0), rig.Sun.Transform.Position) < 1e-3f);
        Assert.Single(log.OfKind(LogKind.Warning), e => e.Text.Contains("AtmosphereProfile", StringComparison.Ordinal));
    }
}
