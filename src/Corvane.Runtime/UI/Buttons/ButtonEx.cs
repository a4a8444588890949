using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Buttons;

/// <summary>A button that announces each visual state it enters: normal, highlighted, pressed, disabled.</summary>
[Script("Corvane")]
public sealed class ButtonEx : Button
{
    public event Action? ToNormalEvent;

    public event Action? ToHighlightedEvent;

    public event Action? ToPressedEvent;

    public event Action? ToDisabledEvent;

    /// <summary>Shows the state as the button is set up to, then raises its event; the selected state raises none.</summary>
    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        var raised = state switch
        {
            SelectionState.Normal => ToNormalEvent,
            SelectionState.Highlighted => ToHighlightedEvent,
            SelectionState.Pressed => ToPressedEvent,
            SelectionState.Disabled => ToDisabledEvent,
            _ => null,
        };
        raised?.Invoke();
    }
}
