/*
 * Runs the weather components together on a rendered camera and checks that the sun's disc reaches
 * the picture through the clouds' command buffer. The constructor tags the camera, builds the
 * weather root with its components and adds a sun through the Sun helper. A test then runs frames
 * on the host, so the components do their own work for the camera, and looks at pixels, the
 * camera's buffers or logged warnings. The second and third tests first take parts away with
 * DestroyImmediate to reach the failing paths.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Environment.Weather;

namespace Corvane.Runtime.Tests.Environment.Weather;

/// <summary>
/// The clouds' sun pass on a rendered main camera at the origin looking down +z, under the atmosphere sky, with the
/// sun behind the view's centre, placed there by the sky sphere.
/// </summary>
public sealed class SunPassTests : IDisposable
{
    private readonly RenderScene scene = new();
    private readonly SceneObject root;
    private readonly QvCelestialObject sun;
    private readonly QvFullScreenClouds clouds;

    public SunPassTests()
    {
        var camera = scene.Camera;
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.FarClipPlane = 1000f;
        RenderSettings.Skybox = new Material(Shader.Find("Corvane/Skybox/Atmosphere")!);

        root = new SceneObject("Weather");
        root.Add<QvWeather>();
        root.Add<QvCommandBufferManager>();
        root.Add<QvLightManager>();
        var sky = DataAsset.Create<QvSkyProfile>();
        sky.AtmosphereProfile = DataAsset.Create<QvAtmosphereProfile>();
        root.Add<QvSkySphere>().SkyProfile = sky;
        clouds = root.Add<QvFullScreenClouds>();
        clouds.CloudProfile = DataAsset.Create<QvCloudProfile>();

        sun = Sun(withMesh: true);
    }

    public void Dispose() => scene.Dispose();

    [GraphicsFact]
    public void The_disc_shows_with_the_suns_renderer_off_from_one_buffer_per_camera()
    {
        scene.Host.RunFrames(3);
        var disc = scene.Center;
        var beside = scene.Pixel(2, RenderScene.Height / 2);

        // With the renderer off, the disc in the picture can't come from ordinary mesh drawing and
        // has to come from the buffer.
        Assert.False(sun.Renderer!.Enabled);
        // The disc is near white; the low sky around it is orange.
        Assert.True(disc.R > 230 && disc.G > 200 && disc.B > 200, $"disc {disc}");
        Assert.True(beside.R + beside.G + beside.B < disc.R + disc.G + disc.B - 150, $"sky {beside}");
        var buffers = scene.Camera.GetCommandBuffers(CameraEvent.BeforeImageEffectsOpaque);
        Assert.Equal(QvFullScreenClouds.CommandBufferName, Assert.Single(buffers).Name);
        // More frames must keep the same buffer object, neither adding a second nor swapping in a
        // new one.
        scene.Host.RunFrames(2);
        Assert.Same(buffers[0], Assert.Single(scene.Camera.GetCommandBuffers(CameraEvent.BeforeImageEffectsOpaque)));

        clouds.Enabled = false;
        Assert.Empty(scene.Camera.GetCommandBuffers(CameraEvent.BeforeImageEffectsOpaque));
    }

    [GraphicsFact]
    public void A_sun_without_a_mesh_shows_no_disc_and_says_so_while_its_buffer_stays()
    {
        using var log = new LogCapture();
        // The constructor's sun has to go at once, or its disc would still fill the centre.
        EngineObject.DestroyImmediate(sun.SceneObject);
        var bare = Sun(withMesh: false);

        scene.Host.RunFrames(3);

        var centre = scene.Center;
        // Blue tells the two apart: the disc reaches above 200 in it, and the orange low sky stays
        // below.
        Assert.True(centre.B < 200, $"a disc showed: {centre}");
        Assert.False(bare.Renderer!.Enabled);
        Assert.Contains(log.OfKind(LogKind.Warning), e => e.Text == "RenderCelestialObject fail");
        Assert.Single(scene.Camera.GetCommandBuffers(CameraEvent.BeforeImageEffectsOpaque));
    }

    [GraphicsFact]
    public void Clouds_enabled_after_a_failed_lookup_are_found_and_without_a_root_no_buffer_is_made()
    {
        using var log = new LogCapture();
        EngineObject.DestroyImmediate(clouds);
        Assert.Null(QvFullScreenClouds.Instance);

        var later = new SceneObject("Later clouds");
        later.SetActive(false);
        var again = later.Add<QvFullScreenClouds>();
        again.Enabled = false;
        later.SetActive(true);
        // With the object active but the component disabled, Instance is still null; it finds the
        // component once Enabled is set, so an earlier null is not kept.
        Assert.Null(QvFullScreenClouds.Instance);
        again.Enabled = true;
        Assert.Same(again, QvFullScreenClouds.Instance);

        EngineObject.DestroyImmediate(root.Get<QvWeather>());
        scene.Host.RunFrames(2);
        Assert.Contains(log.OfKind(LogKind.Warning),
            e => e.Text == "Cannot create command buffer, WeatherScript.Instance is null");
        // The new clouds never got a profile, and the frames that ran must report that just once.
        Assert.Single(log.OfKind(LogKind.Warning), e => e.Text.Contains("no cloud profile", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a directional sun, with or without a mesh. The object stays inactive until the last
    /// step, so its components become active with the light, mesh, material and sun settings
    /// already in place.
    /// </summary>
    private QvCelestialObject Sun(bool withMesh)
    {
        var obj = new SceneObject("Sun");
        obj.SetActive(false);
        // Facing -z towards the camera puts the sun on the +z side, because the sky sphere sets it
        // against its own forward direction.
        obj.Transform.Rotation = Quaternion.LookRotation(new Vector3(0f, 0f, -1f));
        var light = obj.Add<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.95f, 0.85f);
        if (withMesh)
            obj.Add<MeshFilter>().SharedMesh = PrimitiveMeshes.Sphere();
        obj.Add<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Corvane/Weather/Sun")!);
        var celestial = obj.Add<QvCelestialObject>();
        celestial.IsSun = true;
        celestial.Scale = 0.1f;
        obj.SetActive(true);
        return celestial;
    }
}
