using System.Diagnostics;

namespace Corvane.Engine.Timing;

/// <summary>
/// The clocks of one engine. Frame by frame it turns elapsed real time, or a fixed step that stands in for it, into
/// scaled, unscaled and fixed-step time.
/// </summary>
internal sealed class FrameClock
{
    public static readonly FrameClock Idle = new(null);

    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly float? fixedFrame;
    private double fakeRealtime;
    private double lastFrameRealtime;
    private float fixedAccumulator;

    /// <param name="fixedFrame">When set, every clock advances by exactly this much per frame.</param>
    public FrameClock(float? fixedFrame) => this.fixedFrame = fixedFrame;

    public float Time { get; private set; }
    public float Delta { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledDelta { get; private set; }
    public float FixedTime { get; private set; }
    public float FixedDelta { get; set; } = 0.02f;
    public float Scale { get; set; } = 1f;
    public float SceneLoadTime { get; set; }
    public int FrameCount { get; private set; }
    public int RenderedFrameCount { get; set; }
    public bool InFixedStep { get; set; }

    /// <summary>Real seconds since start-up; under a fixed step, the steps taken so far.</summary>
    public double Realtime => fixedFrame is null ? watch.Elapsed.TotalSeconds : fakeRealtime;

    /// <summary>Starts a frame: measures its length and advances scaled and unscaled time.</summary>
    public void BeginFrame()
    {
        double elapsed;
        if (fixedFrame is { } step)
        {
            fakeRealtime += step;
            elapsed = step;
        }
        else
        {
            var now = watch.Elapsed.TotalSeconds;
            elapsed = FrameCount == 0 ? 0 : now - lastFrameRealtime;
            lastFrameRealtime = now;
        }

        var unscaled = (float)Math.Min(elapsed, Timing.Time.MaximumDelta);
        FrameCount++;
        UnscaledDelta = unscaled;
        UnscaledTime += unscaled;
        Delta = unscaled * Scale;
        Time += Delta;
        fixedAccumulator += Delta;
    }

    /// <summary>Takes one due fixed step, if any: true while there is one to run.</summary>
    public bool NextFixedStep()
    {
        // A small tolerance keeps a frame exactly one step long from leaving the step for the next frame.
        if (fixedAccumulator + FixedDelta * 1e-3f < FixedDelta)
            return false;
        fixedAccumulator -= FixedDelta;
        FixedTime += FixedDelta;
        return true;
    }
}
