namespace Corvane.Engine.Timing;

/// <summary>Waits for seconds of scaled game time, which stands still at a time scale of 0.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    private float? due;

    public float Seconds { get; } = seconds;

    public override bool KeepWaiting
    {
        get
        {
            due ??= Time.Now + Seconds;
            return Time.Now < due;
        }
    }

    /// <summary>Starts the wait now; the engine does this when the wait is yielded.</summary>
    internal void Begin() => due = Time.Now + Seconds;
}
