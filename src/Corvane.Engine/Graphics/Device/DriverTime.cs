using System.Diagnostics;

namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// Time that the main thread has spent inside the graphics driver: in the GL calls that do the driver's work or wait
/// for it (draws, clears, flushes, copies between targets, uploads, read-backs and switches of the bound target, which
/// make a software rasteriser finish what it was drawing) and in the swap that shows a frame. Calls that only set state
/// are not counted: they are the driver's too, so the time outside the driver that this gives is if anything too long.
/// </summary>
public static class DriverTime
{
    /// <summary>The total, in <see cref="Stopwatch"/> ticks, since the process started.</summary>
    public static long Ticks { get; private set; }

    /// <summary>Counts the time until the scope is disposed: <c>using (DriverTime.Measure()) gl.Clear(mask);</c>.</summary>
    [PerFrame]
    internal static Scope Measure() => new(Stopwatch.GetTimestamp());

    internal readonly ref struct Scope(long entered)
    {
        [PerFrame]
        public void Dispose() => Ticks += Stopwatch.GetTimestamp() - entered;
    }
}
