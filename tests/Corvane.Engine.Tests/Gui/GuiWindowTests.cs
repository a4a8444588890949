/*
 * Checks how windows take the pointer, stack, move, grow and draw. Each handler calls Window in
 * every pass with an id, a rectangle and a content function whose coordinates start at the
 * window's corner. The tests that move or grow a window store the returned rectangle and pass it
 * in again, as its place is kept by the caller. Input goes through Press, Move and Click, each of
 * which runs the frames it needs, and the results are read from captured variables afterwards.
 */
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Gui;
using Corvane.Engine.Input;

namespace Corvane.Engine.Tests.Gui;

/// <summary>Windows: above plain controls, first to the pointer, dragged by a strip, grown to their layout.</summary>
public sealed class GuiWindowTests
{
    /// <summary>
    /// Lies wholly inside the window's 200 by 100, so no press can reach it without passing the
    /// window.
    /// </summary>
    private static readonly Rect beneath = new(20, 10, 100, 30);

    /// <summary>
    /// The three points are over both the window and the button beneath it, over nothing at all,
    /// and over the lower button only.
    /// </summary>
    [Theory]
    [InlineData(50, 25, "window")]
    [InlineData(300, 25, "")]
    [InlineData(50, 300, "lower")]
    public void A_press_on_a_window_goes_to_it_and_never_to_a_control_beneath(float x, float y, string expected)
    {
        using var engine = new TestEngine();
        var fired = new List<string>();
        GuiWindowFunction content = _ =>
        {
            if (GuiControls.Button(new Rect(0, 0, 200, 100), "inside", GuiStyle.None))
                fired.Add("window");
        };
        using var handler = GuiPasses.Add(() =>
        {
            // The window is called before the button it covers, so its claim on the press cannot
            // depend on being called last.
            GuiControls.Window(1, new Rect(0, 0, 200, 100), content, "Tools");
            if (GuiControls.Button(beneath, "beneath"))
                fired.Add("beneath");
            if (GuiControls.Button(new Rect(0, 200, 200, 200), "lower"))
                fired.Add("lower");
        });

        Click(engine, x, y);

        Assert.Equal(expected == "" ? [] : [expected], fired);
    }

    [Fact]
    public void Of_two_windows_the_one_pressed_last_is_in_front_and_takes_the_pointer()
    {
        using var engine = new TestEngine();
        var fired = new List<int>();
        GuiWindowFunction content = id =>
        {
            if (GuiControls.Button(new Rect(0, 0, 100, 100), "", GuiStyle.None))
                fired.Add(id);
        };
        using var handler = GuiPasses.Add(() =>
        {
            GuiControls.Window(1, new Rect(0, 0, 100, 100), content, "one");
            GuiControls.Window(2, new Rect(50, 0, 100, 100), content, "two");
        });

        // x 75 is in the overlap, 50 to 100, and goes to window 2, the later call, as neither has
        // been pressed yet. x 25 is over window 1 alone and brings it forward, so the third click,
        // in the overlap again, goes to 1.
        Click(engine, 75, 50);
        Click(engine, 25, 50);
        Click(engine, 75, 50);

        Assert.Equal([2, 1, 1], fired);
    }

    /// <summary>
    /// The strip covers screen y 100 to 125. A press at 110 takes hold of it, while one at 140 is
    /// in the window below it and must move nothing.
    /// </summary>
    [Theory]
    [InlineData(150, 110, 30, 20)]
    [InlineData(150, 140, 0, 0)]
    public void A_window_moves_by_the_drag_of_its_strip_however_wide(float x, float y, float dx, float dy)
    {
        using var engine = new TestEngine();
        var rect = new Rect(100, 100, 200, 150);
        // The strip is far wider than the window, so its right edge is a huge number that the hit
        // test has to cope with.
        GuiWindowFunction content = _ => GuiControls.DragWindow(new Rect(0, 0, float.MaxValue, 25));
        // Storing the result is what makes the move last: a fixed rectangle would put the window
        // back at its start in the next pass.
        using var handler = GuiPasses.Add(() => rect = GuiControls.Window(7, rect, content, "Drag me"));

        Press(engine, x, y, down: true);
        // Both moves are measured from the press, so the window ends 30, 20 away. Adding the two
        // offsets together would give 40, 25 instead.
        Move(engine, x + 10, y + 5);
        Move(engine, x + 30, y + 20);
        Press(engine, x + 30, y + 20, down: false);
        engine.Frames(2);

        Assert.Equal(new Rect(100 + dx, 100 + dy, 200, 150), rect);
    }

    [Fact]
    public void A_layout_window_grows_to_its_content_and_places_it_inside_its_padding()
    {
        using var engine = new TestEngine();
        var rect = new Rect(10, 10, 50, 20);
        var inner = Rect.Zero;
        // The offsets are left 5, right 5, top 20, bottom 5. The content of 300 by 200 therefore
        // needs 310 by 225, and starts at 5, 20 within the window.
        var style = new GuiStyle { Padding = new(5, 5, 20, 5) };
        GuiWindowFunction content = _ =>
        {
            var r = GuiLayout.GetRect(300, 200, GuiStyle.None);
            if (GuiEvent.Current!.Type == GuiEventType.Repaint)
                inner = r;
        };
        using var handler = GuiPasses.Add(() => rect = GuiLayout.Window(3, rect, content, "Grows", style));

        // The grown rectangle is passed back in with each call, so further frames also show that
        // the size settles and does not keep growing.
        engine.Frames(3);

        Assert.Equal(new Rect(10, 10, 310, 225), rect);
        Assert.Equal(new Rect(5, 20, 300, 200), inner);
    }

    [Fact]
    public void Under_a_scale_a_window_control_reacts_where_it_is_drawn()
    {
        using var engine = new TestEngine();
        var fired = 0;
        // The window's corner is at GUI 100, 100, so this button starts at GUI 200, 200.
        GuiWindowFunction content = _ => fired += GuiControls.Button(new Rect(100, 100, 100, 50), "") ? 1 : 0;
        using var handler = GuiPasses.Add(() =>
        {
            GuiControls.Matrix = Matrix4x4.CreateScale(0.7f, 0.7f, 1f);
            GuiControls.Window(4, new Rect(100, 100, 400, 300), content, "Scaled");
        });

        // The button spans GUI 200..300 by 200..250, screen 140..210 by 140..175.
        Click(engine, 250, 225);
        // 250, 225 is the button's middle before scaling. It maps back to about 357, 321, inside
        // the window but off the button.
        Assert.Equal(0, fired);
        // Maps back to 250, 228.6, which is on the button.
        Click(engine, 175, 160);
        Assert.Equal(1, fired);
    }

    [GraphicsFact]
    public void A_window_draws_above_plain_controls_called_after_it()
    {
        using var scene = new RenderScene();
        var white = new GuiStyle { Normal = { Background = Texture2D.White } };
        GuiWindowFunction content = _ => { };
        using var handler = GuiPasses.Add(() =>
        {
            // The red tint is set after this call and the box then covers 64 by 48, the window
            // included. White at 20, 20 thus shows that the window is drawn on top and is not
            // tinted by a colour set later.
            GuiControls.Window(1, new Rect(10, 10, 20, 20), content, "", white);
            GuiControls.BackgroundColor = Color.Red;
            GuiControls.Box(new Rect(0, 0, 64, 48), "", white);
        });

        scene.Host.RunFrame();

        Assert.Equal(new Color32(255, 255, 255, 255), scene.PixelFromTop(20, 20));
        Assert.Equal(new Color32(255, 0, 0, 255), scene.PixelFromTop(40, 20));
    }

    private static void Click(TestEngine engine, float x, float y)
    {
        Press(engine, x, y, down: true);
        Press(engine, x, y, down: false);
    }

    /// <summary>
    /// Leaves the button as it was, so after a press the move acts as a drag.
    /// </summary>
    private static void Move(TestEngine engine, float x, float y)
    {
        engine.Feed(input => input.OnMouseMove(new Vector2(x, Screen.Height - y)));
        engine.Frame();
    }

    private static void Press(TestEngine engine, float x, float y, bool down)
    {
        engine.Feed(input =>
        {
            input.OnMouseMove(new Vector2(x, Screen.Height - y));
            input.OnMouseButton(MouseButton.Left, down);
        });
        engine.Frame();
    }
}
