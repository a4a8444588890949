using Corvane.Engine.UI.Events;
using Corvane.Runtime.Core.Signals;

namespace Corvane.Runtime.UI.Binding;

/// <summary>
/// The base of the binds that pass a widget's changed value on as their event's one argument. They listen to the
/// widget only while enabled, so a disabled bind raises nothing.
/// </summary>
[Script("Corvane")]
public abstract class UIEventBindValue<TValue> : UIEventBind
{
    private Signal? valueChangedSignal;
    private Action<TValue>? handler;

    [Script] public Signal? ValueChangedSignal => Resolve(ref valueChangedSignal, ChangedEventName);

    /// <summary>
    /// The name of the event raised with the new value. Each kind stores it under its own name in content: the
    /// slider and the toggle as "eventName", the drop-down and the input field as "valueChangedEventName".
    /// </summary>
    protected abstract string? ChangedEventName { get; }

    protected Action<TValue> Handler => handler ??= OnValueChanged;

    protected override void OnEnable() => Subscribe(true);

    protected override void OnDisable() => Subscribe(false);

    /// <summary>The widget's change event, or none while the widget is missing.</summary>
    protected abstract UIEvent<TValue>? ChangeEvent { get; }

    /// <summary>Adds the handler to the widget's change event, or removes it.</summary>
    protected virtual void Subscribe(bool add)
    {
        if (ChangeEvent is not { } changed)
            return;
        if (add)
            changed.AddListener(Handler);
        else
            changed.RemoveListener(Handler);
    }

    private void OnValueChanged(TValue value) => Raise(ValueChangedSignal, [value]);
}
