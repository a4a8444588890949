namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// The points in a camera's render where its command buffers run, in the order they come. The numbers are fixed:
/// content and scripts store them.
/// </summary>
[Script]
public enum CameraEvent
{
    /// <summary>Before the camera's depth is copied into its depth texture, when its mode asks for one.</summary>
    BeforeDepthTexture = 0,
    AfterDepthTexture = 1,
    BeforeForwardOpaque = 10,
    AfterForwardOpaque = 11,

    /// <summary>After the opaque queues: the image so far holds only opaque things.</summary>
    BeforeImageEffectsOpaque = 12,
    AfterImageEffectsOpaque = 13,
    BeforeSkybox = 14,
    AfterSkybox = 15,
    BeforeForwardAlpha = 16,
    AfterForwardAlpha = 17,

    /// <summary>After the post-render hooks, before the image-effect hooks.</summary>
    BeforeImageEffects = 18,
    AfterImageEffects = 19,

    /// <summary>Last, once the image is in the camera's own target.</summary>
    AfterEverything = 20,
}

/// <summary>Which textures a camera makes besides its image, as flags.</summary>
[Flags]
[Script]
public enum DepthTextureMode
{
    None = 0,

    /// <summary>"_CameraDepthTexture": the scene's depth after the opaque queues.</summary>
    Depth = 1,

    /// <summary>"_CameraDepthNormalsTexture": view-space normals and depth of the opaque queue, packed in RGBA8.</summary>
    DepthNormals = 2,

    /// <summary>Kept as asked, for effects that read the mode back; this renderer makes no texture for it.</summary>
    MotionVectors = 4,
}
