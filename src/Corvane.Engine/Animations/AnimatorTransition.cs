namespace Corvane.Engine.Animations;

/// <summary>
/// A way out of a state (or out of any state) to another in the same layer: taken when all its conditions hold and,
/// with an exit time, once the state's normalised time has reached it; the two states then cross-fade over
/// <see cref="Duration"/>, in seconds or, when not fixed, in lengths of the state left.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The index of the state it leads to, in its layer.</summary>
    public int Destination { get; init; }

    public AnimatorCondition[] Conditions { get; init; } = [];

    public bool HasExitTime { get; init; }

    /// <summary>A normalised time; below 1 in a looping state it is reached once in every loop.</summary>
    public float ExitTime { get; init; } = 1f;

    public float Duration { get; init; } = 0.25f;

    public bool HasFixedDuration { get; init; } = true;

    /// <summary>The normalised time at which the destination starts.</summary>
    public float Offset { get; init; }

    /// <summary>For a transition from any state: whether it may be taken while its destination already plays.</summary>
    public bool CanTransitionToSelf { get; init; }
}
