using System.Collections;
using Corvane.Engine.Animations;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// Writes an authored set of parameter values into an animator: at start, as soon as the animator is ready, or when
/// <see cref="SetParameters"/> is called.
/// </summary>
public sealed class AnimatorParameterGroup : Component
{
    /// <summary>The animator to write to.</summary>
    [Stored] private Animator? animator;

    /// <summary>Write the values at start.</summary>
    [Stored] private bool activeOnInitialize = true;

    /// <summary>The values, applied in array order.</summary>
    [Stored] private Parameter[]? parameters;

    public Animator? GetAnimator() => animator;

    /// <summary>Writes every value now, in array order; a type number that names no kind is skipped.</summary>
    public void SetParameters()
    {
        if (animator.IsMissing || parameters is null)
            return;
        foreach (var parameter in parameters)
        {
            switch (parameter.ParameterType)
            {
                case AnimatorParameterType.Float:
                    animator!.SetFloat(parameter.ID, parameter.FloatValue);
                    break;
                case AnimatorParameterType.Int:
                    animator!.SetInteger(parameter.ID, parameter.IntegerValue);
                    break;
                case AnimatorParameterType.Bool:
                    animator!.SetBool(parameter.ID, parameter.BooleanValue);
                    break;
                case AnimatorParameterType.Trigger when parameter.BooleanValue:
                    animator!.SetTrigger(parameter.ID);
                    break;
                case AnimatorParameterType.Trigger:
                    animator!.ResetTrigger(parameter.ID);
                    break;
            }
        }
    }

    protected override void OnStart()
    {
        if (!activeOnInitialize || animator.IsMissing)
            return;
        if (animator!.IsInitialized)
            SetParameters();
        else
            StartRoutine(WriteWhenReady(), nameof(WriteWhenReady));
    }

    /// <summary>Looks each frame for the animator to be ready, and writes the values the first time it is.</summary>
    private IEnumerator WriteWhenReady()
    {
        while (!animator.IsMissing && !animator!.IsInitialized)
            yield return null;
        SetParameters();
    }

    /// <summary>One authored value.</summary>
    public struct Parameter
    {
        /// <summary>The parameter's name, for authoring; the writer uses only <see cref="ID"/>.</summary>
        [Stored] public string Name;

        /// <summary>The name's hash (<see cref="Animator.StringToHash"/>), authored with the name.</summary>
        [Stored] public int ID;

        [Stored] public AnimatorParameterType ParameterType;

        [Stored] public bool BooleanValue;

        [Stored] public int IntegerValue;

        [Stored] public float FloatValue;
    }
}
