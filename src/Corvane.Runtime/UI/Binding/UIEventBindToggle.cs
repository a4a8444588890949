using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;
using Corvane.Runtime.Core.Authoring;

namespace Corvane.Runtime.UI.Binding;

/// <summary>Raises its event with the toggle's new state (a bool) whenever it changes.</summary>
[Script("Corvane")]
[Requires(typeof(Toggle))]
public sealed class UIEventBindToggle : UIEventBindValue<bool>
{
    [Stored, EventName] private string? eventName;

    private Toggle? toggle;

    [Script]
    public string? EventName
    {
        get => eventName;
        set => eventName = value;
    }

    protected override string? ChangedEventName => eventName;

    protected override void OnCreate()
    {
        base.OnCreate();
        toggle = Get<Toggle>();
    }

    protected override UIEvent<bool>? ChangeEvent =>
        toggle is { IsMissing: false } widget ? widget.OnValueChanged : null;
}
