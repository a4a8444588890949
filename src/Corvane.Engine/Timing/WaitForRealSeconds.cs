namespace Corvane.Engine.Timing;

/// <summary>Waits for seconds of real time, whatever the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds) : Wait
{
    private float? due;

    public float Seconds { get; } = seconds;

    public override bool KeepWaiting
    {
        get
        {
            due ??= Time.RealtimeSinceStartup + Seconds;
            return Time.RealtimeSinceStartup < due;
        }
    }

    internal void Begin() => due = Time.RealtimeSinceStartup + Seconds;
}
