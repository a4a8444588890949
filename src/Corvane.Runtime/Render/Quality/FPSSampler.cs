namespace Corvane.Runtime.Render.Quality;

/// <summary>
/// Measures the average frame rate over a long window and reports it, rounded, to the scripts' listener at the end
/// of each window. Long frames, such as those of a load, count only up to a threshold, so one spike does not sink a
/// whole window.
/// </summary>
[Script("Corvane")]
public sealed class FPSSampler : Component
{
    /// <summary>The statistics period time of sample, in seconds.</summary>
    [Stored] private float samplePeriod = 60f;

    /// <summary>The threshold for delta time avoid spike when the loading time, in seconds.</summary>
    [Stored] private float thresholdDeltaTime = 0.1f;

    private float sampleTimeLeft;
    private float sampleAccumTime;
    private int sampleFrameCount;

    /// <summary>Hears the rounded frame rate at the end of each window.</summary>
    [Script] public event Action<int>? FPSEvent;

    /// <summary>The length of a window in seconds; a change takes effect when the next window begins.</summary>
    [Script]
    public float SamplePeriod
    {
        get => samplePeriod;
        set => samplePeriod = value;
    }

    /// <summary>The longest that one frame counts for, in seconds.</summary>
    [Script]
    public float ThresholdDeltaTime
    {
        get => thresholdDeltaTime;
        set => thresholdDeltaTime = value;
    }

    protected override void OnCreate() => StartWindow();

    protected override void OnUpdate()
    {
        var delta = MathF.Min(Time.UnscaledDelta, thresholdDeltaTime);
        sampleTimeLeft -= delta;
        sampleAccumTime += delta;
        sampleFrameCount++;
        if (sampleTimeLeft > 0)
            return;

        if (FPSEvent is { } listener)
            listener((int)Math.Round(sampleFrameCount / sampleAccumTime, MidpointRounding.ToEven));
        StartWindow();
    }

    private void StartWindow()
    {
        sampleTimeLeft = samplePeriod;
        sampleAccumTime = 0;
        sampleFrameCount = 0;
    }
}
