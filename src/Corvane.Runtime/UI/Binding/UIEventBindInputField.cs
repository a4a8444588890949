using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;
using Corvane.Runtime.Core.Authoring;
using Corvane.Runtime.Core.Signals;

namespace Corvane.Runtime.UI.Binding;

/// <summary>Raises one event with the text whenever it changes, and another with the text when editing ends.</summary>
[Script("Corvane")]
[Requires(typeof(InputField))]
public sealed class UIEventBindInputField : UIEventBindValue<string>
{
    [Stored, EventName] private string? valueChangedEventName;

    [Stored, EventName] private string? endEditEventName;

    private InputField? inputField;
    private Signal? endEditSignal;
    private Action<string>? endEdit;

    [Script]
    public string? EndEditEventName
    {
        get => endEditEventName;
        set => endEditEventName = value;
    }

    [Script] public Signal? EndEditSignal => Resolve(ref endEditSignal, endEditEventName);

    [Script]
    public string? ValueChangedEventName
    {
        get => valueChangedEventName;
        set => valueChangedEventName = value;
    }

    protected override string? ChangedEventName => valueChangedEventName;

    protected override void OnCreate()
    {
        base.OnCreate();
        inputField = Get<InputField>();
    }

    protected override UIEvent<string>? ChangeEvent =>
        inputField is { IsMissing: false } widget ? widget.OnValueChanged : null;

    protected override void Subscribe(bool add)
    {
        base.Subscribe(add);
        if (inputField is null || inputField.IsMissing)
            return;
        endEdit ??= text => Raise(EndEditSignal, [text]);
        if (add)
            inputField.OnEndEdit.AddListener(endEdit);
        else
            inputField.OnEndEdit.RemoveListener(endEdit);
    }
}
