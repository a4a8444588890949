using System.Collections;
using Corvane.Engine.Animations;

namespace Corvane.Runtime.UI.Toggles;

/// <summary>
/// Drives a boolean parameter of an animator by the state of the toggle on its object. An animator that is not ready
/// yet gets the toggle's state of the moment it becomes ready.
/// </summary>
[Script("Corvane")]
public sealed class ToggleAnimator : ToggleStateComponent
{
    [Stored] private Animator? animator;

    /// <summary>The name of the animator's boolean parameter.</summary>
    [Stored] private string stateName = "";

    private bool idle;

    public void OnToggleChanged(bool on)
    {
        if (idle)
            return;
        if (animator!.IsInitialized)
        {
            animator.SetBool(stateName, on);
            return;
        }

        if (!IsActiveAndEnabled)
            return;
        StopAllRoutines();
        StartRoutine(SetWhenReady());
    }

    protected override void Apply(bool on) => OnToggleChanged(on);

    protected override void OnCreate()
    {
        if (!TakeToggle())
            return;
        if (animator.IsMissing)
        {
            Log.Error($"ToggleAnimator on {Name} has no animator to drive and does nothing.", this);
            idle = true;
            return;
        }

        Listen();
    }

    protected override void OnEnable() => ApplyAgain();

    /// <summary>The wait for a late animator ends with the component.</summary>
    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator SetWhenReady()
    {
        while (!animator.IsMissing && !animator!.IsInitialized)
            yield return null;
        if (!animator.IsMissing && Toggle is { } toggle)
            animator!.SetBool(stateName, toggle.IsOn);
    }
}
