namespace Corvane.Runtime.World.Cameras;

/// <summary>
/// A value run evenly from one end to the other over a time, there and back as often as asked, stepped by its owner
/// each frame. The cameras drive their fades and zooms with it until they go through the shared tweens.
/// </summary>
internal sealed class FrameRamp(float from, float to, float duration, int legs, Action<float> step, Action? done)
{
    private float elapsed;

    public bool Running { get; private set; } = true;

    /// <summary>Moves on by <paramref name="seconds"/>; the last step lands exactly on the end and completes.</summary>
    public void Advance(float seconds)
    {
        if (!Running)
            return;
        elapsed += seconds;
        var total = duration * legs;
        if (duration <= 0f || elapsed >= total)
        {
            Running = false;
            step(legs % 2 == 1 ? to : from);
            done?.Invoke();
            return;
        }

        var leg = (int)(elapsed / duration);
        var t = elapsed / duration - leg;
        step(leg % 2 == 0 ? from + (to - from) * t : to + (from - to) * t);
    }

    /// <summary>Stops where it is, without completing.</summary>
    public void Kill() => Running = false;
}
