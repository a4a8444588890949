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
