/*
 * Draws the log tab in a graphics scene and counts coloured pixels to check a row's colour. The
 * message is logged after Init, when the console already listens. A GUI pass then draws the tab,
 * shifted so that the row's left end falls inside the small screen, and after two frames the whole
 * picture is tallied.
 */
using Corvane.Engine.Gui;
using Corvane.Runtime.DevTools.Gui.Debugging;

namespace Corvane.Runtime.Tests.DevTools.Gui;

/// <summary>The log tab's rows as drawn: each in the colour of its kind.</summary>
public sealed class ConsoleRenderTests
{
    [GraphicsTheory]
    [InlineData(LogKind.Error, true)]
    [InlineData(LogKind.Exception, true)]
    [InlineData(LogKind.Message, false)]
    public void An_error_row_is_drawn_red(LogKind kind, bool red)
    {
        using var capture = new LogCapture();
        using var scene = new RenderScene();
        var console = new ConsoleRuntimeWindow();
        console.Init();
        Log.Write(kind, "WWWWWWWWWWWWWWWW");
        using var pass = GuiPasses.Add(() =>
        {
            // The small screen shows the left end of the first row, below the buttons.
            GuiControls.Matrix = Matrix4x4.CreateTranslation(-30, -30, 0);
            GuiLayout.BeginArea(new Rect(0, 0, 1280, 720));
            console.OnDraw();
            GuiLayout.EndArea();
        });

        scene.Host.RunFrame();
        scene.Host.RunFrame();
        console.Destroy();

        var reds = 0;
        var whites = 0;
        for (var y = 0; y < RenderScene.Height; y++)
        {
            for (var x = 0; x < RenderScene.Width; x++)
            {
                var p = scene.PixelFromTop(x, y);
                // Pure red (255, 0, 0) counts as red and (255, 255, 255) as white; a darker blend
                // such as (120, 0, 0) counts as neither.
                reds += p.R > 160 && p.G < 60 && p.B < 60 ? 1 : 0;
                whites += p.R > 160 && p.G > 160 && p.B > 160 ? 1 : 0;
            }
        }

        Assert.True(red ? reds > 5 && whites == 0 : reds == 0 && whites > 5, $"{reds} red, {whites} white pixels");
    }
}
