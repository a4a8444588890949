/*
 * Exercises the controls through their properties and through a PointerDriver that plays the mouse
 * on its own canvas. The test framework creates the class anew for each test, so the constructor
 * gives every test its own engine and driver and runs a first frame. Tests then build controls on
 * the driver's canvas, usually run a frame before using the pointer, and record events in lists so
 * that their order and number are checked, not just the final state.
 */
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.Tests.UI;

/// <summary>Toggles, sliders, scroll bars and scroll rects, set from code and driven by the simulated mouse.</summary>
public sealed class ControlTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly PointerDriver pointer;

    public ControlTests()
    {
        pointer = new PointerDriver(engine);
        engine.Frame();
    }

    public void Dispose()
    {
        // The driver was built on the engine, so it goes first.
        pointer.Dispose();
        engine.Dispose();
    }

    private Canvas Canvas => pointer.Canvas;

    /// <summary>
    /// Builds a 40 by 40 toggle at (x, 0), with a smaller mark as the graphic that shows its state.
    /// Callers that need two keep them apart by spacing x more than 40.
    /// </summary>
    private Toggle Toggle(string name, float x, ToggleGroup? group = null)
    {
        var toggle = UiFixture.Image(Canvas, Color.White, x, 0, 40, 40, name).SceneObject.Add<Toggle>();
        toggle.Graphic = UiFixture.Image(toggle, Color.Green, 5, 5, 30, 30, "Mark");
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void A_toggle_flips_on_click_and_sets_from_code_notify_at_once_only_on_change()
    {
        var toggle = Toggle("Sound", 0);
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        engine.Frame();

        // The click turns the toggle on and is heard as true. Setting true again changes nothing,
        // setting false is heard, and the last call turns it on silently.
        pointer.Click(20, 20);
        toggle.IsOn = true;
        toggle.IsOn = false;
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal([true, false], heard);
        Assert.True(toggle.IsOn);

        // The mark fades in over a tenth of a second.
        engine.Frames(6);
        Assert.Equal(1f, toggle.Graphic!.Tint.A);
    }

    [Fact]
    public void Toggles_in_a_group_turn_each_other_off_and_the_last_one_stays_on_unless_allowed_off()
    {
        var group = UiFixture.Add<ToggleGroup>(Canvas, 0, 0, 1, 1, "Group");
        var a = Toggle("A", 0, group);
        var b = Toggle("B", 50, group);
        // Done before the listeners are added, so the list holds only what b causes.
        a.IsOn = true;
        var heard = new List<string>();
        a.OnValueChanged.AddListener(on => heard.Add($"a {on}"));
        b.OnValueChanged.AddListener(on => heard.Add($"b {on}"));

        // Turning b on switches a off, and a's event comes first. Turning b off is then refused
        // without an event, as it is the last one on.
        b.IsOn = true;
        b.IsOn = false;

        Assert.Equal(["a False", "b True"], heard);
        Assert.True(b.IsOn);
        Assert.Same(b, group.ActiveToggles().Single());

        group.AllowSwitchOff = true;
        b.IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Listeners_added_or_removed_while_an_event_is_raised_count_from_the_next_raise()
    {
        var toggle = Toggle("A", 0);
        var heard = new List<string>();
        Action<bool>? late = null;
        late = _ => heard.Add("late");
        // Swaps itself for the other listener in the middle of a raise. If the raise walked the
        // live list, "late" could already be heard the first time.
        void First(bool on)
        {
            heard.Add("first");
            toggle.OnValueChanged.RemoveListener(First);
            toggle.OnValueChanged.AddListener(late!);
        }

        toggle.OnValueChanged.AddListener(First);
        toggle.IsOn = true;
        toggle.IsOn = false;

        Assert.Equal(["first", "late"], heard);
    }

    [Fact]
    public void A_slider_clamps_rounds_for_whole_numbers_and_raises_its_event_only_on_change()
    {
        var slider = UiFixture.Add<Slider>(Canvas, 0, 0, 100, 20);
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        // 42 is clamped to 10, the repeated 10 is silent, and -3 is clamped to 0. With whole
        // numbers on, 2.6 becomes 3, and a normalized 0.5 of the range 0 to 10 becomes 5.
        slider.Value = 42;
        slider.Value = 10;
        slider.Value = -3;
        slider.WholeNumbers = true;
        slider.Value = 2.6f;
        slider.NormalizedValue = 0.5f;

        Assert.Equal([10f, 0f, 3f, 5f], heard);
        Assert.Equal(0.5f, slider.NormalizedValue);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_along_the_track_and_moves_fill_and_handle()
    {
        var slider = UiFixture.Add<Image>(Canvas, 100, 100, 200, 20, "Slider").SceneObject.Add<Slider>();
        var fill = UiFixture.Add<Image>(slider, 0, 0, 0, 0, "Fill").RectTransform;
        var handle = UiFixture.Add<Image>(slider, 0, 0, 10, 20, "Handle").RectTransform;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        engine.Frame();

        // The track runs from x = 100 to 300, so 150 gives 50 / 200 = 0.25. The later move to 400
        // is past the end and must stop at 1.
        pointer.Press(150, 110);
        Assert.Equal(0.25f, slider.Value, 3);
        pointer.MoveTo(250, 110);
        pointer.MoveTo(400, 110);
        pointer.Release(400, 110);

        Assert.Equal(1f, slider.Value);
        Assert.Equal(new Vector2(1f, 1f), fill.AnchorMax);
        Assert.Equal(1f, handle.AnchorMin.X);
    }

    [Fact]
    public void A_scroll_bar_handle_takes_its_size_and_follows_a_drag()
    {
        var bar = UiFixture.Add<Scrollbar>(Canvas, 0, 0, 200, 20);
        var handle = UiFixture.Image(bar, Color.White, 0, 0, 0, 0, "Handle").RectTransform;
        // Stretched anchors and no extra size leave the width to the anchors alone: 0.25 of 200 is
        // 50.
        handle.AnchorMin = Vector2.Zero;
        handle.AnchorMax = Vector2.One;
        handle.SizeDelta = Vector2.Zero;
        bar.HandleRect = handle;
        bar.Size = 0.25f;
        engine.Frame();
        Assert.Equal(50f, handle.Rect.Width);

        // Grabs the handle at its middle and moves it 75 of the 150 pixels it can travel, giving
        // 0.5. Its left anchor is then 0.5 * (1 - 0.25) = 0.375.
        pointer.Drag(new Vector2(25, 10), new Vector2(100, 10));

        Assert.Equal(0.5f, bar.Value, 2);
        Assert.Equal(0.375f, handle.AnchorMin.X, 2);
    }

    /// <summary>
    /// Shows 100 by 100 of a 300 by 300 content, which leaves 200 units of travel on each axis. The
    /// content hangs from its top left corner, so a positive y scrolls towards the bottom.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) Scroller(MovementType movement)
    {
        var scroll = UiFixture.Add<ScrollRect>(Canvas, 0, 0, 100, 100, "Scroll");
        scroll.SceneObject.Add<Engine.UI.Masks.RectMask2D>();
        UiFixture.Image(scroll, new Color(1, 1, 1, 0.01f), 0, 0, 100, 100, "Hit").RectTransform
            .SetAsFirstSibling();
        var content = UiFixture.Add<Image>(scroll, 0, 0, 300, 300, "Content").RectTransform;
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.MovementType = movement;
        scroll.Inertia = false;
        engine.Frame();
        return (scroll, content);
    }

    [Fact]
    public void The_normalized_position_is_zero_at_the_left_and_bottom_and_its_event_follows_moves_by_code()
    {
        var (scroll, content) = Scroller(MovementType.Clamped);
        var heard = new List<Vector2>();
        scroll.OnValueChanged.AddListener(heard.Add);

        Assert.Equal(new Vector2(0f, 1f), scroll.NormalizedPosition);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(new Vector2(0, 200), content.AnchoredPosition);
        engine.Frame();
        // Half the travel on both axes, hence (0.5, 0.5). Two frames follow but one event is
        // expected, so an unchanged position is not reported again.
        content.AnchoredPosition = new Vector2(-100, 100);
        engine.Frames(2);

        Assert.Equal([new Vector2(0f, 0f), new Vector2(0.5f, 0.5f)], heard);
    }

    [Fact]
    public void An_unrestricted_scroll_rect_goes_past_the_ends_and_a_clamped_one_stops_at_them()
    {
        var (free, _) = Scroller(MovementType.Unrestricted);
        free.VerticalNormalizedPosition = -0.5f;
        Assert.Equal(-0.5f, free.VerticalNormalizedPosition, 3);

        // Lies exactly over the first scroller, and the wheel must reach this later one. The
        // scroll of 500 exceeds the 200 units of travel, so the content stops at 200.
        var (clamped, content) = Scroller(MovementType.Clamped);
        clamped.Horizontal = false;
        pointer.Wheel(50, 50, -500);
        Assert.Equal(new Vector2(0, 200), content.AnchoredPosition);
        Assert.Equal(0f, clamped.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_flicked_scroll_rect_coasts_on_and_slows_down()
    {
        var (scroll, content) = Scroller(MovementType.Elastic);
        scroll.Inertia = true;

        // Drags up by 50 in steps of 10, well within the travel, so the elastic ends play no part.
        // Position and speed are read before more frames run, to compare with the coasting.
        pointer.Press(50, 20);
        for (var y = 30; y <= 70; y += 10)
            pointer.MoveTo(50, y);
        pointer.Release(50, 70);
        var released = content.AnchoredPosition.Y;
        var speed = scroll.Velocity.Y;
        engine.Frames(5);

        Assert.True(speed > 0f, $"velocity {speed}");
        Assert.True(content.AnchoredPosition.Y > released);
        Assert.True(scroll.Velocity.Y < speed);
    }
}
