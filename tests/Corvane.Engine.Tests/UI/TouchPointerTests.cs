/*
 * Drives finger events and mouse actions through one engine and checks which buttons click, which
 * pointer ids are heard and when a tap counts as a gesture. The constructor lays two buttons, each
 * 100 by 100, on the driver's canvas, Left from x 0 and Right from x 200, and a click adds the
 * button's name to a shared list. Fingers feeds touches for one frame and the pointer driver plays
 * the mouse, so the order of names in the list is the order of the clicks.
 */
using Corvane.Engine.Input;
using Corvane.Engine.Input.Gestures;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;

namespace Corvane.Engine.Tests.UI;

/// <summary>Fingers as pointers in the event system, beside the mouse, and in step with the gestures.</summary>
public sealed class TouchPointerTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly PointerDriver pointer;
    private readonly List<string> clicks = [];
    /// <summary>
    /// Input time passed to OnTouch. It rises by 0.05 with each call of Fingers, and the events of
    /// one call share it.
    /// </summary>
    private double clock;

    public TouchPointerTests()
    {
        pointer = new PointerDriver(engine);
        Button("Left", 0);
        Button("Right", 200);
        engine.Frame();
    }

    public void Dispose()
    {
        pointer.Dispose();
        engine.Dispose();
    }

    private Button Button(string name, float x)
    {
        var button = UiFixture.Image(pointer.Canvas, Color.White, x, 0, 100, 100, name).SceneObject.Add<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>Feeds finger events, each (finger, phase, x, y), all in one frame.</summary>
    private void Fingers(params (long Finger, TouchPhase Phase, float X, float Y)[] events)
    {
        clock += 0.05;
        pointer.Frame(input =>
        {
            foreach (var (finger, phase, x, y) in events)
                input.OnTouch(finger, phase, new Vector2(x, y), clock);
        });
    }

    [Fact]
    public void Two_fingers_press_and_click_two_buttons_at_once_each_as_a_pointer_of_its_own()
    {
        var ids = new List<int>();
        // Child 1 is Right, since the constructor adds Left first.
        var watcher = pointer.Canvas.SceneObject.Transform.Children[1].SceneObject.Add<PressWatcher>();
        watcher.Heard = ids;

        Fingers((71, TouchPhase.Began, 50, 50), (93, TouchPhase.Began, 250, 50));
        // Pointer ids are not the finger numbers 71 and 93: they count from 0 in the order the
        // fingers came down, so 2 belongs to no finger.
        Assert.True(pointer.Events.IsPointerOverObject(0));
        Assert.True(pointer.Events.IsPointerOverObject(1));
        Assert.False(pointer.Events.IsPointerOverObject(2));
        Fingers((71, TouchPhase.Moved, 52, 50), (93, TouchPhase.Ended, 250, 50));
        Fingers((71, TouchPhase.Ended, 52, 50));

        // Finger 93 lifts a frame before 71, so Right comes first. Finger 71 moved only to (52,
        // 50), still inside Left, and so clicks too.
        Assert.Equal(["Right", "Left"], clicks);
        Assert.Equal([1], ids);
        Assert.False(pointer.Events.IsPointerOverObject(0));
    }

    [Theory]
    [InlineData(TouchPhase.Ended, 1)]
    [InlineData(TouchPhase.Canceled, 0)]
    public void A_finger_that_leaves_the_button_or_is_canceled_does_not_click(TouchPhase end, int expected)
    {
        // This finger stays on Left, so its last phase alone decides the expected count. The
        // second one lifts at (150, 150), outside both buttons, and must add nothing.
        Fingers((1, TouchPhase.Began, 50, 50));
        Fingers((1, end, 50, 50));
        Fingers((2, TouchPhase.Began, 50, 50));
        Fingers((2, TouchPhase.Moved, 150, 150));
        Fingers((2, TouchPhase.Ended, 150, 150));

        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void The_mouse_presses_nothing_while_a_finger_touches_and_clicks_again_after()
    {
        Fingers((1, TouchPhase.Began, 50, 50));

        // The press that the system makes from the finger comes as the mouse's too.
        pointer.Press(50, 50);
        // The finger lifts before the mouse button does, so a click made by the mouse's release
        // would show as a second Left.
        Fingers((1, TouchPhase.Ended, 50, 50));
        pointer.Release(50, 50);
        Assert.Equal(["Left"], clicks);

        engine.Frame();
        pointer.Click(250, 50);
        Assert.Equal(["Left", "Right"], clicks);
    }

    [Fact]
    public void A_tap_on_a_button_clicks_it_and_is_no_gesture_tap_while_one_beside_it_taps_and_clicks_nothing()
    {
        var taps = new List<Vector2>();
        void OnTap(Gesture gesture) => taps.Add(gesture.Position);
        new SceneObject("Gestures").Add<GestureHost>();
        GestureEvents.Tap += OnTap;
        Fingers((5, TouchPhase.Began, 50, 50));
        Fingers((5, TouchPhase.Ended, 50, 50));
        pointer.Click(250, 50);
        Assert.Equal(["Left", "Right"], clicks);
        Assert.Empty(taps);

        // Both (150, 300) and (400, 300) miss the buttons, which end at y 100.
        Fingers((5, TouchPhase.Began, 150, 300));
        Fingers((5, TouchPhase.Ended, 150, 300));
        pointer.Click(400, 300);
        engine.Frame();
        Assert.Equal(["Left", "Right"], clicks);
        Assert.Equal([new Vector2(150, 300), new Vector2(400, 300)], taps);
    }

    /// <summary>Notes the pointer id of every press on its object.</summary>
    private sealed class PressWatcher : Component, IPointerDownHandler
    {
        public List<int> Heard { get; set; } = [];

        public void OnPointerDown(PointerEventData eventData) => Heard.Add(eventData.PointerId);
    }
}
