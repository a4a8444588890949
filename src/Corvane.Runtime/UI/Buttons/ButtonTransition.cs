/*
 * Sets a UIGrayscale to a level chosen per state of the ButtonEx on the same object. OnCreate
 * subscribes one handler to each of the button's four state events, and each handler passes its
 * level to Apply. OnEnable picks a starting level, because the events only report transitions. The
 * subscriptions last until OnDestroy, so a disabled component still follows the button.
 */
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.UI.Buttons;

/// <summary>Turns the states of the button beside it into grey levels of a grey effect.</summary>
public sealed class ButtonTransition : Component
{
    [Stored] private UIGrayscale? gryascale;
    [Stored] private int normalGray = 255;
    [Stored] private int highlightedGray = 255;
    [Stored] private int pressedGray = 255;
    [Stored] private int disabledGray;

    private ButtonEx? button;

    /// <summary>The effect whose level is driven; without one the component does nothing.</summary>
    public UIGrayscale? Grayscale { get => gryascale; set => gryascale = value; }

    /// <summary>
    /// A new level is only stored; it shows when the state is next entered or the component is next
    /// enabled.
    /// </summary>
    public int NormalGray { get => normalGray; set => normalGray = value; }

    public int HighlightedGray { get => highlightedGray; set => highlightedGray = value; }

    public int PressedGray { get => pressedGray; set => pressedGray = value; }

    public int DisabledGray { get => disabledGray; set => disabledGray = value; }

    public void ToNormalHandler() => Apply(normalGray);

    public void ToHighlightedHandler() => Apply(highlightedGray);

    public void ToPressedHandler() => Apply(pressedGray);

    public void ToDisabledHandler() => Apply(disabledGray);

    protected override void OnCreate()
    {
        button = Get<ButtonEx>();
        if (button is null)
            return;
        button.ToNormalEvent += ToNormalHandler;
        button.ToHighlightedEvent += ToHighlightedHandler;
        button.ToPressedEvent += ToPressedHandler;
        button.ToDisabledEvent += ToDisabledHandler;
    }

    /// <summary>Only the button's own flag counts here, not what the groups above allow.</summary>
    protected override void OnEnable()
    {
        // The pattern also fails when no ButtonEx was found, so the disabled level is applied
        // then.
        if (button is { Interactable: true })
            ToNormalHandler();
        else
            ToDisabledHandler();
    }

    protected override void OnDestroy()
    {
        if (button is null)
            return;
        // Removal works without stored delegates because delegates for the same method and object
        // compare equal.
        button.ToNormalEvent -= ToNormalHandler;
        button.ToHighlightedEvent -= ToHighlightedHandler;
        button.ToPressedEvent -= ToPressedHandler;
        button.ToDisabledEvent -= ToDisabledHandler;
    }

    private void Apply(int level)
    {
        // Skips the write when the effect already has this level.
        if (gryascale.IsMissing || gryascale!.GrayScale == level)
            return;
        gryascale.GrayScale = level;
    }
}
