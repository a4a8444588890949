/*
 * Tests the binds that raise named events of a UIEventTable when a widget is clicked, pressed,
 * toggled, dragged, picked from or typed into. Listen puts an event table on the pointer's canvas
 * and records each event into heard; Widget then adds an image below that table and Bind attaches
 * a bind to it, so Listen has to come first. Tests that need variable binds or linked components
 * read a whole panel from JSON and subscribe by themselves. The outcome is checked by comparing
 * heard, in order, with the expected names and arguments.
 */
using Corvane.Engine.Input;
using Corvane.Engine.Tests.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Binding;

namespace Corvane.Runtime.Tests.UI.Binding;

public sealed class EventBindTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly PointerDriver pointer;
    private readonly List<string> heard = [];

    public EventBindTests()
    {
        pointer = new PointerDriver(engine);
        engine.Frame();
    }

    public void Dispose()
    {
        // The pointer was built on the engine, so it is disposed first.
        pointer.Dispose();
        engine.Dispose();
    }

    /// <summary>A 100-pixel square at the table's bottom left, with an image to take the hits.</summary>
    private SceneObject Widget(string name = "Widget") =>
        UiFixture.Image(tableOf!, Color.White, 0, 0, 100, 100, name).SceneObject;

    private void Listen(params string[] names)
    {
        // The table's names are content; these tests give them the way a loaded panel would have them.
        var table = BindingFixture.Events(names);
        // The table's rectangle stretches over its parent, so on the canvas its bottom left is the
        // canvas's own, and a pointer at (50, 50) hits the middle of a widget.
        table.Transform.SetParent(pointer.Canvas.Transform, keepWorldPose: false);
        // An entry is the event name followed by each argument after a space: "buy" without
        // arguments, "volume 0.25" with one.
        foreach (var name in names)
            table.ListenEvent(name, args => heard.Add(name + string.Concat(args.Select(a => " " + a))));
        tableOf = table;
    }

    /// <summary>
    /// Null until Listen has run. A second Listen would send later widgets to the new table.
    /// </summary>
    private UIEventTable? tableOf;

    /// <summary>
    /// The bind is added before the caller sets its event name, so the binds have to look the name
    /// up later than at Add.
    /// </summary>
    private T Bind<T>(SceneObject widget) where T : UIEventBind, new()
    {
        return widget.Add<T>();
    }

    [Fact]
    public void A_click_bind_on_a_switched_off_button_raises_nothing_until_the_button_is_switched_on()
    {
        Listen("buy");
        var widget = Widget();
        var button = widget.Add<Button>();
        Bind<UIEventBindClick>(widget).EventName = "buy";
        button.Interactable = false;
        engine.Frame();

        // This click falls on the switched-off button and leaves no entry, so the single "buy"
        // comes from the second click.
        pointer.Click(50, 50);
        button.Interactable = true;
        pointer.Click(50, 50);

        Assert.Equal(["buy"], heard);
    }

    [Fact]
    public void Press_and_touch_binds_raise_on_down_and_up_and_the_touch_bind_ignores_interactable()
    {
        Listen("down", "up", "touchDown", "touchUp");
        var widget = Widget();
        var button = widget.Add<Button>();
        button.Interactable = false;
        Bind<UIEventBindPressDown>(widget).EventName = "down";
        Bind<UIEventBindPressUp>(widget).EventName = "up";
        var touch = Bind<UIEventBindTouch>(widget);
        touch.DownEventName = "touchDown";
        touch.UpEventName = "touchUp";
        engine.Frame();

        // While the button is off, this press and release yield only touchDown and touchUp. The
        // click after it raises all four, with the press binds ahead of the touch bind at each
        // step, matching the order in which they were added.
        pointer.Press(50, 50);
        pointer.Release(50, 50);
        button.Interactable = true;
        pointer.Click(50, 50);

        Assert.Equal(["touchDown", "touchUp", "down", "touchDown", "up", "touchUp"], heard);
    }

    [Fact]
    public void An_unknown_event_name_raises_nothing_and_is_looked_up_again_at_the_next_event()
    {
        Listen("buy");
        var bind = Bind<UIEventBindClick>(Widget());
        bind.EventName = "sell";
        engine.Frame();

        // "sell" is not in the table, so nothing is raised. The renamed bind works on the next
        // click, which shows that a failed lookup is not kept. The widget has no Button, and the
        // click bind does not need one.
        pointer.Click(50, 50);
        bind.EventName = "buy";
        pointer.Click(50, 50);

        Assert.Equal(["buy"], heard);
    }

    [Fact]
    public void A_toggle_set_by_a_variable_bind_raises_the_toggle_bind_with_its_state_only_on_change()
    {
        var panel = BindingFixture.Panel("""
            {"name": "Panel", "components": [
               {"type": "UIVariableTable", "fields": {"variables": [{"name": "muted", "type": "Boolean"}]}},
               {"type": "UIEventTable", "fields": {"events": ["mute"]}}],
             "children": [{"name": "Mute", "components": [{"type": "Toggle"},
               {"type": "UIEventBindToggle", "fields": {"eventName": "mute"}},
               {"type": "UIVariableBindToggle", "fields": {"variables": [{"variableName": "muted"}]}}]}]}
            """);
        panel.Get<UIEventTable>()!.ListenEvent("mute", args => heard.Add("mute " + args[0]));
        var muted = panel.Get<UIVariableTable>()!.FindVariable("muted")!;

        muted.SetBoolean(true);
        // Announces the same value again. The toggle is already on, so no second "mute True"
        // follows.
        muted.TriggerValueChanged();
        muted.SetBoolean(false);

        Assert.Equal(["mute True", "mute False"], heard);
    }

    [Fact]
    public void A_slider_bind_passes_the_value_on_only_while_enabled()
    {
        Listen("volume");
        var widget = Widget();
        var slider = widget.Add<Slider>();
        var bind = Bind<UIEventBindSlider>(widget);
        bind.EventName = "volume";

        slider.Value = 0.25f;
        bind.Enabled = false;
        // A value set while the bind is off is dropped, not held back: enabling the bind again
        // does not raise 0.5.
        slider.Value = 0.5f;
        bind.Enabled = true;
        slider.Value = 0.75f;

        Assert.Equal(["volume 0.25", "volume 0.75"], heard);
    }

    [Fact]
    public void A_dropdown_set_by_its_variable_raises_its_event_with_the_index_but_not_while_the_bind_is_off()
    {
        var panel = BindingFixture.Panel("""
            {"name": "Panel", "components": [
               {"type": "UIVariableTable", "fields": {"variables": [{"name": "weather", "type": "Integer"}]}},
               {"type": "UIEventTable", "fields": {"events": ["pick"]}}],
             "children": [{"name": "Weather", "components": [{"type": "Dropdown"},
               {"type": "UIEventBindDropdown", "fields": {"valueChangedEventName": "pick"}},
               {"type": "UIVariableBindDrapdown", "fields": {"valueBind": "weather"}}]}]}
            """);
        var dropdown = panel.Transform.Find("Weather")!.SceneObject.Get<Dropdown>()!;
        // The options are added before the variable is set, so that index 2 is one the dropdown
        // has.
        dropdown.AddOptions(["Sun", "Rain", "Snow"]);
        panel.Get<UIEventTable>()!.ListenEvent("pick", args => heard.Add("pick " + args[0]));
        var weather = panel.Get<UIVariableTable>()!.FindVariable("weather")!;

        weather.SetInteger(2);
        dropdown.SceneObject.Get<UIEventBindDropdown>()!.Enabled = false;
        // Only the event bind is off. The variable bind still moves the dropdown to 1, but no
        // "pick 1" is heard.
        weather.SetInteger(1);

        Assert.Equal(1, dropdown.Value);
        Assert.Equal(["pick 2"], heard);
    }

    [Fact]
    public void An_input_field_passes_on_its_text_and_a_key_released_while_it_is_edited()
    {
        // MultiLineNewline makes Enter add a line break instead of ending the edit. The field
        // shows its text through the Text component with id 9.
        var panel = BindingFixture.Panel("""
            {"name": "Panel", "components": [
               {"type": "RectTransform", "fields": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]}},
               {"type": "UIEventTable", "fields": {"events": ["typed", "done", "enter"]}}],
             "children": [{"name": "Name", "components": [
               {"type": "RectTransform", "fields": {"anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0],
                 "sizeDelta": [100, 100]}},
               {"type": "Image"}, {"type": "InputField", "fields": {"lineType": "MultiLineNewline", "textComponent": {"ref": 9}}},
               {"type": "UIEventBindInputField", "fields": {"valueChangedEventName": "typed", "endEditEventName": "done"}},
               {"type": "UIEventBindInputFieldKey", "fields": {"keyEvents": [
                 {"eventName": "enter", "keyCode": "Enter"}, {"eventName": "nothing", "keyCode": "Escape"}]}}],
               "children": [{"name": "Label", "components": [{"type": "Text", "id": 9}]}]}]}
            """);
        panel.Transform.SetParent(pointer.Canvas.Transform, keepWorldPose: false);
        var table = panel.Get<UIEventTable>()!;
        foreach (var name in new[] { "typed", "done", "enter" })
            table.ListenEvent(name, args => heard.Add(name + string.Concat(args.Select(a => " " + a))));
        var field = panel.Transform.Find("Name")!.SceneObject.Get<InputField>()!;
        engine.Frame();

        // The field is not being edited yet, so this Enter leaves no entry. The click after it
        // starts the edit.
        pointer.Key(Key.Enter);
        pointer.Click(50, 50);
        pointer.Frame(input => input.OnText("ab"));
        // Pressing Enter adds the line break and raises "typed" with "ab\n"; its release then
        // raises "enter". Ending the edit afterwards raises "done" with the full text.
        pointer.Key(Key.Enter);
        field.DeactivateInputField();

        Assert.Equal(["typed ab", "typed ab\n", "enter", "done ab\n"], heard);
    }
}
