using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.UI.Controls;

/// <summary>How a toggle's mark appears and goes.</summary>
public enum ToggleTransition
{
    None = 0,
    Fade = 1,
}

/// <summary>
/// An on-off control: a click or submit flips it, and its mark graphic shows when on. Sets from code raise the
/// change event at once, and only when the state changes. In a group, it turns the others off.
/// </summary>
[Script]
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private const float FadeSeconds = 0.1f;

    [Stored] private bool isOn;
    [Stored] private ToggleTransition toggleTransition = ToggleTransition.Fade;
    [Stored] private Graphic? graphic;
    [Stored] private ToggleGroup? group;
    [Stored] private ToggleEvent onValueChanged = new();

    [Script] public ToggleEvent OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new ToggleEvent(); }

    [Script] public Graphic? Graphic { get => graphic; set => graphic = value; }

    [Script] public ToggleTransition ToggleTransition { get => toggleTransition; set => toggleTransition = value; }

    [Script]
    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>The group it belongs to; joining one that has a toggle on already turns this one off.</summary>
    [Script]
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActiveAndEnabled)
            {
                group.Register(this);
                if (isOn)
                    group.NotifyToggleOn(this, true);
            }

            PlayEffect(true);
        }
    }

    [Script] public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left)
            Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (group is not null)
        {
            group.Register(this);
            if (isOn)
                group.NotifyToggleOn(this, false);
            group.EnsureValidState();
        }

        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
            IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
            return;
        isOn = value;

        // A group that may not be left empty keeps the last toggle on.
        if (group is not null && IsActiveAndEnabled)
        {
            if (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                isOn = true;
                group.NotifyToggleOn(this, notify);
            }
        }

        PlayEffect(toggleTransition == ToggleTransition.None);
        if (notify && (value == isOn))
            onValueChanged.Invoke(isOn);
    }

    private void PlayEffect(bool instant) =>
        graphic?.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0f : FadeSeconds, true);
}

/// <summary>Toggles of which at most one is on; unless switching off is allowed, exactly one.</summary>
[Script]
public class ToggleGroup : Component
{
    [Stored] private bool allowSwitchOff;

    private readonly List<Toggle> toggles = [];

    [Script] public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    [Script] public bool AnyTogglesOn() => toggles.Exists(static t => t.IsOn);

    /// <summary>The toggles that are on.</summary>
    [Script] public Toggle[] ActiveToggles() => [.. toggles.Where(static t => t.IsOn)];

    [Script]
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allowed = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var toggle in toggles.ToArray())
        {
            if (sendCallback)
                toggle.IsOn = false;
            else
                toggle.SetIsOnWithoutNotify(false);
        }

        allowSwitchOff = allowed;
    }

    /// <summary>Turns every other toggle off, as <paramref name="toggle"/> came on.</summary>
    internal void NotifyToggleOn(Toggle toggle, bool sendCallback)
    {
        foreach (var other in toggles.ToArray())
        {
            if (other == toggle)
                continue;
            if (sendCallback)
                other.IsOn = false;
            else
                other.SetIsOnWithoutNotify(false);
        }
    }

    internal void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0)
            toggles[0].IsOn = true;
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
            toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);
}
