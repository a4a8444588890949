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
    /// <paramref name="divisor"/>.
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
        return new WeatherTextureDescription(width / divisor, height / divisor, format, depthBits);
    }

    /// <summary>A texture of that description, kept out of saving and sweeping, with no mip maps.</summary>
    public static RenderTexture CreateRenderTexture(
        WeatherTextureDescription description, FilterMode filterMode, TextureWrapMode wrapMode) =>
        new(description.Width, description.Height, description.DepthBits, description.Format)
        {
            FilterMode = filterMode,
            WrapMode = wrapMode,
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
