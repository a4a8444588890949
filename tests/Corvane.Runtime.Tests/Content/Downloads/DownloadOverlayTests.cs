using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Runtime.Content.Downloads;

namespace Corvane.Runtime.Tests.Content.Downloads;

/// <summary>The download buffers' debug overlay, drawn with the immediate-mode GUI, seen on pixels.</summary>
public sealed class DownloadOverlayTests : IDisposable
{
    private static readonly Color32 background = (Color32)RenderScene.Background;

    public DownloadOverlayTests() => DownloadBufferMgr.OnGameStop();

    public void Dispose()
    {
        DownloadBufferMgr.IsDebug = false;
        DownloadBufferMgr.ShowDetails = false;
        DownloadBufferMgr.OnGameStop();
    }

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
        Assert.Equal(background, Top(scene, 2, 10));
        Assert.NotEqual(background, Top(scene, 6, 40));
        Assert.True(Brightest(scene, 5, 0, 60, 15) > 150, "the totals' text");

        shift = new Vector2(-230f, 0f);
        scene.Host.RunFrame();
        var face = Top(scene, 27, 2);
        Assert.True(face.R == face.G && face.G == face.B && face.R is > 40 and < 110, $"{face}");
        Assert.False(DownloadBufferMgr.ShowDetails);
        Click(scene, 50, 10);
        Assert.True(DownloadBufferMgr.ShowDetails);

        // The first record's box, at 180 GUI pixels down, with the white text of a free buffer.
        shift = new Vector2(0f, -80f);
        scene.Host.RunFrame();
        Assert.NotEqual(background, Top(scene, 6, 12));
        Assert.True(Brightest(scene, 5, 10, 60, 20) > 150, "the record's text");
    }

    /// <summary>A pixel counted from the top left, as the GUI counts.</summary>
    private static Color32 Top(RenderScene scene, int x, int y) => scene.Pixel(x, RenderScene.Height - 1 - y);

    private static int Brightest(RenderScene scene, int left, int top, int right, int bottom)
    {
        var best = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
                best = Math.Max(best, Top(scene, x, y).R);
        }

        return best;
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
