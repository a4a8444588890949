using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;
using Corvane.Runtime.Core.Authoring;

namespace Corvane.Runtime.UI.Binding;

/// <summary>Raises its event with the drop-down's new index (an integer) whenever the selection changes.</summary>
[Script("Corvane")]
[Requires(typeof(Dropdown))]
public sealed class UIEventBindDropdown : UIEventBindValue<int>
{
    [Stored, EventName] private string? valueChangedEventName;

    private Dropdown? dropdown;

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
        dropdown = Get<Dropdown>();
    }

    protected override UIEvent<int>? ChangeEvent =>
        dropdown is { IsMissing: false } widget ? widget.OnValueChanged : null;
}
