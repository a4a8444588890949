/*
 * Feeds touches, mouse input and the wheel to a GestureHost and compares the gestures raised with
 * an expected list of text lines. The constructor hooks a recorder to the gesture events, and each
 * recorder appends one line to the shared list, so the assertions check order as well as content.
 * Touch and Mouse both go through Feed, which queues the input, runs one frame and advances the
 * clock. Each call is therefore one frame of 0.05 seconds, and tests set durations by the number
 * of calls.
 */
using Corvane.Engine.Input;
using Corvane.Engine.Input.Gestures;

namespace Corvane.Engine.Tests.Input;

/// <summary>
/// xUnit makes a new instance for each test, so the engine, the list and the clock start afresh.
/// </summary>
public sealed class GestureTests : IDisposable
{
    /// <summary>
    /// The step must equal the amount Feed adds to the clock, or touch times would drift from
    /// engine time.
    /// </summary>
    private readonly TestEngine engine = new(step: 0.05f);
    private readonly List<string> events = [];
    private readonly GestureHost host;
    /// <summary>
    /// The time stamped on touches, in seconds, which Feed moves on after each frame.
    /// </summary>
    private double clock;

    public GestureTests()
    {
        // Field initializers run before this body, so the engine already exists when the scene
        // object is made.
        host = new SceneObject("Gestures").Add<GestureHost>();
        GestureEvents.TouchStart += OnTouchStart;
        GestureEvents.TouchHeld += OnTouchHeld;
        GestureEvents.TouchUp += OnTouchUp;
        GestureEvents.SwipeStart += OnSwipeStart;
        GestureEvents.Swipe += OnSwipe;
        GestureEvents.SwipeEnd += OnSwipeEnd;
        GestureEvents.Cancel += OnCancel;
        GestureEvents.Tap += OnTap;
        GestureEvents.Pinch += OnPinch;
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_finger_that_moves_far_enough_swipes_and_reports_its_start_and_each_frames_movement()
    {
        // The device's finger 1 is reported as index 0. A move of 5 is only a hold; at 130 the
        // swipe starts, reporting where the finger went down. Swipe lines begin in the frame
        // after, and the stationary frame gives a hold by 0,0 but no swipe line. On release the
        // swipe ends before the finger goes up.
        Touch(1, TouchPhase.Began, 100, 100);
        Touch(1, TouchPhase.Moved, 105, 100);
        Touch(1, TouchPhase.Moved, 130, 100);
        Touch(1, TouchPhase.Moved, 150, 90);
        Touch(1, TouchPhase.Stationary, 150, 90);
        Touch(1, TouchPhase.Ended, 150, 90);

        Assert.Equal(
        [
            "start 0 at 100,100",
            "held 0 at 105,100 by 5,0",
            "held 0 at 130,100 by 25,0", "swipe start 0 from 100,100 at 130,100",
            "held 0 at 150,90 by 20,-10", "swipe 0 at 150,90 by 20,-10",
            "held 0 at 150,90 by 0,0",
            "swipe end 0 at 150,90", "up 0 at 150,90",
        ], events);
    }

    /// <summary>A press of some frames (of 0.05 s) that moves some pixels, on or off the UI.</summary>
    [Theory]
    [InlineData(1, 0, false, true)]
    [InlineData(9, 8, false, true)]
    [InlineData(11, 0, false, false)]
    [InlineData(2, 12, false, false)]
    [InlineData(1, 0, true, false)]
    public void A_quick_still_press_off_the_ui_taps(int frames, float moved, bool overUI, bool taps)
    {
        GestureEvents.PointerOverUI = overUI ? new OverUI() : null;
        Touch(3, TouchPhase.Began, 200, 50);
        // The frame of the first touch counts as one, so the press lasts frames x 0.05 seconds: 9
        // gives 0.45 and still taps, 11 gives 0.55 and does not. With 1 the loop is skipped. In
        // the same way, a movement of 8 pixels taps and one of 12 does not.
        for (var i = 1; i < frames; i++)
            Touch(3, TouchPhase.Moved, 200 + moved, 50);
        Touch(3, TouchPhase.Ended, 200 + moved, 50);

        Assert.Equal(taps, events.Contains($"tap 0 at {200 + moved},50 x1"));
        // The plain start and up are reported whether or not the press counts as a tap, over the
        // UI too.
        Assert.Equal("start 0 at 200,50", events[0]);
        Assert.Contains(events, e => e.StartsWith("up 0", StringComparison.Ordinal));
    }

    [Fact]
    public void The_left_mouse_button_is_a_finger_and_a_click_in_one_frame_taps()
    {
        Mouse(input =>
        {
            input.OnMouseMove(new Vector2(40, 30));
            input.OnMouseButton(MouseButton.Left, true);
        });
        Mouse(input => input.OnMouseMove(new Vector2(60, 30)));
        Mouse(input => input.OnMouseButton(MouseButton.Left, false));
        // Both changes arrive in one frame, yet the click must still give a start, an up and a
        // tap, in that order.
        Mouse(input =>
        {
            input.OnMouseButton(MouseButton.Left, true);
            input.OnMouseButton(MouseButton.Left, false);
        });
        // A frame without input, so that anything still pending from the click is raised before
        // the list is compared.
        Mouse(_ => { });

        Assert.Equal(
        [
            "start 0 at 40,30",
            "held 0 at 60,30 by 20,0", "swipe start 0 from 40,30 at 60,30",
            "swipe end 0 at 60,30", "up 0 at 60,30",
            "start 0 at 60,30", "up 0 at 60,30", "tap 0 at 60,30 x1",
        ], events);
    }

    [Fact]
    public void The_mouse_is_no_finger_while_the_screen_is_touched()
    {
        Touch(1, TouchPhase.Began, 10, 10);
        // A second finger would be reported with index 1, so no line may begin with "start 1".
        Mouse(input => input.OnMouseButton(MouseButton.Left, true));

        Assert.DoesNotContain(events, e => e.StartsWith("start 1", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_fingers_off_the_ui_pinch_by_their_change_of_distance_and_neither_swipes_nor_taps()
    {
        // The first finger is already swiping when the second lands, which ends the swipe. The
        // distance then goes from 100 to 130 to 110, giving pinches of 30 and -20, placed midway
        // between the fingers: (130 + 260) / 2 = 195, then 185.
        Touch(1, TouchPhase.Began, 100, 100);
        Touch(1, TouchPhase.Moved, 130, 100);
        Touch(2, TouchPhase.Began, 230, 100);
        Touch(2, TouchPhase.Moved, 260, 100);
        Touch(2, TouchPhase.Moved, 240, 100);
        // Both fingers lift in the same frame, so neither is left alone on the screen to begin
        // another gesture.
        Feed(input =>
        {
            input.OnTouch(1, TouchPhase.Ended, new Vector2(130, 100), clock);
            input.OnTouch(2, TouchPhase.Ended, new Vector2(240, 100), clock);
        });

        Assert.Equal(
        [
            "swipe start 0 from 100,100 at 130,100", "swipe end 0 at 130,100",
            "pinch 0 by 30 at 195,100", "pinch 0 by -20 at 185,100",
        ], events.Where(IsGesture));
    }

    [Fact]
    public void The_wheel_pinches_by_notches_except_over_the_ui()
    {
        Mouse(input =>
        {
            input.OnMouseMove(new Vector2(5, 5));
            input.OnWheel(new Vector2(0, 2));
        });
        GestureEvents.PointerOverUI = new OverUI();
        Mouse(input => input.OnWheel(new Vector2(0, -1)));

        // The wheel's pinch carries index -1 in place of a finger's and sits at the pointer. The
        // single entry shows that the second turn, over the UI, was dropped.
        Assert.Equal([$"pinch -1 by {2 * GestureRecognizer.PinchPerNotch} at 5,5"], events);
    }

    [Fact]
    public void A_canceled_finger_reports_a_cancel_and_no_up()
    {
        Touch(4, TouchPhase.Began, 10, 10);
        Feed(input => input.ReleaseAll());
        // One more frame, to catch an up that came late.
        engine.Frame();

        Assert.Equal(["start 0 at 10,10", "cancel 0"], events);
    }

    [Fact]
    public void Gestures_are_raised_once_while_any_host_is_enabled_and_not_at_all_without_one()
    {
        var second = new SceneObject("More gestures").Add<GestureHost>();
        Touch(1, TouchPhase.Began, 10, 10);
        Touch(1, TouchPhase.Ended, 10, 10);
        // One short touch gives a start, an up and a tap. Two hosts each raising their own would
        // make 6.
        Assert.Equal(3, events.Count);

        second.Enabled = false;
        host.Enabled = false;
        events.Clear();
        Touch(2, TouchPhase.Began, 10, 10);
        Touch(2, TouchPhase.Ended, 10, 10);
        Assert.Empty(events);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_hear_the_gesture()
    {
        using var log = new LogCapture();
        Action<Gesture> broken = _ => throw new InvalidOperationException("broken handler");
        GestureEvents.TouchStart += broken;
        // Hooks the recorder a second time, so it stands both before and after the broken handler.
        // Two equal lines show that the one behind it was still reached.
        GestureEvents.TouchStart += OnTouchStart;
        Touch(1, TouchPhase.Began, 10, 10);

        Assert.Equal(["start 0 at 10,10", "start 0 at 10,10"], events);
        Assert.Contains(log.Entries, e => e.Text.Contains("broken handler"));
    }

    /// <summary>Gestures beyond the plain touch events.</summary>
    private static bool IsGesture(string e) =>
        !e.StartsWith("held", StringComparison.Ordinal) && !e.StartsWith("start", StringComparison.Ordinal)
        && !e.StartsWith("up", StringComparison.Ordinal);

    private void Touch(long finger, TouchPhase phase, float x, float y) =>
        Feed(input => input.OnTouch(finger, phase, new Vector2(x, y), clock));

    private void Mouse(Action<InputDevices> events) => Feed(events);

    /// <summary>Feeds the events in the next frame, and runs it.</summary>
    private void Feed(Action<InputDevices> events)
    {
        engine.Feed(events);
        engine.Frame();
        // Advanced after the frame, so the first input of a test is stamped 0 and all events of
        // one call share a time.
        clock += 0.05;
    }

    private void OnTouchStart(Gesture g) => events.Add($"start {g.FingerIndex} at {At(g.Position)}");

    private void OnTouchHeld(Gesture g) =>
        events.Add($"held {g.FingerIndex} at {At(g.Position)} by {At(g.SwipeVector)}");

    private void OnTouchUp(Gesture g) => events.Add($"up {g.FingerIndex} at {At(g.Position)}");

    private void OnSwipeStart(Gesture g) =>
        events.Add($"swipe start {g.FingerIndex} from {At(g.StartPosition)} at {At(g.Position)}");

    private void OnSwipe(Gesture g) => events.Add($"swipe {g.FingerIndex} at {At(g.Position)} by {At(g.SwipeVector)}");

    private void OnSwipeEnd(Gesture g) => events.Add($"swipe end {g.FingerIndex} at {At(g.Position)}");

    private void OnCancel(Gesture g) => events.Add($"cancel {g.FingerIndex}");

    private void OnTap(Gesture g) => events.Add($"tap {g.FingerIndex} at {At(g.Position)} x{g.TapCount}");

    private void OnPinch(Gesture g) => events.Add($"pinch {g.FingerIndex} by {g.PinchDelta} at {At(g.Position)}");

    /// <summary>
    /// The invariant culture keeps a decimal comma from being mixed up with the comma between x and
    /// y.
    /// </summary>
    private static string At(Vector2 v) => FormattableString.Invariant($"{v.X},{v.Y}");

    /// <summary>
    /// Reports the UI everywhere, so a test only has to install it to put each finger and the
    /// pointer over the UI.
    /// </summary>
    private sealed class OverUI : IPointerOverUI
    {
        public bool IsOverUI(int fingerIndex, Vector2 position) => true;
    }
}
