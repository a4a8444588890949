using Corvane.Engine.Animations;

namespace Corvane.Runtime.Render.Culling;

/// <summary>
/// Lets actor rendering switch an actor's animator off while the actor is culled, and bring it back in the states
/// and parameter values it had when first seen, so that a culled actor costs no animation and wakes up tidy.
/// </summary>
public sealed class AnimatorCull : Component
{
    private bool hadGetAnimator;
    private Animator? animator;

    /// <summary>Per layer, the short name hash of the state it was in when recorded.</summary>
    private int[]? defaultStateNames;

    private bool oldAnimatorEnabled = true;
    private AnimatorParameter[]? defaultParamters;

    /// <summary>
    /// Finds the animator once, records its layers' states and its parameters once each, and returns it, or none.
    /// </summary>
    public Animator? TryInitAnimator()
    {
        if (animator is null && !hadGetAnimator)
        {
            hadGetAnimator = true;
            animator = GetInChildren<Animator>();
            if (animator is not null)
                oldAnimatorEnabled = animator.Enabled;
        }

        if (animator.IsMissing || !animator!.HasController)
            return animator.IsMissing ? null : animator;
        if (defaultStateNames is null)
        {
            var states = new int[animator.LayerCount];
            for (var layer = 0; layer < states.Length; layer++)
                states[layer] = animator.GetCurrentAnimatorStateInfo(layer).ShortNameHash;
            defaultStateNames = states;
        }

        defaultParamters ??= animator.Parameters;
        return animator;
    }

    /// <summary>Culled switches the animator off, remembering its flag; shown replays the record and restores it.</summary>
    public void SetIsCulled(bool isCulled)
    {
        if (isCulled)
        {
            if (TryInitAnimator() is not { } culled)
                return;
            oldAnimatorEnabled = culled.Enabled;
            culled.Enabled = false;
            return;
        }

        TryInitAnimator();
        ResumeAnimatorData();
        if (!animator.IsMissing)
            animator!.Enabled = oldAnimatorEnabled;
    }

    /// <summary>Replays the recorded states, when the layers still match them, and the recorded parameter values.</summary>
    public void ResumeAnimatorData()
    {
        if (TryInitAnimator() is not { HasController: true })
            return;
        ResetDefaultStateName();
        ResetDefaultParameter();
    }

    /// <summary>Puts the animator back in its recorded states and parameter values.</summary>
    public void ResetAnimator() => ResumeAnimatorData();

    public void ResetDefaultStateName()
    {
        if (animator.IsMissing || defaultStateNames is null || defaultStateNames.Length != animator!.LayerCount)
            return;
        for (var layer = 0; layer < defaultStateNames.Length; layer++)
            animator.Play(defaultStateNames[layer], layer);
    }

    /// <summary>Ints, floats and bools go back to their defaults; triggers are left alone.</summary>
    public void ResetDefaultParameter()
    {
        if (animator.IsMissing || defaultParamters is null)
            return;
        foreach (var parameter in defaultParamters)
        {
            switch (parameter.Type)
            {
                case AnimatorParameterType.Int:
                    animator!.SetInteger(parameter.NameHash, parameter.DefaultInt);
                    break;
                case AnimatorParameterType.Float:
                    animator!.SetFloat(parameter.NameHash, parameter.DefaultFloat);
                    break;
                case AnimatorParameterType.Bool:
                    animator!.SetBool(parameter.NameHash, parameter.DefaultBool);
                    break;
            }
        }
    }

    protected override void OnStart() => TryInitAnimator();
}
