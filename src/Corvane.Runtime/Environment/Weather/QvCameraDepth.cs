using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// Makes the main camera render into colour and depth textures of its own, publishes the depth as "_QvDepthTexture"
/// (with "_DepthType" 1), and copies the colour to the screen once the camera has rendered. The fog's last composite
/// lands in its colour texture while one is enabled.
/// </summary>
/// <remarks>
/// A camera with a depth target draws into an image of its own that reaches its target only after its image effects,
/// so the copy is a buffer at the camera's last event, not a post-render hook, which would copy the frame before.
/// The textures follow the screen: when the window's size differs from theirs, they are taken again at the new size.
/// </remarks>
public sealed class QvCameraDepth : Component
{
    private static QvCameraDepth? instance;
    private static int? depthTextureKey;
    private static int? depthTypeKey;

    private RenderTexture? depthRT;
    private RenderTexture? colorRT;
    private Camera? camera;

    /// <summary>Copies the colour texture to the screen; attached to the camera while the textures are held.</summary>
    private readonly CommandBuffer present = new() { Name = "QvCameraDepth" };

    /// <summary>The enabled one, or none.</summary>
    public static QvCameraDepth? Instance => instance is { IsMissing: false } ? instance : null;

    /// <summary>The half-float format where this device draws into it, else the engine's default for HDR.</summary>
    public static RenderTextureFormat DefaultHDRRenderTextureFormat =>
        RenderTexture.SupportsFormat(RenderTextureFormat.Rgba16F)
            ? RenderTextureFormat.Rgba16F
            : RenderTextureFormat.DefaultHdr;

    /// <summary>The colour texture the camera renders into while enabled; none otherwise.</summary>
    public RenderTexture? ColorTexture => colorRT;

    public RenderTexture? DepthTexture => depthRT;

    private static int DepthTextureKey => depthTextureKey ??= Shader.PropertyToId("_QvDepthTexture");

    private static int DepthTypeKey => depthTypeKey ??= Shader.PropertyToId("_DepthType");

    protected override void OnEnable()
    {
        instance = this;
        camera = Camera.Main;
        if (camera is not null && colorRT is null)
            TakeTextures(camera);
    }

    protected override void OnDisable()
    {
        if (instance == this)
            instance = null;
        Shader.SetGlobalFloat(DepthTypeKey, 0f);
        ReleaseTextures();
        if (camera is { IsMissing: false })
            camera.TargetTexture = null;
    }

    protected override void OnUpdate()
    {
        if (camera is not { IsMissing: false } eye || colorRT is not { } color)
            return;
        if (color.Width != Screen.Width || color.Height != Screen.Height)
        {
            ReleaseTextures();
            TakeTextures(eye);
        }
    }

    private void TakeTextures(Camera eye)
    {
        var format = eye.AllowHdr ? DefaultHDRRenderTextureFormat : RenderTextureFormat.Default;
        colorRT = RenderTexture.GetTemporary(Screen.Width, Screen.Height, 0, format);
        depthRT = RenderTexture.GetTemporary(Screen.Width, Screen.Height, 24, RenderTextureFormat.Depth);
        eye.SetTargetBuffers(colorRT, depthRT);
        present.Clear();
        present.Blit(colorRT, BuiltinTarget.Screen);
        eye.AddCommandBuffer(CameraEvent.AfterEverything, present);
        Shader.SetGlobalTexture(DepthTextureKey, depthRT);
        Shader.SetGlobalFloat(DepthTypeKey, 1f);
    }

    private void ReleaseTextures()
    {
        if (camera is { IsMissing: false })
            camera.RemoveCommandBuffer(CameraEvent.AfterEverything, present);
        RenderTexture.ReleaseTemporary(colorRT);
        RenderTexture.ReleaseTemporary(depthRT);
        colorRT = null;
        depthRT = null;
    }
}
