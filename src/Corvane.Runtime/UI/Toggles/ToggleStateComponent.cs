using Corvane.Engine.UI.Controls;

namespace Corvane.Runtime.UI.Toggles;

/// <summary>
/// The common part of the components that mirror the on state of the toggle on their own object into other parts of
/// a panel: it finds the toggle, shows the current state once and then follows the toggle's change event.
/// </summary>
public abstract class ToggleStateComponent : Component
{
    private Toggle? toggle;
    private Action<bool>? handler;
    private bool listening;

    /// <summary>The toggle of its own object, taken at creation; null when there is none.</summary>
    protected Toggle? Toggle => toggle;

    /// <summary>Shows the state <paramref name="on"/>.</summary>
    protected abstract void Apply(bool on);

    /// <summary>
    /// Takes the toggle of its own object. A kind that needs one and finds none says so once, naming the object, and
    /// stays idle.
    /// </summary>
    protected bool TakeToggle(bool required = true)
    {
        toggle = Get<Toggle>();
        if (toggle is null && required)
            Log.Error($"{GetType().Name} on {Name} has no toggle on its object and does nothing.", this);
        return toggle is not null;
    }

    /// <summary>Shows the toggle's current state, then follows its changes.</summary>
    protected void Listen()
    {
        if (toggle is null || listening)
            return;
        Apply(toggle.IsOn);
        toggle.OnValueChanged.AddListener(handler ??= Apply);
        listening = true;
    }

    protected void StopListening()
    {
        if (!listening)
            return;
        toggle!.OnValueChanged.RemoveListener(handler!);
        listening = false;
    }

    /// <summary>Shows the toggle's current state again, once it is followed.</summary>
    protected void ApplyAgain()
    {
        if (listening)
            Apply(toggle!.IsOn);
    }
}
