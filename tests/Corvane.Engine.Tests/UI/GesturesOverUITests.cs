/*
 * Drives a simulated pointer over and beside a UI panel and records which gesture events are
 * raised, in order. The constructor adds a gesture host and a panel that covers 0 to 200 on both
 * axes, then runs a frame before any input. Each handler adds one word to the heard list, which
 * the tests compare whole, so a missing, extra or misplaced event fails them.
 */
using Corvane.Engine.Input.Gestures;

namespace Corvane.Engine.Tests.UI;

/// <summary>The event system answers the gesture layer's over-UI test from what its casters find.</summary>
public sealed class GesturesOverUITests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly PointerDriver pointer;
    private readonly List<string> heard = [];

    public GesturesOverUITests()
    {
        pointer = new PointerDriver(engine);
        new SceneObject("Gestures").Add<GestureHost>();
        UiFixture.Image(pointer.Canvas, Color.White, 0, 0, 200, 200, "Panel");
        GestureEvents.TouchStart += OnTouchStart;
        GestureEvents.Swipe += OnSwipe;
        GestureEvents.Tap += OnTap;
        GestureEvents.Pinch += OnPinch;
        engine.Frame();
    }

    public void Dispose()
    {
        pointer.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// The click gives the first touch; the drag gives the second and then three swipes. All the
    /// points lie on the panel, so no tap or pinch may follow.
    /// </summary>
    [Fact]
    public void Over_the_ui_a_click_touches_and_a_drag_swipes_but_neither_taps_nor_does_the_wheel_pinch()
    {
        pointer.Click(100, 100);
        pointer.Drag(new Vector2(100, 100), new Vector2(160, 100));
        pointer.Wheel(100, 100, 1f);

        Assert.Equal(["touch", "touch", "swipe", "swipe", "swipe"], heard);
    }

    [Fact]
    public void Off_the_ui_a_click_taps_and_the_wheel_pinches()
    {
        pointer.Click(500, 300);
        pointer.Wheel(500, 300, 1f);

        Assert.Equal(["touch", "tap", "pinch"], heard);
    }

    private void OnTouchStart(Gesture g) => heard.Add("touch");

    private void OnSwipe(Gesture g) => heard.Add("swipe");

    private void OnTap(Gesture g) => heard.Add("tap");

    private void OnPinch(Gesture g) => heard.Add("pinch");
}
