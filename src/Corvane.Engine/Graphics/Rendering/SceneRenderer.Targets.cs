using Corvane.Engine.Graphics.Textures;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>What a camera draws into: its target or an off-screen image, cleared, and given back after.</summary>
public sealed partial class SceneRenderer
{
    /// <summary>
    /// Binds what the camera draws into and clears it. A camera whose command buffers or image effects must read its
    /// image, or that renders brighter than white or makes a depth texture, draws into a pooled texture of its size,
    /// which its image effects bring into its target at the end. A target without depth borrows a pooled buffer.
    /// </summary>
    [PerFrame]
    private void BeginTargets(CameraFrame frame)
    {
        var camera = frame.Camera;
        var hdr = camera.AllowHdr && RenderTexture.SupportsFormat(RenderTextureFormat.Rgba16F);
        frame.SoftParticleDepth = frame.Replacement is null && QualitySettings.SoftParticles
                                  && FadesSoftly(frame.Transparent);
        if (HasImageEffects(camera) || camera.CommandBufferCount > 0 || hdr || camera.TargetDepth is not null
            || (camera.DepthTextureMode & (DepthTextureMode.Depth | DepthTextureMode.DepthNormals)) != 0
            || frame.SoftParticleDepth)
        {
            var format = hdr ? RenderTextureFormat.Rgba16F : RenderTextureFormat.Rgba8;
            frame.OffScreen = TemporaryPool.Take((int)frame.Pixels.Width, (int)frame.Pixels.Height, 24, format);
        }

        BeginMultisampling(frame);
        if (frame.Color is { DepthBits: 0 } target && frame.LentDepth is null)
        {
            // Without it, depth could not sort the target's pixels. It goes to the target itself, which must be bound
            // for that: a multi-sampled buffer that stands in for it has a depth buffer of its own, of its samples,
            // and resolves its depth into this one.
            painter.BindArea(target, frame.Area);
            device.LendDepth(target.Width, target.Height, attach: true);
            frame.LentDepth = target;
        }

        BindColor(frame);
        Clear(frame);
    }

    [PerFrame]
    private static bool FadesSoftly(List<DrawItem> transparent)
    {
        for (var i = 0; i < transparent.Count; i++)
        {
            if (transparent[i].Shader.FadesSoftly)
                return true;
        }

        return false;
    }

    /// <summary>Clears only the camera's area, which may be part of its target.</summary>
    [PerFrame]
    private void Clear(CameraFrame frame)
    {
        var camera = frame.Camera;
        var color = camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;
        var depth = camera.ClearFlags != CameraClearFlags.Nothing;

        // An off-screen image starts as what the target holds, so that a camera that keeps its colour draws over it.
        if (!color && frame.OffScreen is { } image)
            CopyArea(frame.Target, frame.Pixels, image);
        if (!color && !depth)
            return;

        var area = frame.Area;
        device.SetScissor(new RectInt((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height));
        var background = camera.BackgroundColor;
        device.ClearBound(background.R, background.G, background.B, background.A, color, depth);
        device.ClearScissor();
    }

    /// <summary>Copies an area of a target (null, the screen) over all of an image of that size.</summary>
    [PerFrame]
    private void CopyArea(RenderTexture? source, Rect area, RenderTexture image)
    {
        source ??= painter.ScreenOverride;

        // Both are made before either is bound, since making one binds it.
        var read = source is null ? default : source.Framebuffer(device);
        var draw = image.Framebuffer(device);
        device.CopyTarget(read, AreaOf(area), draw, new RectInt(0, 0, image.Width, image.Height), depth: false);
        painter.BindTarget(image, area);
    }

    /// <summary>An area of a target in whole pixels, as copies between targets take it.</summary>
    [PerFrame]
    private static RectInt AreaOf(Rect area) =>
        new((int)area.X, (int)area.Y, (int)area.XMax - (int)area.X, (int)area.YMax - (int)area.Y);

    /// <summary>
    /// Binds what the camera draws into now, over the camera's area of it: its multi-sampled target until that is
    /// resolved.
    /// </summary>
    [PerFrame]
    private void BindColor(CameraFrame frame)
    {
        painter.BindArea(frame.Color, frame.Area);
        if (frame.Multisampled is { } samples)
            device.BindTarget(samples.Handle);
    }

    /// <summary>Gives back what the render borrowed: its depth buffer, temporaries and off-screen images.</summary>
    [PerFrame]
    private void EndTargets(CameraFrame frame)
    {
        EndMultisampling(frame);
        if (frame.LentDepth is { IsDestroyed: false } lent)
        {
            lent.BindTarget(device);
            device.LendDepth(lent.Width, lent.Height, attach: false);
        }

        frame.Temporaries.ReleaseAll();
        EndShadows(frame);
        TemporaryPool.Give(frame.OffScreen);
        GiveGlobalTexture(cameraDepthTexture, frame.DepthTexture);
        GiveGlobalTexture(cameraDepthNormalsTexture, frame.DepthNormalsTexture);
    }

    /// <summary>Gives a pooled texture back, first unsetting the global that still names it.</summary>
    [PerFrame]
    private static void GiveGlobalTexture(int property, RenderTexture? texture)
    {
        if (texture is null)
            return;
        if (Shader.Globals.GetTexture(property) == texture)
            Shader.SetGlobalTexture(property, null);
        TemporaryPool.Give(texture);
    }
}
