using System.Collections;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.Web;
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.UI.Extensions;

/// <summary>Picture loading for scripts, as members of the raw image.</summary>
[Script("Corvane")]
public static class RawImageExtensions
{
    private static readonly Logger logger = LogSystem.GetLogger(nameof(RawImageExtensions));

    /// <summary>Loads nothing: raw images from bundles come through their variable bind.</summary>
    [Script]
    public static void LoadSprite(this RawImage image, string bundle, string asset, Action? complete) =>
        Log.Error($"Please do not use Rawimage:LoadSprite again, you can use UIVariableBindRawImage. {asset}");

    /// <summary>
    /// Downloads a picture and shows it, destroying the texture shown before. A path that is no web or file address
    /// is taken as a file. A failure is logged and leaves the image as it was; a destroyed image is left alone.
    /// </summary>
    [Script]
    public static void LoadSprite(this RawImage image, string imagePath, Action? complete) =>
        Scheduler.RunCoroutine(LoadSpriteImpl(image, imagePath, complete));

    /// <summary>The address of a path: web and file addresses stand as they are, anything else is a file.</summary>
    internal static string AddressOf(string imagePath) =>
        imagePath.StartsWith("file://", StringComparison.Ordinal)
        || imagePath.StartsWith("http://", StringComparison.Ordinal)
        || imagePath.StartsWith("https://", StringComparison.Ordinal)
            ? imagePath
            : "file://" + imagePath;

    private static IEnumerator LoadSpriteImpl(RawImage image, string imagePath, Action? complete)
    {
        var request = WebRequest.Get(AddressOf(imagePath));
        yield return request.SendWebRequest();
        if (image.IsMissing)
            yield break;
        if (request.Error is { } error)
        {
            logger.LogError("LoadSprite {0} for RawIamge failed: {1}", imagePath, error);
            yield break;
        }

        if (Decode(request.Data) is not { } texture)
        {
            logger.LogError("LoadSprite {0} for RawIamge is not a image.", imagePath);
            yield break;
        }

        if (image.Texture is { } shown)
            EngineObject.Destroy(shown);
        image.Texture = texture;
        request.Dispose();
        complete?.Invoke();
    }

    private static Texture2D? Decode(byte[]? bytes)
    {
        if (bytes is null)
            return null;
        var texture = new Texture2D(2, 2);
        if (texture.LoadImage(bytes))
            return texture;
        EngineObject.DestroyImmediate(texture);
        return null;
    }
}
