/*
 * Feeds touches through the input and gesture layers and checks what the stick reports and where
 * its parts end up. Stick builds a known layout and registers listeners that write each touch
 * change, begin and end into one ordered log; Touch sends one event, optionally with a second
 * finger, and runs a frame. Tests compare the log as a whole, so both a missing and an extra
 * callback fail them. The gesture host is created in the constructor and must exist before touches
 * are fed.
 */
using Corvane.Engine.Input;
using Corvane.Engine.Input.Gestures;
using Corvane.Engine.UI;
using Corvane.Runtime.UI.Joystick;

namespace Corvane.Runtime.Tests.UI;

/// <summary>The movement stick, driven by real touches through the gesture layer.</summary>
public sealed class JoystickTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<string> heard = [];
    /// <summary>
    /// Time stamp for fed touches, moved on by one step for each frame that Touch runs.
    /// </summary>
    private double clock;

    public JoystickTests() => new SceneObject("Gestures").Add<GestureHost>();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_held_stick_reports_begin_and_a_thumb_clamped_to_its_radius_and_an_end()
    {
        var stick = Stick(JoystickMode.Fixed);

        Touch(1, TouchPhase.Began, 180, 180);
        Touch(1, TouchPhase.Moved, 480, 580);
        // The finger is (300, 400) from the centre, a distance of 500, and the radius is 80, half
        // the background's width, so the offset is (300, 400) * 80 / 500 = (48, 64).
        Assert.Equal(new Vector2(48, 64), stick.Offset);
        Assert.Equal(new Vector3(48, 64, 0), stick.Thumb!.LocalPosition);
        Touch(1, TouchPhase.Ended, 480, 580);
        engine.Frame();

        // The finger number reported is 0 although the touch was fed with id 1, and -1 stands for
        // no finger. The end carries the last clamped offset and comes before the release.
        Assert.Equal(["touched True 0", "begin 0,0", "end 48,64", "touched False -1"], heard);
        Assert.Equal(Vector3.Zero, stick.Thumb.LocalPosition);
        Assert.Equal(-1, stick.FingerIndex);
    }

    /// <summary>
    /// The fixed base spans 100 to 260 on both axes, so x = 90 misses it and 180 hits. For
    /// LocalDynamic the data place the edge so that x = 380 is still taken and 381 is not.
    /// </summary>
    [Theory]
    [InlineData(JoystickMode.Fixed, 90, 180, false)]
    [InlineData(JoystickMode.LocalDynamic, 380, 380, true)]
    [InlineData(JoystickMode.LocalDynamic, 381, 10, false)]
    [InlineData(JoystickMode.Fixed, 180, 180, true)]
    [InlineData(JoystickMode.Dynamic, 900, 600, true)]
    public void Where_a_touch_may_begin_depends_on_the_mode(JoystickMode mode, float x, float y, bool takes)
    {
        var stick = Stick(mode);
        var rest = stick.VisibleRoot!.Transform.LocalPosition;

        Touch(1, TouchPhase.Began, x, y);
        // The dynamic case gets a 40 pixel move before the checks; the other modes are checked
        // straight after the press.
        if (mode == JoystickMode.Dynamic)
            Touch(1, TouchPhase.Moved, x + 40, y);

        Assert.Equal(takes, stick.IsTouched);
        Assert.Equal(takes ? ["touched True 0", "begin 0,0"] : [], heard);
        var jumped = stick.VisibleRoot.Transform.LocalPosition != rest;
        // The modes other than Fixed bring the visible root to the touch, so it must have left its
        // rest position when the touch was taken.
        Assert.Equal(takes && mode != JoystickMode.Fixed, jumped);

        Touch(1, TouchPhase.Ended, x + 40, y);
        // A root that moved must be back at rest after the release; one that stayed passes
        // trivially.
        Assert.Equal(rest, stick.VisibleRoot.Transform.LocalPosition);
    }

    [Fact]
    public void Updates_come_at_most_once_an_interval_the_first_an_interval_after_the_begin()
    {
        var stick = Stick(JoystickMode.Fixed);
        var times = new List<float>();
        stick.AddDragUpdateListener((_, _) => times.Add(Time.Now));

        Touch(1, TouchPhase.Began, 180, 180);
        var began = Time.Now;
        // The finger is reported as stationary, so the updates have to come from time passing and
        // not from movement.
        for (var i = 0; i < 30; i++)
            Touch(1, TouchPhase.Stationary, 200, 180);

        // Thirty frames of 0.02 s make 0.6 s, which holds six intervals of 0.1 s; five is accepted
        // because rounding can push an update to the next frame.
        Assert.InRange(times.Count, 5, 6);
        Assert.True(times[0] >= began + 0.1f - 1e-4f);
        for (var i = 1; i < times.Count; i++)
            Assert.True(times[i] - times[i - 1] >= 0.1f - 1e-4f);
    }

    [Fact]
    public void Another_finger_changes_nothing_and_a_cancel_lets_go_without_an_end()
    {
        var stick = Stick(JoystickMode.Fixed);
        Touch(1, TouchPhase.Began, 180, 180);
        // The second finger lands inside the base, where it could take over the stick if the first
        // were not holding it.
        Touch(1, TouchPhase.Moved, 200, 180, (2, TouchPhase.Began, 150, 150));
        Touch(1, TouchPhase.Moved, 210, 180, (2, TouchPhase.Ended, 150, 150));
        Assert.True(stick.IsTouched);
        // The first finger is at x = 210, 30 from the centre and within the radius, so nothing is
        // clamped.
        Assert.Equal(new Vector2(30, 0), stick.Offset);

        Touch(1, TouchPhase.Canceled, 210, 180);

        Assert.False(stick.IsTouched);
        Assert.Equal(["touched True 0", "begin 0,0", "touched False -1"], heard);
    }

    [Fact]
    public void A_stick_destroyed_by_its_own_begin_listener_hears_nothing_more()
    {
        var stick = Stick(JoystickMode.Fixed);
        // Destroying the object inside the callback checks that the stick copes with its own
        // removal while it is still handling the press.
        stick.AddDragBeginListener((_, _) => EngineObject.DestroyImmediate(stick.SceneObject));

        Touch(1, TouchPhase.Began, 180, 180);
        Touch(1, TouchPhase.Moved, 200, 180);
        Touch(1, TouchPhase.Ended, 200, 180);

        Assert.True(stick.IsDestroyed);
        Assert.Equal(["touched True 0", "begin 0,0"], heard);
    }

    /// <summary>
    /// A stick whose base is 160 pixels square with its bottom left at (100, 100) on the screen, its background's
    /// centre, the thumb's rest, at (180, 180).
    /// </summary>
    private UIJoystick Stick(JoystickMode mode)
    {
        var canvas = UiParts.Overlay();
        var holder = UiParts.Add<RectTransform>(canvas, 0, 0, 0, 0, "Joystick");
        var root = UiParts.Add<RectTransform>(holder, 100, 100, 160, 160, "root");
        var bg = UiParts.Add<RectTransform>(root, 80, 80, 160, 160, "bg");
        // With the pivot in the middle, the offset of 80 places the background's centre, not its
        // corner: 100 + 80 = 180 on both axes.
        bg.Pivot = new Vector2(0.5f, 0.5f);
        var thumb = UiParts.Add<RectTransform>(bg, 0, 0, 40, 40, "thumb");
        thumb.Pivot = new Vector2(0.5f, 0.5f);
        // Inactive while the component is added, so Mode and VisibleRoot are in place when it
        // wakes. Thumb is not assigned here; the stick finds it by itself, so take care when
        // changing the names or nesting above.
        holder.SceneObject.SetActive(false);
        var stick = holder.SceneObject.Add<UIJoystick>();
        stick.Mode = mode;
        stick.VisibleRoot = root.SceneObject;
        holder.SceneObject.SetActive(true);
        stick.AddIsTouchedListener((touched, finger) => heard.Add($"touched {touched} {finger}"));
        stick.AddDragBeginListener((x, y) => heard.Add($"begin {x},{y}"));
        stick.AddDragEndListener((x, y) => heard.Add($"end {x},{y}"));
        // Runs a frame so the stick is awake and laid out before the first touch.
        engine.Frame();
        return stick;
    }

    private void Touch(long finger, TouchPhase phase, float x, float y,
        (long Finger, TouchPhase Phase, float X, float Y)? other = null)
    {
        // The stamp advances before the event is fed, so successive touches have rising times that
        // match the frames.
        clock += TestEngine.DefaultStep;
        var time = clock;
        engine.Feed(input =>
        {
            input.OnTouch(finger, phase, new Vector2(x, y), time);
            // Fed in the same call and with the same time, so both fingers belong to one frame.
            if (other is { } o)
                input.OnTouch(o.Finger, o.Phase, new Vector2(o.X, o.Y), time);
        });
        engine.Frame();
    }
}
