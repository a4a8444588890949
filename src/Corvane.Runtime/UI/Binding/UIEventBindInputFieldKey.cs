using Corvane.Engine.Input;
using Corvane.Engine.UI.Controls;
using Corvane.Runtime.Core.Authoring;
using Corvane.Runtime.Core.Signals;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// Raises a key's event when that key is released while the input field is being edited. The events are found once,
/// at creation; a missing one is warned about then and never looked for again.
/// </summary>
[Script("Corvane")]
[Requires(typeof(InputField))]
public sealed class UIEventBindInputFieldKey : UIEventBind
{
    [Stored] private FocusKeyEvent?[]? keyEvents = [];

    private InputField? inputField;

    [Script]
    public FocusKeyEvent?[]? KeyEvents
    {
        get => keyEvents;
        set => keyEvents = value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        inputField = Get<InputField>();
        foreach (var keyEvent in keyEvents ?? [])
        {
            if (keyEvent is null)
                continue;
            keyEvent.EventSignal = FindEvent(keyEvent.EventName);
            if (keyEvent.EventSignal is null)
                Log.Warning("Can not find event: " + keyEvent.EventName, this);
        }
    }

    protected override void OnUpdate()
    {
        if (inputField is null || inputField.IsMissing || !inputField.IsFocused)
            return;
        foreach (var keyEvent in keyEvents ?? [])
        {
            if (keyEvent is { EventSignal: { } signal } && Keyboard.WasReleased(keyEvent.KeyCode))
                signal.Invoke(NoArguments);
        }
    }

    /// <summary>One key and the event it raises.</summary>
    [Script("Corvane")]
    public sealed class FocusKeyEvent
    {
        [Stored, EventName] private string? eventName;
        [Stored] private Key keyCode;

        [Script]
        public FocusKeyEvent()
        {
        }

        public FocusKeyEvent(string eventName, Key keyCode)
        {
            this.eventName = eventName;
            this.keyCode = keyCode;
        }

        [Script] public string? EventName => eventName;

        [Script] public Key KeyCode => keyCode;

        /// <summary>The event's signal, found at the bind's creation.</summary>
        public Signal? EventSignal { get; set; }
    }
}
