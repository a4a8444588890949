using Corvane.Engine.Animations;

namespace Corvane.Runtime.World.Combat;

/// <summary>
/// Slows or halts game time at its event for a time of real seconds, so a strike seems to land with weight. The
/// latest halt sets the scale; each one sets it back to 1 when its own time runs out.
/// </summary>
[Script("Corvane")]
public sealed class ActorTriggerHalt : ActorTriggerBase
{
    /// <summary>The halt time for this action, in real seconds.</summary>
    [Stored] private float haltTime;

    /// <summary>The slow down rate for this action: the game's time scale during the halt.</summary>
    [Stored] private float slowDown;

    private float leftTime = -1f;

    [Script] public float HaltTime => haltTime;

    [Script] public float SlowDown => slowDown;

    /// <summary>Real seconds left of the halt; −1 when idle.</summary>
    [Script] public float LeftTime => leftTime;

    /// <summary>Ends the halt: the time scale back to 1.</summary>
    [Script]
    public void Reset()
    {
        Time.Scale = 1f;
        leftTime = -1f;
    }

    public override void OnEventTriggered(Transform source, Transform? target, AnimatorStateInfo stateInfo)
    {
        if (haltTime <= 0f)
            return;
        leftTime = haltTime;
        Time.Scale = slowDown;
    }

    public override void UpdateTrigger()
    {
        if (leftTime <= 0f)
            return;
        leftTime -= Time.UnscaledDelta;
        if (leftTime <= 0f)
            Reset();
    }
}
