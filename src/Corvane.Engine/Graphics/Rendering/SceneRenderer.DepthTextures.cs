using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>The depth and depth-normals textures that a camera makes for the shaders that read them.</summary>
public sealed partial class SceneRenderer
{
    private static readonly int cameraDepthTexture = ShaderProperty.ToId("_CameraDepthTexture");
    private static readonly int cameraDepthNormalsTexture = ShaderProperty.ToId("_CameraDepthNormalsTexture");
    private static readonly int depthNormalsParams = ShaderProperty.ToId("corvane_DepthNormalsParams");
    private Shader? depthNormalsShader;

    /// <summary>
    /// With the depth-texture mode asking for it, copies the scene's depth after the opaque queue into
    /// "_CameraDepthTexture", with the depth-texture events around it.
    /// </summary>
    [PerFrame]
    private void MakeDepthTexture(CameraFrame frame)
    {
        var asked = (frame.Camera.DepthTextureMode & DepthTextureMode.Depth) != 0 || frame.SoftParticleDepth;
        if (!asked || frame.OffScreen is not { } image)
            return;
        RunBuffers(frame, CameraEvent.BeforeDepthTexture);
        var depth = frame.DepthTexture ??= TemporaryPool.Take(image.Width, image.Height, 24, RenderTextureFormat.Depth);
        CopyDepth(frame, image, depth);
        Shader.SetGlobalTexture(cameraDepthTexture, depth);
        CheckErrors("while copying the depth texture");
        RunBuffers(frame, CameraEvent.AfterDepthTexture);
    }

    /// <summary>
    /// Copies the scene's depth, resolved from the multi-sampled image first, from <paramref name="from"/> into
    /// <paramref name="to"/>, scaled to its size, and binds the camera's image again.
    /// </summary>
    [PerFrame]
    private void CopyDepth(CameraFrame frame, RenderTexture from, RenderTexture to)
    {
        ResolveMultisampledDepth(frame);
        var read = from.Framebuffer(device);
        var draw = to.Framebuffer(device);
        device.CopyTarget(read, new RectInt(0, 0, from.Width, from.Height), draw,
            new RectInt(0, 0, to.Width, to.Height), depth: true);
        BindColor(frame);
    }

    /// <summary>Copies the scene's depth after the opaque queue into the camera's depth target, when it has one.</summary>
    [PerFrame]
    private void CopyTargetDepth(CameraFrame frame)
    {
        if (frame.Camera.TargetDepth is not { } depth || frame.OffScreen is not { } image)
            return;
        CopyDepth(frame, image, depth);
        CheckErrors("while copying the camera's depth target");
    }

    /// <summary>
    /// With the depth-texture mode asking for it, draws the opaque queue again into "_CameraDepthNormalsTexture":
    /// each surface's view-space normal and its depth as a fraction of the far plane (docs/shaders.md says how they
    /// are packed). Cleared to the far plane facing the eye, so that the sky reads as far away.
    /// </summary>
    [PerFrame]
    private void MakeDepthNormalsTexture(CameraFrame frame)
    {
        if ((frame.Camera.DepthTextureMode & DepthTextureMode.DepthNormals) == 0 || frame.OffScreen is not { } image)
            return;
        depthNormalsShader ??= Shader.Find("Hidden/Corvane/DepthNormals");
        if (depthNormalsShader is null)
            return;
        var camera = frame.Camera;
        var texture = frame.DepthNormalsTexture ??= TemporaryPool.Take(image.Width, image.Height, 24,
            RenderTextureFormat.Rgba8);
        texture.FilterMode = FilterMode.Point;
        painter.BindTarget(texture, frame.Area);
        device.ClearBound(0.5f, 0.5f, 1f, 1f, color: true, depth: true);
        var far = Math.Max(camera.FarClipPlane, 1e-5f);
        Shader.SetGlobalVector(depthNormalsParams, new Vector4(camera.NearClipPlane, far, 1f / far, 0f));
        var opaque = frame.Opaque;
        for (var i = 0; i < opaque.Count; i++)
        {
            var item = opaque[i];
            if (item.Renderer is not { IsMissing: false } renderer || item.Material.IsDestroyed
                || !renderer.BindMesh(device))
                continue;
            painter.Draw(renderer.DrawnMesh, item.SubMesh, renderer.Transform.LocalToWorld, item.Material,
                Painter.AllPasses, renderer.Block?.Sheet, depthNormalsShader);
        }

        BindColor(frame);
        Shader.SetGlobalTexture(cameraDepthNormalsTexture, texture);
        CheckErrors("while drawing the depth-normals texture");
    }
}
