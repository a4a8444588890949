using Corvane.Engine.Animations;

namespace Corvane.Runtime.World.Animators;

/// <summary>One named animator event with its text parameter, as state behaviours store and raise it.</summary>
[Script("Corvane")]
public struct AnimatorAction
{
    /// <summary>The event name.</summary>
    [Stored] private string? eventName;

    /// <summary>The event's parameter, stored and passed as text.</summary>
    [Stored] private string? eventParam;

    public AnimatorAction(string eventName, string eventParam)
    {
        this.eventName = eventName;
        this.eventParam = eventParam;
    }

    [Script] public readonly string EventName => eventName ?? "";

    [Script] public readonly string EventParam => eventParam ?? "";

    /// <summary>
    /// Hands the event to the dispatcher on the animator's own object. An object without one drops it: nothing
    /// listens there, and raising an event never makes a dispatcher.
    /// </summary>
    public readonly void TriggerAction(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (animator.IsMissing)
            return;
        animator.Get<AnimatorEventDispatcher>()?.DispatchEvent(EventName, EventParam, stateInfo);
    }
}
