using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>The weather effects' texture sizes, and making and releasing the textures they keep.</summary>
public static class QvFullScreenEffectUtil
{
    private const int LargestDivisor = 16;

    /// <summary>
    /// A texture of the camera's pixel size (the screen's without a camera) divided by <paramref name="scale"/>
    /// (held to 1 to 16), raised to a whole <paramref name="multiple"/> when that is above 0, then divided by
    /// <paramref name="divisor"/>; each side is at least 1.
    /// </summary>
    public static WeatherTextureDescription GetRenderTextureDescriptor(
        int scale, int multiple, int divisor, RenderTextureFormat format, int depthBits, Camera? camera)
    {
        var by = Math.Clamp(scale, 1, LargestDivisor);
        var (width, height) = camera is { IsMissing: false }
            ? (camera.PixelWidth, camera.PixelHeight)
            : (Screen.Width, Screen.Height);
        width /= by;
        height /= by;
        if (multiple > 0)
        {
            width = (width + multiple - 1) / multiple * multiple;
            height = (height + multiple - 1) / multiple * multiple;
        }
        return new WeatherTextureDescription(
            Math.Max(width / divisor, 1), Math.Max(height / divisor, 1), format, depthBits);
    }

    /// <summary>
    /// The depth-aware blur of <paramref name="source"/>, there and back through "_MainTex4" (blur passes 0 and 1),
    /// then, unless the source is the target, its composite over <paramref name="target"/> (pass 2).
    /// </summary>
    /// <remarks>
    /// The Part's road sends the composite into the colour texture of an enabled <see cref="QvCameraDepth"/>. Here a
    /// camera that renders into its own textures draws into an image of its own until its image effects have run, and
    /// only then is that image copied into the colour texture, over anything drawn there before. So the composite
    /// always goes into the camera's own target, which is the picture that reaches the colour texture.
    /// </remarks>
    public static void AttachBilateralBlur(
        CommandBuffer buffer,
        Material blurMaterial,
        RenderTargetIdentifier source,
        RenderTargetIdentifier target,
        RenderTextureFormat format,
        int downsampleScale,
        Camera camera)
    {
        var size = GetRenderTextureDescriptor(downsampleScale, 0, 1, format, 0, camera);
        buffer.GetTemporaryRT(SkywrightIds._MainTex4, size.Width, size.Height, 0, FilterMode.Bilinear, format);
        buffer.Blit(source, SkywrightIds._MainTex4, blurMaterial, 0);
        buffer.Blit(SkywrightIds._MainTex4, source, blurMaterial, 1);
        if (source != target)
            buffer.Blit(source, target, blurMaterial, 2);
        buffer.ReleaseTemporaryRT(SkywrightIds._MainTex4);
    }

    /// <summary>A texture of that description, kept out of saving and sweeping, with no mip maps made or kept.</summary>
    public static RenderTexture CreateRenderTexture(
        WeatherTextureDescription description, FilterMode filterMode, TextureWrapMode wrapMode) =>
        new(description.Width, description.Height, description.DepthBits, description.Format)
        {
            FilterMode = filterMode,
            WrapMode = wrapMode,
            UseMipMap = false,
            AutoGenerateMips = false,
            HideFlags = HideFlags.HideAndDontSave,
        };

    /// <summary>Destroys the texture at once, first taking it off the active target if it is there.</summary>
    public static void DestroyRenderTexture(ref RenderTexture? texture)
    {
        if (texture is null)
            return;
        if (RenderTexture.Active == texture)
            RenderTexture.Active = null;
        EngineObject.DestroyImmediate(texture);
        texture = null;
    }
}
