using Corvane.Engine.Animations;

namespace Corvane.Runtime.World.Combat;

/// <summary>
/// An authoring aid that holds an actor's pose at one state and moment, so that effects can be lined up with it: while
/// the developer switch is on, each frame's overlay plays <see cref="AnimName"/> on the first layer from
/// <see cref="AnimTime"/> and poses the animator at once. It has no work of its own otherwise.
/// </summary>
public sealed class AnimEffectDebuger : Component
{
    /// <summary>The state to show, by name.</summary>
    [Stored] public string AnimName = "stand";

    /// <summary>The moment within that state, normalised: 0 its start, 1 its end.</summary>
    [Stored] public float AnimTime;

    private Animator? animator;

    protected override void OnStart() => animator = Get<Animator>();

    protected override void OnDrawOverlay()
    {
        if (animator.IsMissing)
            animator = Get<Animator>();
        if (animator.IsMissing)
            return;
        animator!.Play(AnimName, 0, AnimTime);
        animator.Update(0f);
    }
}
