/*
 * Drives UI components through a simulated pointer and a stepped engine, then checks transforms,
 * canvases, sibling order, log entries or Lua globals. xUnit constructs the class anew for each
 * test case, so the engine and the pointer built on it are not carried from one test to the next,
 * and Dispose tears both down. Tests build objects under the pointer's canvas, run a frame, act,
 * and run another frame where the result arrives later. The fold test sets the fields of its
 * ShrinkButton through the accessors at the end, before the first frame runs.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine.Tests.UI;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.UI.Input;
using Corvane.Runtime.UI.Widgets;
using Corvane.Scripting;

namespace Corvane.Runtime.Tests.UI;

/// <summary>Dragged items, overlays that let clicks through, pressed elements on top, and rows that slide open.</summary>
public sealed class DragPressTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly PointerDriver pointer;

    public DragPressTests() => pointer = new PointerDriver(engine);

    public void Dispose()
    {
        // The pointer was built on the engine, so it goes first, in reverse order of creation.
        pointer.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// Both flags are on, so the same kind of item can be the one dragged or the one dropped on.
    /// </summary>
    private UIDrag Item(float x, float y, string name)
    {
        var item = UiFixture.Image(pointer.Canvas, Color.White, x, y, 40, 40, name).SceneObject.Add<UIDrag>();
        item.SetIsCanDrag(true);
        item.SetIsCanDrop(true);
        return item;
    }

    [Fact]
    public void A_dragged_item_draws_on_top_the_item_beneath_gets_the_same_table_and_the_dragged_one_goes_back()
    {
        // Runs the module initialiser of the assembly that holds GameRoot, unless it has already
        // run, so that whatever it sets up is in place before the Lua state is made.
        RuntimeHelpers.RunModuleConstructor(typeof(GameRoot).Module.ModuleHandle);
        using var lua = new LuaState();
        using var log = new LogCapture();
        var sword = Item(10, 10, "Sword");
        var shield = Item(100, 0, "Shield");
        lua.SetGlobal("sword", sword);
        lua.SetGlobal("shield", shield);
        // The begin callback fails on purpose, to show that a script error is logged without
        // breaking off the drag. The drop callback keeps its arguments in the globals got and from
        // for the later check.
        lua.DoString("""
            item = { name = "sword" }
            sword:SetDragData(item)
            sword:ListenBeginDragCallback(function() error("the begin callback fails") end)
            shield:ListenDropCallback(function(data, go) got, from = data, go end)
            """, "bag");
        engine.Frame();
        var home = sword.Transform.Position;

        // The press at (20, 20) lies on the sword, which covers 10 to 50 both ways; the last move
        // ends at (120, 20), the middle of the shield, which covers x 100 to 140.
        pointer.Press(20, 20);
        pointer.MoveTo(60, 20);
        pointer.MoveTo(120, 20);
        Assert.Equal(UIDrag.DragSortingOrder, sword.SceneObject.Get<Canvas>()!.SortingOrder);
        Assert.Equal(new Vector2(120, 20), new Vector2(sword.Transform.Position.X, sword.Transform.Position.Y));
        pointer.Release(120, 20);
        engine.Frame();

        // Lua compares tables by identity, so got == item holds only for the very table given to
        // SetDragData, not for a copy with equal contents.
        lua.DoString("""
            assert(got == item and got == sword:GetDragData(), "the drop gets the dragged item's own table")
            assert(from == sword.SceneObject, "and its object")
            """, "check");
        Assert.Equal(home, sword.Transform.Position);
        Assert.Null(sword.SceneObject.Get<Canvas>());
        Assert.Contains(log.Entries, e => e.Text.Contains("the begin callback fails"));
        // Keeping just the entries that begin with "On" leaves out the script error, so the list
        // shows the order of the events alone.
        Assert.Equal(["OnBeginDrag", "OnDrop", "OnEndDrag"],
            log.Entries.Select(e => e.Text).Where(t => t.StartsWith("On", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_item_that_started_at_the_origin_stays_where_it_was_dropped_but_loses_its_drag_canvas()
    {
        var item = Item(0, 0, "Coin");
        engine.Frame();
        Assert.Equal(Vector3.Zero, item.Transform.Position);

        pointer.Drag(new Vector2(5, 5), new Vector2(205, 105));
        engine.Frame();

        // The sword, which began at (10, 10), goes home; an item whose starting position is
        // exactly zero keeps the pointer's last position. The temporary canvas is removed in both
        // cases.
        Assert.Equal(new Vector3(205, 105, 0), item.Transform.Position);
        Assert.Null(item.SceneObject.Get<Canvas>());
    }

    [Fact]
    public void A_press_over_the_UI_asks_the_scripts_for_a_click_effect_and_a_press_elsewhere_does_not()
    {
        RuntimeHelpers.RunModuleConstructor(typeof(GameRoot).Module.ModuleHandle);
        using var lua = new LuaState();
        var dispatcher = new SceneObject("Boot").Add<EventDispatcher>();
        lua.DoString("""
            clicks = 0
            function UIMouseClickEffectEvent(instance, effects, canvas, where)
              clicks = clicks + 1
              assert(where.SceneObject.Name == "Canvas" and #effects == 0, "the component's own transform")
            end
            """, "effects");
        // The chunk above has to run first, because it defines the function that the dispatcher
        // takes from the state.
        dispatcher.TakeScriptFunctions(lua);
        pointer.Canvas.SceneObject.Add<UIMouseClick>();
        UiFixture.Image(pointer.Canvas, Color.White, 0, 0, 40, 40, "Bag");
        engine.Frame();

        // The points (10, 10) and (20, 20) lie on the 40 by 40 Bag and (300, 300) lies outside it,
        // so two of the three clicks count.
        pointer.Click(10, 10);
        pointer.Click(300, 300);
        pointer.Click(20, 20);

        lua.DoString("assert(clicks == 2, 'clicks ' .. clicks)", "check");
    }

    [Fact]
    public void A_click_effect_without_a_canvas_says_so_once_and_stays_idle()
    {
        using var log = new LogCapture();
        new SceneObject("Effects").Add<UIMouseClick>();
        // Two frames and a click give the error several chances to repeat; Assert.Single fails on
        // a second entry as well as on none.
        engine.Frames(2);
        pointer.Click(10, 10);
        Assert.Single(log.Entries, e => e.Kind == LogKind.Error && e.Text.Contains("Effects"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    public void A_click_through_one_overlay_presses_twice_and_through_two_never(int overlays, int presses)
    {
        var button = UiFixture.Add<Button>(pointer.Canvas, 0, 0, 40, 40, "Button");
        button.SceneObject.Add<Image>();
        var pressed = 0;
        button.OnClick.AddListener(() => pressed++);
        // The overlays share the button's rectangle and are added after it, so they lie above it
        // and meet the pointer first.
        for (var i = 0; i < overlays; i++)
            UiFixture.Add<UIBlock>(pointer.Canvas, 0, 0, 40, 40, $"Overlay {i}").SceneObject.Add<PenetratEvent>();
        engine.Frame();

        pointer.Click(10, 10);
        // The count is read after one more frame, so that a press passed on during that frame is
        // counted too.
        engine.Frame();

        Assert.Equal(presses, pressed);
    }

    [Fact]
    public void A_pressed_element_is_drawn_last_while_held_over_it_and_keeps_the_count_it_first_took()
    {
        // Cards 40 wide at steps of 30 overlap by 10, so (5, 5) touches Card 0 alone.
        var cards = Enumerable.Range(0, 3)
            .Select(i => UiFixture.Image(pointer.Canvas, Color.White, i * 30, 0, 40, 40, $"Card {i}"))
            .ToArray();
        var activator = cards[0].SceneObject.Add<PressActivator>();
        engine.Frame();
        // Added after the activator's first frame, this makes a fourth sibling. The pressed card
        // still moves to index 2, the last of the three counted earlier, and not to index 3.
        UiFixture.Image(pointer.Canvas, Color.White, 300, 300, 10, 10, "Late");
        int Place() => cards[0].Transform.SiblingIndex;

        pointer.Press(5, 5);
        Assert.Equal(2, Place());
        pointer.MoveTo(200, 200);
        Assert.Equal(0, Place());
        pointer.MoveTo(5, 5);
        Assert.Equal(2, Place());
        pointer.Release(5, 5);
        Assert.Equal(0, Place());

        // Disabling the activator while the press is still held must also put the card back at its
        // first index.
        pointer.Press(5, 5);
        activator.Enabled = false;
        Assert.Equal(0, Place());
    }

    [Fact]
    public void A_row_slides_open_while_paused_fades_in_and_shutting_mid_slide_starts_where_it_stopped()
    {
        var toggle = UiFixture.Add<Toggle>(pointer.Canvas, 0, 200, 40, 40, "Fold");
        toggle.IsOn = false;
        var button = UiFixture.Add<RectTransform>(pointer.Canvas, 50, 200, 0, 40, "Mail");
        var group = button.SceneObject.Add<CanvasGroup>();
        var slider = UiFixture.Add<RectTransform>(button, 0, 0, 40, 40, "Mail Icon");
        var dot = new SceneObject("Fold Dot");
        var mailDot = new SceneObject("Mail Dot");
        mailDot.Transform.SetParent(button.Transform, keepWorldPose: false);
        var shrink = toggle.SceneObject.Add<ShrinkButton>();
        NormalWidth(shrink) = 200;
        Spaceing(shrink) = 10;
        RedPoint(shrink) = dot;
        TransList(shrink) = [new ShrinkTransList(button.SceneObject, slider.SceneObject, mailDot)];
        // With the time scale at zero, a slide driven by scaled time would stand still, so the
        // widths below show that it runs on unscaled time.
        Time.Scale = 0f;
        engine.Frame();
        engine.Frames(30);
        // Closed, the row is minus the spacing wide, here -10, which cancels the gap a layout
        // would leave for it; the slider sits at 0 and is inactive.
        Assert.Equal((-10f, 0f), (button.SizeDelta.X, slider.AnchoredPosition.X));
        Assert.False(slider.SceneObject.ActiveSelf);

        toggle.IsOn = true;
        Assert.True(slider.SceneObject.ActiveSelf);
        engine.Frames(10);
        var (width, alpha) = (button.SizeDelta.X, group.Alpha);
        Assert.InRange(width, 0f, 199f);
        Assert.InRange(alpha, 0.01f, 0.99f);
        toggle.IsOn = false;
        engine.Frame();
        // One frame after the reversal the width lies at most 20 below where it stopped. A slide
        // that began again from the full 200 would land above the upper bound.
        Assert.InRange(button.SizeDelta.X, width - 20f, width);

        toggle.IsOn = true;
        engine.Frames(30);
        // Fully open, the width equals normalWidth and the slider stands at minus half of it: 200
        // gives -100.
        Assert.Equal((200f, -100f, 1f), (button.SizeDelta.X, slider.AnchoredPosition.X, group.Alpha));
        Assert.True(dot.ActiveSelf);
        Assert.Equal(1, shrink.GetRedPoint());
        // Time.Scale is static and so not tied to this test's engine instance; it is put back to
        // normal speed here.
        Time.Scale = 1f;
    }

    /// <summary>
    /// Returns a reference to the field itself, so assigning to the call writes the field. Name
    /// must match the field's spelling exactly, or the call throws MissingFieldException; the same
    /// goes for the accessors below.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "normalWidth")]
    private static extern ref int NormalWidth(ShrinkButton shrink);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "spaceing")]
    private static extern ref int Spaceing(ShrinkButton shrink);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "redPoint")]
    private static extern ref SceneObject? RedPoint(ShrinkButton shrink);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "transList")]
    private static extern ref ShrinkTransList[] TransList(ShrinkButton shrink);
}
