using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>Pictures of the screen as the frame shows it, upright, for photos and bug reports.</summary>
[Script]
public static class ScreenCapture
{
    /// <summary>
    /// The frame just drawn in a new texture, which the caller owns. Call it once the frame is drawn: from an
    /// end-of-frame routine. A <paramref name="superSize"/> above 1 renders the cameras again at that many times the
    /// screen's size (at most 8). Null where nothing draws.
    /// </summary>
    [Script]
    public static Texture2D? CaptureScreenshotAsTexture(int superSize = 1) =>
        SceneRenderer.Current?.Capture(superSize);

    /// <summary>
    /// Saves the frame just drawn as an upright PNG file, as <see cref="CaptureScreenshotAsTexture"/> takes it. A
    /// relative path is within the persistent data folder. False where nothing draws.
    /// </summary>
    [Script]
    public static bool CaptureScreenshot(string path, int superSize = 1)
    {
        if (!Path.IsPathRooted(path) && Application.PersistentDataPath.Length > 0)
            path = Path.Combine(Application.PersistentDataPath, path);
        if (CaptureScreenshotAsTexture(superSize) is not { } capture)
            return false;
        try
        {
            var pixels = capture.GetRawData();
            Device.PngWriter.WriteBottomUp(path, pixels, capture.Width, capture.Height, opaque: true);
            return true;
        }
        finally
        {
            EngineObject.DestroyImmediate(capture);
        }
    }
}
