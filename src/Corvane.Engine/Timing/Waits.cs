namespace Corvane.Engine.Timing;

/// <summary>
/// Something a routine can yield to wait on. Its test is read once a frame, when routines resume, and may have side
/// effects; the routine goes on in the frame where the test first says it is done.
/// </summary>
public abstract class Wait
{
    /// <summary>True while the routine must go on waiting.</summary>
    public abstract bool KeepWaiting { get; }
}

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

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public override bool KeepWaiting => !condition();
}

/// <summary>Waits as long as the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    public override bool KeepWaiting => condition();
}

/// <summary>Waits for the end of the frame, after every camera has drawn, just before the frame is shown.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
