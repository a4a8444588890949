/*
 * Drives the frame-rate overlay through whole runs of frames and reads the text it writes. Overlay
 * builds the text and the component once a TestEngine with the fixed step exists. The switch that
 * shows the overlay is static, so tests that set it clear it in a finally block.
 */
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.DevTools.Gui;
using Corvane.Runtime.Render.Quality;

namespace Corvane.Runtime.Tests.Render;

/// <summary>
/// The frame-rate overlay of a release build, switched by the scripts, at 64 frames a second of real time: a step
/// that sums exactly.
/// </summary>
public sealed class ShowFPSTests
{
    /// <summary>
    /// A power of two is exact in a float, so 64 steps make exactly one second with no rounding.
    /// </summary>
    private const float Step = 1f / 64;

    private static (ShowFPS Overlay, Text Text) Overlay()
    {
        var holder = new SceneObject("FPS");
        var text = holder.Add<Text>();
        var overlay = holder.Add<ShowFPS>();
        overlay.text = text;
        // A mark that tells a text not yet written from one that was written empty.
        text.Content = "stale";
        return (overlay, text);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("True", false)]
    [InlineData("yes", false)]
    [InlineData("true", true)]
    public void Only_the_exact_switch_true_shows_the_overlay_in_a_release_build(string? on, bool shown)
    {
        using var engine = new TestEngine(Step);
        var (_, text) = Overlay();
        try
        {
            ShowFPS.SetSwich(on);
            // 80 frames are 1.25 seconds, enough to pass the first update.
            engine.Frames(80);

            Assert.Equal(shown, text.Content.StartsWith("fps:64 AllReserved:", StringComparison.Ordinal));
            Assert.Equal(shown, text.Content.EndsWith(" lua:0 dc:无法获取", StringComparison.Ordinal));
            // A hidden overlay clears its text and does not leave the old one standing.
            if (!shown)
                Assert.Equal("", text.Content);
        }
        finally
        {
            ShowFPS.SetSwich(null);
        }
    }

    [Fact]
    public void An_open_developer_gui_shows_it_without_the_switch()
    {
        using var engine = new TestEngine(Step);
        var (_, text) = Overlay();
        RuntimeGUIMgr.Instance.ForceOpenGUI();

        engine.Frames(70);

        Assert.StartsWith("fps:64 ", text.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void The_figures_change_once_a_second_and_count_real_time_whatever_the_time_scale()
    {
        using var engine = new TestEngine(Step);
        var (overlay, text) = Overlay();
        try
        {
            ShowFPS.SetSwich("true");
            // By scaled time 64 frames would be only 0.1 second, and no figures would be due yet.
            Time.Scale = 0.1f;
            engine.Frames(64);
            var early = text.Content;
            // The 65th frame is the first to write; after 64 the text is still untouched.
            engine.Frame();

            Assert.Equal("stale", early);
            Assert.Matches(@"^fps:\d+ AllReserved:\d+ Allocated: \d+ ManagedUsed:\d+ ManagedReserved:\d+ lua:0 dc:",
                text.Content);
            Assert.Equal(64f, overlay.Rate);

            // At scale 0 game time stands still, yet the rate must stay 64 over another second.
            Time.Scale = 0f;
            engine.Frames(65);
            Assert.Equal(64f, overlay.Rate);
        }
        finally
        {
            ShowFPS.SetSwich(null);
        }
    }

    [Fact]
    public void Without_a_text_it_warns_once_and_writes_nothing()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        new SceneObject("FPS").Add<ShowFPS>();

        // Three frames, so that a warning repeated in each frame would be caught.
        engine.Frames(3);

        Assert.Single(log.OfKind(LogKind.Warning));
    }
}
