using Corvane.Engine.Animations;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// A state behaviour that resets named triggers of its animator when its state is entered or left, so that a trigger
/// set while the state played does not fire a transition later. The names are hashed at the first entry or exit.
/// </summary>
public sealed class AnimatorResetBehaviour : StateMachineBehaviour
{
    /// <summary>The reset triggers when enter this state.</summary>
    [Stored] private string[]? enterResets;

    /// <summary>The reset triggers when leave this state.</summary>
    [Stored] private string[]? exitResets;

    /// <summary>The hashes of <see cref="enterResets"/>, made at the first entry.</summary>
    private int[]? enterResetKeys;

    /// <summary>The hashes of <see cref="exitResets"/>, made at the first exit.</summary>
    private int[]? exitResetKeys;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Reset(animator, ref enterResets, ref enterResetKeys);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Reset(animator, ref exitResets, ref exitResetKeys);

    private static void Reset(Animator animator, ref string[]? names, ref int[]? keys)
    {
        if (names is { Length: > 0 })
        {
            keys = new int[names.Length];
            for (var i = 0; i < names.Length; i++)
                keys[i] = Animator.StringToHash(names[i]);
            names = [];
        }

        if (keys is null)
            return;
        foreach (var key in keys)
            animator.ResetTrigger(key);
    }
}
