using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Toggles;

/// <summary>Makes controls usable or not by the state of the toggle on its object.</summary>
[Script("Corvane")]
public sealed class ToggleInteractable : ToggleStateComponent
{
    /// <summary>Usable while the toggle is on.</summary>
    [Stored] private Selectable?[] actives = [];

    /// <summary>Usable while the toggle is off.</summary>
    [Stored] private Selectable?[] deactives = [];

    public void OnToggleChanged(bool on)
    {
        SetAll(actives, on);
        SetAll(deactives, !on);
    }

    protected override void Apply(bool on) => OnToggleChanged(on);

    protected override void OnCreate()
    {
        if (TakeToggle())
            Listen();
    }

    protected override void OnEnable() => ApplyAgain();

    private static void SetAll(Selectable?[]? controls, bool interactable)
    {
        if (controls is null)
            return;
        foreach (var control in controls)
        {
            if (!control.IsMissing)
                control!.Interactable = interactable;
        }
    }
}
