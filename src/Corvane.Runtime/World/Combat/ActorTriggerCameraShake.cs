using Corvane.Engine.Animations;

namespace Corvane.Runtime.World.Combat;

/// <summary>A camera shake's settings for its event; the shake itself is not shown.</summary>
[Script("Corvane")]
public sealed class ActorTriggerCameraShake : ActorTriggerBase
{
    /// <summary>The camera shake duration, in seconds.</summary>
    [Stored] private float duration = 0.25f;

    /// <summary>The camera shake intensity.</summary>
    [Stored] private Vector3 intensity = new(0f, 0.25f, 0.25f);

    /// <summary>The damper for this shake, over its duration.</summary>
    [Stored] private Curve damper = Curve.Linear(0f, 1f, 1f, 0f);

    [Script] public float Duration => duration;

    [Script] public Vector3 Intensity => intensity;

    [Script] public Curve Damper => damper;

    public override void OnEventTriggered(Transform source, Transform? target, AnimatorStateInfo stateInfo)
    {
    }
}
