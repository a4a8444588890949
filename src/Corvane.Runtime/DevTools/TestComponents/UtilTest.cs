using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Gui;

namespace Corvane.Runtime.DevTools.TestComponents;

/// <summary>A button that captures the screen into "test.png" in the data folder.</summary>
public sealed class UtilTest : Component
{
    public const string FileName = "test.png";

    private IDisposable? guiPass;

    /// <summary>Logs the file's name and asks for the screen at scale 1 once the frame is drawn.</summary>
    public static ScreenCaptureFile Capture()
    {
        Log.Info("newPath is " + FileName);
        return ScreenCapture.CaptureScreenshot(FileName, 1);
    }

    protected override void OnEnable() => guiPass ??= GuiPasses.Add(OnGui);

    protected override void OnDisable()
    {
        guiPass?.Dispose();
        guiPass = null;
    }

    private static void OnGui()
    {
        if (GuiControls.Button(new Rect(200, 50, 100, 100), "jietu"))
            Capture();
    }
}
