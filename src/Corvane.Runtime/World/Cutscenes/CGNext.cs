using Corvane.Engine.Animations.Timelines;

namespace Corvane.Runtime.World.Cutscenes;

/// <summary>
/// Chains two timeline players: when <see cref="current"/> plays held at its end, it stops and <see cref="next"/>
/// plays, which the log tells.
/// </summary>
public sealed class CGNext : Component
{
    /// <summary>How near its duration, in seconds, the current player's time must be to count as at the end.</summary>
    private const double AtEnd = 0.0001;

    [Stored] public TimelinePlayer? current;
    [Stored] public TimelinePlayer? next;

    protected override void OnUpdate()
    {
        if (current.IsMissing || next.IsMissing || !current!.IsPlaying)
            return;
        if (Math.Abs(current.Time - current.Duration) >= AtEnd)
            return;
        current.Stop();
        next!.Play();
        Log.Info("Play: " + next.SceneObject.Name);
    }
}
