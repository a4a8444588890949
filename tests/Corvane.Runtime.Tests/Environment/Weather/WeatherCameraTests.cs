/*
 * Drives the weather hub and the camera depth component through rendered frames and checks the
 * camera's buffers, textures and shader globals afterwards. The constructor tags the scene's
 * camera as the main one, puts a red quad in the centre of its view and creates the hub, which
 * then works on that camera without being handed it. The tests set up actions, buffers or
 * components first and run frames after, since the effects show up once a frame has run.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Environment.Weather;

namespace Corvane.Runtime.Tests.Environment.Weather;

/// <summary>The hub and the camera-depth component on a rendered main camera, a red quad before it.</summary>
public sealed class WeatherCameraTests : IDisposable
{
    private readonly RenderScene scene = new();
    private readonly QvCommandBufferManager hub;

    public WeatherCameraTests()
    {
        RenderSettings.AmbientLight = Color.White;
        scene.Camera.SceneObject.Tag = Camera.MainCameraTag;
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        hub = new SceneObject("Weather").Add<QvCommandBufferManager>();
    }

    public void Dispose() => scene.Dispose();

    [GraphicsFact]
    public void Each_render_publishes_the_cameras_inverses_and_runs_the_registered_actions_around_it()
    {
        var owner = new SceneObject("Effect").Add<QvWeather>();
        var seen = new List<string>();
        hub.RegisterPreCull(c => seen.Add("cull " + c.Name), owner);
        // BaseCamera is the rendering camera while this action runs and null again once the frame
        // is over.
        hub.RegisterPreRender(c => seen.Add("render " + (QvCommandBufferManager.BaseCamera == c)), owner, false);
        scene.Camera.Transform.Position = new Vector3(1, 2, 3);

        scene.Host.RunFrame();
        scene.Host.RunFrame();

        // Both actions stay registered after the first frame, and culling comes before rendering
        // in each.
        Assert.Equal(["cull Main Camera", "render True", "cull Main Camera", "render True"], seen);
        Assert.Null(QvCommandBufferManager.BaseCamera);
        // No step in this test adds the component; it arrives on the camera through the hub's
        // work.
        Assert.NotNull(scene.Camera.Get<QvWeatherCamera>());
    }

    [GraphicsFact]
    public void Buffers_left_empty_are_taken_off_the_camera_once_a_second_and_filled_ones_stay()
    {
        var empty = new CommandBuffer { Name = "empty" };
        var filled = new CommandBuffer { Name = "filled" };
        // One recorded command is enough for the buffer to count as filled.
        filled.SetGlobalFloat("_Anything", 1f);
        scene.Camera.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, empty);
        scene.Camera.AddCommandBuffer(CameraEvent.AfterEverything, filled);

        // After 10 frames the sweep has not yet taken the buffer, and by 55 frames it has.
        scene.Host.RunFrames(10);
        Assert.Single(scene.Camera.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));

        scene.Host.RunFrames(45);
        Assert.Empty(scene.Camera.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
        Assert.Single(scene.Camera.GetCommandBuffers(CameraEvent.AfterEverything));
    }

    [GraphicsFact]
    public void The_camera_depth_renders_into_its_own_textures_and_copies_the_picture_to_the_screen()
    {
        var depth = scene.Camera.SceneObject.Add<QvCameraDepth>();

        scene.Host.RunFrame();

        Assert.Same(depth, QvCameraDepth.Instance);
        Assert.Same(depth.ColorTexture, scene.Camera.TargetTexture);
        Assert.Same(depth.DepthTexture, Shader.GetGlobalTexture("_QvDepthTexture"));
        Assert.Equal(1f, Shader.GetGlobalFloat("_DepthType"));
        Assert.Equal((RenderScene.Width, RenderScene.Height), (depth.ColorTexture!.Width, depth.ColorTexture.Height));
        // The camera now draws into the texture, so red in the centre shows that the picture was
        // copied on to the screen.
        Assert.Equal(new Color32(255, 0, 0, 255), scene.Center);
        Assert.True(RenderScene.Near(new Color32(0, 0, 51, 255), scene.Pixel(1, 1)), $"{scene.Pixel(1, 1)}");

        // Disabling must undo the takeover, so that the camera draws without the texture again and
        // the picture still arrives.
        depth.Enabled = false;
        scene.Host.RunFrame();

        Assert.Null(QvCameraDepth.Instance);
        Assert.Null(scene.Camera.TargetTexture);
        Assert.Equal(0f, Shader.GetGlobalFloat("_DepthType"));
        Assert.Equal(new Color32(255, 0, 0, 255), scene.Center);
    }
}
