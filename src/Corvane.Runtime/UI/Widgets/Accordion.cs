namespace Corvane.Runtime.UI.Widgets;

/// <summary>
/// The common parent of a list of <see cref="AccordionElement"/>s: whether their content panels open and close at once
/// or grow and shrink over a time.
/// </summary>
[Script("Corvane")]
public sealed class Accordion : Component
{
    public enum Transition
    {
        Instant = 0,
        Tween = 1,
    }

    [Stored] private Transition transitionType = Transition.Instant;

    /// <summary>Seconds of scaled time that a panel takes to open or close.</summary>
    [Stored] private float transitionDuration = 0.3f;

    public Transition TransitionType { get => transitionType; set => transitionType = value; }

    public float TransitionDuration { get => transitionDuration; set => transitionDuration = value; }

    /// <summary>Whether panels animate: a time of nothing or less switches at once.</summary>
    internal bool Tweens => transitionType == Transition.Tween && transitionDuration > 0f;
}
