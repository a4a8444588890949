using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;
using Corvane.Runtime.Core.Authoring;

namespace Corvane.Runtime.UI.Binding;

/// <summary>Raises its event with the slider's new value (a float) whenever it changes.</summary>
[Script("Corvane")]
[Requires(typeof(Slider))]
public sealed class UIEventBindSlider : UIEventBindValue<float>
{
    [Stored, EventName] private string? eventName;

    private Slider? slider;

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
        slider = Get<Slider>();
    }

    protected override UIEvent<float>? ChangeEvent =>
        slider is { IsMissing: false } widget ? widget.OnValueChanged : null;
}
