/*
 * Renders real frames to check that a depth request changes the camera's depth texture mode and
 * that the texture is really there for image effects. DepthReader sits on the same camera and
 * notes what it finds at each render, so a frame must run after each open or close before anything
 * is read.
 */
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.World.Cameras;

namespace Corvane.Runtime.Tests.World.Cameras;

public sealed class DepthCameraTests
{
    [GraphicsFact]
    public void A_depth_camera_draws_the_depth_texture_only_while_a_request_is_open()
    {
        using var scene = new RenderScene();
        var manager = CameraDepthMgr.Instance;
        var depth = scene.Camera.SceneObject.Add<DepthCamera>();
        var reader = scene.Camera.SceneObject.Add<DepthReader>();
        var modes = new List<DepthTextureMode> { scene.Camera.DepthTextureMode };

        manager.OpenCameraDepth();
        scene.Host.RunFrame();
        modes.Add(scene.Camera.DepthTextureMode);
        // Copied now, because the frame after the close overwrites Seen.
        var seenWhileOpen = reader.Seen;
        manager.CloseCameraDepth();
        scene.Host.RunFrame();
        modes.Add(scene.Camera.DepthTextureMode);

        Assert.Equal([DepthTextureMode.None, DepthTextureMode.Depth, DepthTextureMode.None], modes);
        Assert.True(seenWhileOpen);
        Assert.False(reader.Seen);
        // Closing the request switches off the depth texture and leaves the component itself
        // enabled.
        Assert.True(depth.IsActiveAndEnabled);
    }

    /// <summary>Notes, after each render, whether the camera's depth texture was there for its image effects.</summary>
    private sealed class DepthReader : Component
    {
        public bool Seen { get; private set; }

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Seen = Shader.GetGlobalTexture("_CameraDepthTexture") is not null;
            // The image is passed on unchanged, since an image effect has to fill its destination.
            Drawing.Blit(source, destination);
        }
    }
}
