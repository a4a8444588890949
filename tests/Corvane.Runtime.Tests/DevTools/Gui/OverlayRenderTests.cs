using Corvane.Engine.Gui;
using Corvane.Runtime.DevTools.Gui;

namespace Corvane.Runtime.Tests.DevTools.Gui;

/// <summary>The developer GUI's overlay as drawn.</summary>
public sealed class OverlayRenderTests
{
    /// <summary>The overlay's "GM调试" button, 60 by 23 at (600, 30), moved into the small screen.</summary>
    private static readonly Matrix4x4 intoView = Matrix4x4.CreateTranslation(-598, -20, 0);

    private static readonly Rect gmButtonInView = new(2, 10, 60, 23);

    [GraphicsFact]
    public void The_gm_button_shows_its_whole_label()
    {
        using var scene = new RenderScene();
        var overlay = new GameRuntimeGUI();
        var drawn = LabelPixels(scene, () =>
        {
            GuiControls.Matrix = intoView;
            overlay.OnGUI();
        });

        // The same label on a button wide enough for any text, centred on the same point.
        var whole = LabelPixels(scene, () =>
        {
            GuiControls.Matrix = intoView;
            GuiControls.Button(new Rect(530, 30, 200, 23), RuntimeViewName.GM);
        });

        Assert.True(whole > 20, $"the whole label has only {whole} light pixels");
        Assert.True(drawn >= whole * 0.95f, $"the button shows {drawn} of its label's {whole} light pixels");
    }

    /// <summary>Light pixels of a label on a dark button inside the GM button's place, as one GUI handler draws them.</summary>
    private static int LabelPixels(RenderScene scene, Action onGui)
    {
        using (GuiPasses.Add(onGui))
        {
            scene.Host.RunFrame();
            scene.Host.RunFrame();
        }

        var light = 0;
        for (var y = (int)gmButtonInView.Y; y < gmButtonInView.YMax; y++)
        {
            for (var x = (int)gmButtonInView.X; x < gmButtonInView.XMax; x++)
                light += scene.PixelFromTop(x, y).R > 150 ? 1 : 0;
        }

        return light;
    }
}
