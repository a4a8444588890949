/*
 * Runs button widgets on overlay canvases and compares the state they leave behind. Clicks are
 * sent by UiParts.Click or fed to the engine as raw input, and take effect as frames run;
 * properties and events are also used directly where no pointer is needed. GreyButton assembles
 * the button, greyscale and transition shared by several tests, in an order that matters for the
 * transition.
 */
using Corvane.Engine.Diagnostics;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.UI.Buttons;
using Corvane.Runtime.UI.Effects;
using Corvane.Runtime.UI.Extensions;

namespace Corvane.Runtime.Tests.UI;

/// <summary>Buttons that announce their states, grey transitions, activators, click sounds and the trigger listener.</summary>
public sealed class ButtonWidgetTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_button_raises_the_event_of_each_state_it_enters_but_none_for_selected()
    {
        var canvas = UiParts.Overlay(events: true);
        var button = UiParts.Add<ButtonEx>(canvas, 0, 0, 40, 40);
        var states = new List<string>();
        button.ToNormalEvent += () => states.Add("normal");
        button.ToHighlightedEvent += () => states.Add("highlighted");
        button.ToPressedEvent += () => states.Add("pressed");
        button.ToDisabledEvent += () => states.Add("disabled");
        engine.Frame();
        // Discards whatever the button announced while starting up, so the list holds only the
        // reactions to the steps below.
        states.Clear();

        EventSystem.Current!.SetSelectedObject(button.SceneObject);
        Assert.Empty(states);
        button.Interactable = false;
        Assert.Equal(["disabled"], states);
    }

    [Theory]
    [InlineData(true, 255)]
    [InlineData(false, 0)]
    public void A_transition_applies_the_level_of_its_buttons_own_flag_when_enabled(bool interactable, int level)
    {
        var (button, grey, transition) = GreyButton();
        // While the transition is off, the change of the flag cannot reach the greyscale. The
        // value 77 matches neither expected level, so the final value must have been written by
        // enabling the transition.
        transition.Enabled = false;
        button.Interactable = interactable;
        grey.GrayScale = 77;

        transition.Enabled = true;

        Assert.Equal(level, grey.GrayScale);
    }

    [Fact]
    public void A_transition_greys_its_button_while_pressed()
    {
        var (_, grey, transition) = GreyButton();
        transition.PressedGray = 128;
        engine.Frame();

        // The move comes first so that the pointer is already over the 40 by 40 button when the
        // press arrives. The frame that follows processes both.
        engine.Feed(input =>
        {
            input.OnMouseMove(new Vector2(10, 10));
            input.OnMouseButton(Engine.Input.MouseButton.Left, true);
        });
        engine.Frame();
        Assert.Equal(128, grey.GrayScale);
        // The level must also reach the key of the material effect on the same object, not just
        // the greyscale component.
        Assert.Equal(128, grey.Get<UIMaterialEffect>()!.MaterialKey.GrayScale);
    }

    [Fact]
    public void An_activator_flips_on_clicks_only_when_a_button_is_there_and_on_a_toggle_only_when_it_turns_on()
    {
        var canvas = UiParts.Overlay();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        // The two objects start in opposite states, so one click shows that each is flipped by
        // itself: active and inactive become inactive and active.
        b.SetActive(false);
        var both = UiParts.Add<Button>(canvas, 0, 0, 10, 10, "Both");
        var bothToggle = both.SceneObject.Add<Toggle>();
        both.SceneObject.Add<ButtonActivator>().Objects = [a, b];
        var toggle = UiParts.Add<Toggle>(canvas, 20, 0, 10, 10, "Toggle");
        toggle.SceneObject.Add<ButtonActivator>().Objects = [a];

        // This object carries both a button and a toggle. The button takes precedence, so changing
        // the toggle in either direction flips nothing.
        bothToggle.IsOn = !bothToggle.IsOn;
        Assert.True(a.ActiveSelf);
        both.OnClick.Invoke();
        Assert.Equal((false, true), (a.ActiveSelf, b.ActiveSelf));

        // Without a button the toggle drives the activator. Turning on flips the first object back
        // to active; turning off leaves it so.
        toggle.IsOn = true;
        Assert.True(a.ActiveSelf);
        toggle.IsOn = false;
        Assert.True(a.ActiveSelf);
    }

    [Fact]
    public void A_click_sound_reports_its_asset_only_when_it_has_one_and_a_handler_is_set()
    {
        var canvas = UiParts.Overlay(events: true);
        var sound = UiParts.Add<ClickSound>(canvas, 0, 0, 20, 20);
        sound.SceneObject.Add<Image>();
        var heard = new List<string>();
        engine.Frame();

        // Three clicks cover the cases: an asset without a handler, a handler without an asset,
        // and finally both. Only the last may be reported.
        sound.AudioAsset = new AssetID("sound/ui", "click");
        UiParts.Click(engine, 5, 5);
        ClickSound.OnClick = (bundle, asset) => heard.Add($"{bundle}:{asset}");
        sound.AudioAsset = default;
        UiParts.Click(engine, 5, 5);
        sound.AudioAsset = new AssetID("sound/ui", "click");
        UiParts.Click(engine, 5, 5);

        Assert.Equal(["sound/ui:click"], heard);
    }

    [Fact]
    public void A_listener_calls_its_added_delegates_in_order_and_only_base_entries_of_other_events_still_run()
    {
        var canvas = UiParts.Overlay(events: true);
        var listener = UiParts.Add<EventTriggerListener>(canvas, 0, 0, 20, 20);
        listener.SceneObject.Add<Image>();
        var calls = new List<string>();
        listener.AddTrigger(EventTriggerType.PointerClick, _ => calls.Add("entry click"));
        listener.AddTrigger(EventTriggerType.Scroll, _ => calls.Add("entry scroll"));
        engine.Frame();

        // The listener handles clicks with its own delegates in place of the base entries, so
        // "entry click" stays silent even while no delegate has been added.
        UiParts.Click(engine, 5, 5);
        Assert.Empty(calls);

        listener.AddPointerClickListener(_ => calls.Add("first"));
        listener.AddPointerClickListener(_ => calls.Add("second"));
        UiParts.Click(engine, 5, 5);
        // No delegate is involved for scrolling, and the base entry runs.
        listener.OnScroll(new PointerEventData(EventSystem.Current));
        Assert.Equal(["first", "second", "entry scroll"], calls);

        // Setting the event to null removes both delegates together, so the next click leaves the
        // count at three.
        listener.PointerClickEvent = null;
        UiParts.Click(engine, 5, 5);
        Assert.Equal(3, calls.Count);
        Assert.Throws<NullReferenceException>(() => ((EventTriggerListener)null!).AddDragListener(_ => { }));
    }

    [Fact]
    public void Controls_destroyed_inside_their_own_callbacks_end_quietly_and_the_frame_goes_on()
    {
        var canvas = UiParts.Overlay(events: true);
        var listener = UiParts.Add<EventTriggerListener>(canvas, 0, 0, 20, 20, "Listener");
        listener.SceneObject.Add<Image>();
        // Destroys the object at once, while its click is still being dispatched; the button below
        // uses the deferred Destroy instead. Both ways must end without an error.
        listener.AddPointerClickListener(_ => EngineObject.DestroyImmediate(listener.SceneObject));
        // The button is moved 40 to the right, clear of the listener, which ends at 20. The click
        // at 50 therefore reaches only the button.
        var (button, _, _) = GreyButton();
        ((Engine.UI.RectTransform)button.Transform).AnchoredPosition = new Vector2(40, 0);
        button.ToPressedEvent += () => EngineObject.Destroy(button.SceneObject);
        using var log = new LogCapture();
        engine.Frame();

        UiParts.Click(engine, 5, 5);
        UiParts.Click(engine, 50, 10);
        engine.Frames(2);

        Assert.True(listener.IsDestroyed);
        Assert.True(button.IsDestroyed);
        Assert.DoesNotContain(log.Entries, e => e.Kind is LogKind.Error or LogKind.Exception);
    }

    private (ButtonEx, UIGrayscale, ButtonTransition) GreyButton()
    {
        var canvas = UiParts.Overlay(events: true);
        var button = UiParts.Add<ButtonEx>(canvas, 0, 0, 40, 40);
        button.SceneObject.Add<Image>();
        var grey = button.SceneObject.Add<UIGrayscale>();
        var obj = button.SceneObject;
        // The object is inactive while the transition is added, because the transition applies its
        // level on being enabled and needs its greyscale assigned by then. Activating the object
        // afterwards enables it fully wired.
        obj.SetActive(false);
        var transition = obj.Add<ButtonTransition>();
        transition.Grayscale = grey;
        obj.SetActive(true);
        return (button, grey, transition);
    }
}
