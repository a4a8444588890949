/*
 * Checks the sequence of passes that the engine sends to GUI handlers, and how a button turns
 * those passes into a single click. Press feeds a pointer move and a button change and then runs
 * one frame, so each call is one step of input. The handlers count what they see in captured
 * variables, and the assertions read these after the frames have run. Other tests cover a handler
 * that throws, hit tests under a matrix, and drawing over an overlay canvas.
 */
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.Tests.Gui;

/// <summary>The immediate-mode GUI's passes: which run in a frame, how a button takes a press, and recovery.</summary>
public sealed class GuiPassTests
{
    /// <summary>
    /// Covers 20 to 120 across and 10 to 40 down, so the presses at 30, 20 and 50, 25 land on it
    /// and those at 300, 200 miss.
    /// </summary>
    private static readonly Rect button = new(20, 10, 100, 30);

    [Fact]
    public void Each_input_event_gets_a_layout_pass_before_it_and_the_frame_ends_with_layout_and_repaint()
    {
        using var engine = new TestEngine();
        var seen = new List<GuiEventType>();
        using var handler = GuiPasses.Add(() => seen.Add(GuiEvent.Current!.Type));

        engine.Frame();
        Assert.Equal([GuiEventType.Layout, GuiEventType.Repaint], seen);

        seen.Clear();
        // Press also moves the pointer, yet only MouseDown appears in the list: a move with no
        // button held gets no pass here.
        Press(engine, 30, 20, down: true);
        Assert.Equal([GuiEventType.Layout, GuiEventType.MouseDown, GuiEventType.Layout, GuiEventType.Repaint], seen);

        seen.Clear();
        // The button is still held from the step before, which is why this move arrives as a drag.
        engine.Feed(input => input.OnMouseMove(ToScreen(60, 20)));
        engine.Frame();
        Assert.Equal([GuiEventType.Layout, GuiEventType.MouseDrag, GuiEventType.Layout, GuiEventType.Repaint], seen);
    }

    /// <summary>
    /// The rows are a press and release on the button, a press that slides off before release, and
    /// a press begun elsewhere that is released over it. Only the first may fire.
    /// </summary>
    [Theory]
    [InlineData(30, 20, 30, 20, 1)]
    [InlineData(30, 20, 300, 200, 0)]
    [InlineData(300, 200, 30, 20, 0)]
    public void A_button_fires_once_when_released_over_it_after_a_press_on_it(float downX, float downY, float upX,
        float upY, int clicks)
    {
        using var engine = new TestEngine();
        var fired = 0;
        using var handler = GuiPasses.Add(() => fired += GuiControls.Button(button, "Go") ? 1 : 0);

        Press(engine, downX, downY, down: true);
        // A frame with the button held and no new input must not fire.
        engine.Frame();
        Press(engine, upX, upY, down: false);
        // The frames after the release would reveal a second firing. The hot control must be back
        // at 0 even when the release was outside the button.
        engine.Frames(3);

        Assert.Equal(clicks, fired);
        Assert.Equal(0, GuiUtility.HotControl);
    }

    [Fact]
    public void A_press_in_one_frame_and_release_in_the_same_frame_fires_once()
    {
        using var engine = new TestEngine();
        var fired = 0;
        using var handler = GuiPasses.Add(() => fired += GuiControls.Button(button, "Go") ? 1 : 0);

        // Both button changes arrive before the frame runs. A GUI that only looked at the button's
        // state once a frame would find it up and miss the click.
        engine.Feed(input =>
        {
            input.OnMouseMove(ToScreen(50, 25));
            input.OnMouseButton(MouseButton.Left, true);
            input.OnMouseButton(MouseButton.Left, false);
        });
        engine.Frames(2);

        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_throwing_handler_costs_only_its_own_pass_is_logged_once_and_leaves_the_state_as_it_was()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        var fired = 0;
        var calls = 0;
        // Added first, so that any colour or matrix it left behind would reach the handlers after
        // it.
        using var broken = GuiPasses.Add(() =>
        {
            GuiControls.Color = Color.Red;
            GuiControls.Matrix = Matrix4x4.CreateScale(2f);
            throw new InvalidOperationException("broken panel");
        });
        // ExitGui ends the pass early, but must not count as a failure: the single logged
        // exception belongs to the broken handler.
        using var leaving = GuiPasses.Add(() =>
        {
            calls++;
            GuiUtility.ExitGui();
        });
        using var working = GuiPasses.Add(() =>
        {
            // A failed assertion in here would be caught like any handler's exception. It would
            // also skip the button below, so the count of 1 checked after the frames would fail.
            Assert.Equal(Color.White, GuiControls.Color);
            Assert.Equal(Matrix4x4.Identity, GuiControls.Matrix);
            fired += GuiControls.Button(button, "Go") ? 1 : 0;
        });

        Press(engine, 30, 20, down: true);
        Press(engine, 30, 20, down: false);
        engine.Frames(3);

        Assert.Equal(1, fired);
        // Two frames with input make four passes each and three idle ones two each, 14 in all. The
        // floor of 10 leaves slack but still fails if the handler were dropped after its first
        // exit.
        Assert.True(calls >= 10);
        Assert.Single(log.OfKind(LogKind.Exception));
    }

    [Fact]
    public void Hit_tests_go_through_the_inverse_of_the_gui_matrix()
    {
        using var engine = new TestEngine();
        var fired = 0;
        using var handler = GuiPasses.Add(() =>
        {
            GuiControls.Matrix = Matrix4x4.CreateScale(2f, 3f, 1f);
            fired += GuiControls.Button(new Rect(10, 10, 20, 10), "Scaled") ? 1 : 0;
        });

        // The button covers screen pixels 20..60 across and 30..60 down.
        Press(engine, 50, 50, down: true);
        Press(engine, 50, 50, down: false);
        // This point maps back to 12.5, 8.3, which is within the button's width but above its top
        // edge at 10. The earlier 50, 50 maps to 25, 16.7, inside it.
        Press(engine, 25, 25, down: true);
        Press(engine, 25, 25, down: false);

        Assert.Equal(1, fired);
    }

    [GraphicsFact]
    public void Boxes_and_buttons_draw_in_top_left_pixels_over_the_overlay_canvases()
    {
        using var scene = new RenderScene();
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var cover = new SceneObject("Cover");
        var rect = cover.Add<RectTransform>();
        rect.SetParent(canvas.Transform, keepWorldPose: false);
        // Anchors at opposite corners with no extra size stretch the green image over the whole
        // canvas.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        cover.Add<Image>().Color = Color.Green;
        var plain = new GuiStyle { Normal = { Background = Engine.Graphics.Textures.Texture2D.White } };
        using var handler = GuiPasses.Add(() =>
        {
            GuiControls.BackgroundColor = Color.Red;
            GuiControls.Box(new Rect(0, 0, 10, 8), "", plain);
            GuiControls.BackgroundColor = Color.White;
            GuiControls.Button(new Rect(30, 20, 20, 12), "");
        });

        scene.Host.RunFrame();

        // Pixel counts rows from the bottom, so this is 4 below the top edge, inside the box of 10
        // by 8. The next probe, near the bottom, must still show the canvas.
        Assert.Equal(new Color32(255, 0, 0, 255), scene.Pixel(4, RenderScene.Height - 4));
        Assert.Equal(new Color32(0, 255, 0, 255), scene.Pixel(4, 4));
        // A point 26 from the top, in the middle of the button. Equal red and green rule out both
        // the green cover and a leftover red tint, while the range spares the test from fixing the
        // skin's exact grey.
        var face = scene.Pixel(40, RenderScene.Height - 26);
        Assert.True(face.R == face.G && face.R is > 40 and < 110, $"{face}");
    }

    private static Vector2 ToScreen(float x, float y) => new(x, Screen.Height - y);

    private static void Press(TestEngine engine, float x, float y, bool down)
    {
        engine.Feed(input =>
        {
            input.OnMouseMove(ToScreen(x, y));
            input.OnMouseButton(MouseButton.Left, down);
        });
        engine.Frame();
    }
}
