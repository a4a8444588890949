using System.Diagnostics;
using System.Globalization;

namespace Corvane.Engine.Timing;

/// <summary>
/// The clocks of one engine. Frame by frame it turns elapsed real time, or a fixed step that stands in for it, into
/// scaled, unscaled and fixed-step time.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>The setting that bounds the fixed steps of one frame.</summary>
    public const string MaxFixedStepsSetting = "time.maxFixedSteps";

    /// <summary>
    /// Far more than a frame needs at any usual step and scale (a capped frame at scale 1 takes 17 steps of 0.02 s),
    /// yet few enough that a tiny step or a huge scale cannot hold the frame loop for good.
    /// </summary>
    public const int DefaultMaxFixedSteps = 1000;

    public static readonly FrameClock Idle = new(null);

    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly float? fixedFrame;
    private readonly int maxFixedSteps;
    private double fakeRealtime;
    private double lastFrameRealtime;
    private float fixedAccumulator;
    private int fixedStepsThisFrame;
    private bool toldOfDroppedSteps;

    /// <param name="fixedFrame">When set, every clock advances by exactly this much per frame.</param>
    /// <param name="maxFixedSteps">The most fixed steps that one frame runs; the rest of its due steps drop.</param>
    public FrameClock(float? fixedFrame, int maxFixedSteps = DefaultMaxFixedSteps)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFixedSteps, 1);
        this.fixedFrame = fixedFrame;
        this.maxFixedSteps = maxFixedSteps;
    }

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
        fixedStepsThisFrame = 0;
    }

    /// <summary>
    /// Takes one due fixed step, if any: true while there is one to run. A frame runs at most the bound's steps; the
    /// time of those it would still owe passes unsimulated, and the first frame that drops steps says so.
    /// </summary>
    public bool NextFixedStep()
    {
        // A small tolerance keeps a frame exactly one step long from leaving the step for the next frame.
        if (fixedAccumulator + FixedDelta * 1e-3f < FixedDelta)
            return false;
        if (fixedStepsThisFrame == maxFixedSteps)
        {
            DropDueSteps();
            return false;
        }

        fixedStepsThisFrame++;
        fixedAccumulator -= FixedDelta;
        FixedTime += FixedDelta;
        return true;
    }

    private void DropDueSteps()
    {
        var due = MathF.Floor(fixedAccumulator / FixedDelta);
        FixedTime += due * FixedDelta;
        fixedAccumulator = Math.Clamp(fixedAccumulator - due * FixedDelta, 0f, FixedDelta);
        if (toldOfDroppedSteps)
            return;
        toldOfDroppedSteps = true;
        var step = FixedDelta.ToString(CultureInfo.InvariantCulture);
        Log.Error($"A frame was due more than {maxFixedSteps} fixed steps of {step} s ({MaxFixedStepsSetting}); " +
                  $"it ran {maxFixedSteps} and dropped the rest. Later frames that drop steps are not reported.");
    }
}
