using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Runtime.Content.Downloads;

namespace Corvane.Runtime.Tests.Content.Downloads;

/// <summary>The download buffers' debug overlay, drawn with the immediate-mode GUI, seen on pixels.</summary>
public sealed class DownloadOverlayTests
{
    private static readonly Color32 background = (Color32)RenderScene.Background;

    [GraphicsFact]
    public void The_overlay_shows_its_totals_box_and_a_button_that_opens_a_box_per_buffer()
    {
        using var scene = new RenderScene();
        DownloadBufferMgr.CreateBuffer(1024);
        DownloadBufferMgr.CreateBuffer(4096);
        DownloadBufferMgr.IsDebug = true;
        scene.Host.Advance(1.1f);
        DownloadBufferMgr.Update();
        Assert.Equal(2, DownloadBufferMgr.DebugLogs.Count);

        // The screen is small: the overlay is drawn at half size, moved to show each part in turn.
        var shift = Vector2.Zero;
        using var pass = GuiPasses.Add(() =>
        {
            GuiControls.Matrix = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(shift.X, shift.Y, 0f);
            DownloadBufferMgr.OnGui();
        });

        scene.Host.RunFrame();
        Assert.Equal(background, scene.PixelFromTop(2, 10));
        Assert.NotEqual(background, scene.PixelFromTop(6, 40));
        Assert.True(scene.BrightestFromTop(5, 0, 60, 15) > 150, "the totals' text");

        shift = new Vector2(-230f, 0f);
        scene.Host.RunFrame();
        var face = scene.PixelFromTop(27, 2);
        Assert.True(face.R == face.G && face.G == face.B && face.R is > 40 and < 110, $"{face}");
        Assert.False(DownloadBufferMgr.ShowDetails);
        Click(scene, 50, 10);
        Assert.True(DownloadBufferMgr.ShowDetails);

        // The first record's box, at 180 GUI pixels down, with the white text of a free buffer.
        shift = new Vector2(0f, -80f);
        scene.Host.RunFrame();
        Assert.NotEqual(background, scene.PixelFromTop(6, 12));
        Assert.True(scene.BrightestFromTop(5, 10, 60, 20) > 150, "the record's text");
    }

    /// <summary>Presses and releases in two frames, fed where a window's events arrive.</summary>
    private static void Click(RenderScene scene, float x, float y)
    {
        var at = new Vector2(x, RenderScene.Height - y);
        foreach (var down in new[] { true, false })
        {
            using var feed = scene.Host.AddSystem(FramePhase.Input, () =>
            {
                scene.Host.Input.OnMouseMove(at);
                scene.Host.Input.OnMouseButton(MouseButton.Left, down);
            }, int.MinValue);
            scene.Host.RunFrame();
        }
    }
}
