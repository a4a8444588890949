/*
 * Drives an InputDevices by hand, as a platform layer would, and checks what game code reads back
 * within a frame. BeginFrame opens a frame: it drops one-frame facts such as press edges, wheel
 * and typed text, while held keys, mouse position and composition carry over. Events then go in
 * through the On... methods and the queries are read before the next BeginFrame, so the order of
 * those calls is what the tests are about. The last test goes through a running EngineHost and the
 * static facades instead.
 */
using Corvane.Engine.Input;

namespace Corvane.Engine.Tests.Input;

public sealed class InputDevicesTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so no key, touch or tap series
    /// leaks from one case into the next.
    /// </summary>
    private readonly InputDevices input = new();

    /// <summary>
    /// Each frame's events, as "W+" (down) and "W-" (up), and what the key then shows for that whole frame: D when
    /// down, P when pressed this frame, R when released this frame, "-" for neither.
    /// </summary>
    [Theory]
    [InlineData("press, hold, release", "W+|   |W-|", "DP-|D--|--R|---")]
    [InlineData("tap within one frame", "W+ W-|", "-PR|---")]
    [InlineData("auto-repeat carries no edge", "W+ W+|W+", "DP-|D--")]
    [InlineData("release and press again in one frame", "W+|W- W+|", "DP-|DPR|D--")]
    [InlineData("a release with no press", "W-|", "---|---")]
    public void Key_edges_hold_for_the_frame_they_happened_in(string _, string frames, string expected)
    {
        // A trailing bar yields one more, empty frame, which shows how the state settles: "W+ W-|"
        // is two frames, reading "-PR" and then "---".
        var events = frames.Split('|');
        var shown = new List<string>();
        foreach (var frame in events)
        {
            input.BeginFrame();
            // Dropping empty entries lets a blank frame run with no events. The second character
            // of a step is its sign, so "W+" sends down and "W-" sends up, in the order written.
            foreach (var step in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                input.OnKey(Key.W, step[1] == '+');
            shown.Add(Show(input.IsKeyDown(Key.W), input.WasKeyPressed(Key.W), input.WasKeyReleased(Key.W)));
        }

        Assert.Equal(expected, string.Join('|', shown));
    }

    [Fact]
    public void Any_key_counts_keys_held_and_pressed_this_frame()
    {
        // A goes down and up inside the frame while Shift stays held, so AnyKeyDown rests on Shift
        // alone once A is released.
        input.OnKey(Key.A, true);
        input.OnKey(Key.LeftShift, true);
        input.OnKey(Key.A, false);
        Assert.True(input.AnyKeyDown);
        Assert.True(input.AnyKeyPressed);

        input.BeginFrame();
        Assert.True(input.AnyKeyDown);
        Assert.False(input.AnyKeyPressed);

        input.OnKey(Key.LeftShift, false);
        Assert.False(input.AnyKeyDown);
        // Key.None stands for no key and must not answer as pressed.
        Assert.False(input.WasKeyPressed(Key.None));
    }

    [Fact]
    public void Mouse_buttons_wheel_and_motion_are_per_frame_but_position_stays()
    {
        // The first move only places the pointer. The delta counts from there: (15, 18) less (10,
        // 20) is (5, -2), not a jump from the origin. Wheel steps add up instead, 1 + 2 = 3.
        input.OnMouseMove(new Vector2(10, 20));
        input.OnMouseMove(new Vector2(15, 18));
        input.OnMouseButton(MouseButton.Right, true);
        input.OnMouseButton(MouseButton.Right, false);
        input.OnWheel(new Vector2(0, 1));
        input.OnWheel(new Vector2(0, 2));

        Assert.Equal(new Vector2(15, 18), input.MousePosition);
        Assert.Equal(new Vector2(5, -2), input.MouseDelta);
        Assert.Equal(new Vector2(0, 3), input.Wheel);
        Assert.Equal("-PR", Show(input.IsButtonDown(MouseButton.Right), input.WasButtonPressed(MouseButton.Right),
            input.WasButtonReleased(MouseButton.Right)));

        input.BeginFrame();
        Assert.Equal(new Vector2(15, 18), input.MousePosition);
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        Assert.Equal(Vector2.Zero, input.Wheel);
        Assert.False(input.WasButtonReleased(MouseButton.Right));
    }

    [Fact]
    public void A_touch_goes_through_its_phases_frame_by_frame_and_then_is_gone()
    {
        input.OnTouch(9001, TouchPhase.Began, new Vector2(100, 100), 0.0);
        Assert.Equal(TouchPhase.Began, Single().Phase);

        // With no event in the new frame, a touch that has begun turns Stationary by itself.
        input.BeginFrame();
        Assert.Equal(TouchPhase.Stationary, Single().Phase);

        input.BeginFrame();
        // Both moves fall in one frame, so the delta spans them: (130, 90) less (100, 100) is (30,
        // -10). StartPosition keeps the place where the touch began.
        input.OnTouch(9001, TouchPhase.Moved, new Vector2(110, 95), 0.1);
        input.OnTouch(9001, TouchPhase.Moved, new Vector2(130, 90), 0.1);
        var moved = Single();
        Assert.Equal((TouchPhase.Moved, new Vector2(30, -10)), (moved.Phase, moved.Delta));
        Assert.Equal(new Vector2(100, 100), moved.StartPosition);

        input.BeginFrame();
        input.OnTouch(9001, TouchPhase.Ended, new Vector2(130, 90), 0.2);
        Assert.Equal((TouchPhase.Ended, Vector2.Zero), (Single().Phase, Single().Delta));

        // The ended touch stays readable for the frame of its end and is removed only by the next
        // BeginFrame.
        input.BeginFrame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_touch_that_begins_and_ends_in_one_frame_shows_both_edges()
    {
        input.OnTouch(7, TouchPhase.Began, new Vector2(5, 5), 0.0);
        // The end arrives before Began has had its frame, so it is held back: this frame still
        // shows Began, the next shows Ended at (6, 5), and the one after has no touch.
        input.OnTouch(7, TouchPhase.Ended, new Vector2(6, 5), 0.01);
        Assert.Equal(TouchPhase.Began, Single().Phase);

        input.BeginFrame();
        Assert.Equal((TouchPhase.Ended, new Vector2(6, 5)), (Single().Phase, Single().Position));

        input.BeginFrame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Finger_ids_are_the_lowest_free_ones()
    {
        input.OnTouch(500, TouchPhase.Began, new Vector2(10, 10), 0.0);
        input.OnTouch(600, TouchPhase.Began, new Vector2(300, 10), 0.0);
        input.BeginFrame();
        input.OnTouch(500, TouchPhase.Ended, new Vector2(10, 10), 2.0);
        // This BeginFrame frees finger 0, which touch 500 held. Without it the ended touch would
        // still be listed when 700 begins.
        input.BeginFrame();
        input.OnTouch(700, TouchPhase.Began, new Vector2(200, 200), 3.0);

        // Touch 600 keeps finger 1 and stays first in the list, while 700 takes the freed 0 and
        // comes after it, so list order is not finger order.
        Assert.Equal([1, 0], Ids());
    }

    /// <summary>A second tap continues the first one's series only if it comes soon and lands close.</summary>
    [Theory]
    [InlineData(0.3, 0f, 2)]
    [InlineData(0.3, 100f, 1)]
    [InlineData(0.9, 0f, 1)]
    public void Quick_taps_at_one_place_count_up(double secondTapAt, float offset, int expectedCount)
    {
        Tap(0.0, new Vector2(50, 50));
        // Clears the ended first touch, so that Single finds only the second one. That one has
        // another platform id, so the count follows time and place, not the id.
        input.BeginFrame();
        input.OnTouch(2, TouchPhase.Began, new Vector2(50 + offset, 50), secondTapAt);

        Assert.Equal(expectedCount, Single().TapCount);
    }

    [Fact]
    public void Text_is_typed_for_one_frame_while_the_composition_stays()
    {
        input.OnText("ni");
        input.OnText("hao");
        input.OnComposition("你", 1);
        Assert.Equal(("nihao", "你", 1), (input.TypedText, input.Composition, input.CompositionCursor));

        input.BeginFrame();
        Assert.Equal(("", "你"), (input.TypedText, input.Composition));

        // An empty composition clears the text; a new frame alone does not.
        input.OnComposition("", 0);
        Assert.Equal("", input.Composition);
    }

    [Fact]
    public void Releasing_all_gives_release_and_cancel_edges()
    {
        input.OnKey(Key.Space, true);
        input.OnMouseButton(MouseButton.Left, true);
        input.OnTouch(3, TouchPhase.Began, new Vector2(1, 1), 0.0);
        // Uses up the press edges and the Began phase first, so what is read below comes from
        // ReleaseAll alone.
        input.BeginFrame();

        input.ReleaseAll();

        Assert.True(input.WasKeyReleased(Key.Space) && !input.IsKeyDown(Key.Space));
        Assert.True(input.WasButtonReleased(MouseButton.Left) && !input.IsButtonDown(MouseButton.Left));
        Assert.Equal(TouchPhase.Canceled, Single().Phase);
    }

    [Fact]
    public void The_facades_read_the_running_engine_and_are_quiet_without_one()
    {
        // These reads come before an engine is created here, and the facades answer with quiet
        // defaults instead of throwing.
        Assert.False(Keyboard.IsDown(Key.W));
        Assert.Equal(0, Touchscreen.Count);
        Assert.Equal("", TextEntry.Typed);

        using var engine = new EngineHost(new EngineOptions());
        // The events go in after this frame has run and are read before the next, so they still
        // count as new. The second RunFrame then drops the press edges and keeps the held state.
        engine.RunFrame();
        engine.Input.OnKey(Key.W, true);
        engine.Input.OnMouseButton(MouseButton.Middle, true);
        Assert.True(Keyboard.IsDown(Key.W) && Keyboard.WasPressed(Key.W) && Keyboard.AnyPressed);
        Assert.True(Mouse.WasPressed(MouseButton.Middle));

        engine.RunFrame();
        Assert.True(Keyboard.IsDown(Key.W) && !Keyboard.WasPressed(Key.W));
        Assert.True(Mouse.IsDown(MouseButton.Middle) && !Mouse.WasPressed(MouseButton.Middle));
    }

    /// <summary>
    /// Leaves the touch in its Ended frame, 0.1 after it began; the caller must call BeginFrame
    /// before it starts another touch.
    /// </summary>
    private void Tap(double time, Vector2 at)
    {
        input.OnTouch(1, TouchPhase.Began, at, time);
        input.BeginFrame();
        input.OnTouch(1, TouchPhase.Ended, at, time + 0.1);
    }

    /// <summary>
    /// Fails unless exactly one touch is listed, so each use also checks the count.
    /// </summary>
    private Touch Single() => Assert.Single(input.Touches.ToArray());

    private int[] Ids() => input.Touches.ToArray().Select(t => t.FingerId).ToArray();

    private static string Show(bool down, bool pressed, bool released) =>
        $"{(down ? 'D' : '-')}{(pressed ? 'P' : '-')}{(released ? 'R' : '-')}";
}
