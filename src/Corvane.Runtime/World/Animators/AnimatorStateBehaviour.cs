using Corvane.Engine.Animations;

namespace Corvane.Runtime.World.Animators;

/// <summary>Raises animator events when its state is entered and when it is left.</summary>
public sealed class AnimatorStateBehaviour : StateMachineBehaviour
{
    /// <summary>The state enter events to dispatch.</summary>
    [Stored] private AnimatorAction[]? enterActions;

    /// <summary>The state exit events to dispatch.</summary>
    [Stored] private AnimatorAction[]? exitActions;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Trigger(enterActions, animator, stateInfo);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Trigger(exitActions, animator, stateInfo);

    private static void Trigger(AnimatorAction[]? actions, Animator animator, AnimatorStateInfo stateInfo)
    {
        if (actions is null)
            return;
        foreach (var action in actions)
            action.TriggerAction(animator, stateInfo);
    }
}
