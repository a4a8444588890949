using System.Globalization;

namespace Corvane.Runtime.Render.Quality;

/// <summary>
/// Measures the average frame rate over a long window and reports it, rounded, to the scripts' listener at the end
/// of each window. Long frames, such as those of a load, count only up to a threshold, so one spike does not sink a
/// whole window.
/// </summary>
[Script("Corvane")]
public sealed class FPSSampler : Component
{
    /// <summary>The statistics period time of sample.</summary>
    /// <remarks>In seconds of unscaled time.</remarks>
    [Stored] private float samplePeriod = 60f;

    /// <summary>The threshold for delta time avoid spike when the loading time.</summary>
    /// <remarks>In seconds: a longer frame counts as this long.</remarks>
    [Stored] private float thresholdDeltaTime = 0.1f;

    private float sampleTimeLeft;
    private float sampleAccumTime;
    private int sampleFrameCount;

    /// <summary>Hears the rounded frame rate at the end of each window.</summary>
    [Script] public event Action<int>? FPSEvent;

    /// <summary>
    /// The length of a window in seconds; a change takes effect when the next window begins. A length of 0 or less,
    /// or NaN, is refused with a warning.
    /// </summary>
    [Script]
    public float SamplePeriod
    {
        get => samplePeriod;
        set => samplePeriod = Positive(value, samplePeriod, nameof(SamplePeriod));
    }

    /// <summary>The longest that one frame counts for, in seconds; 0 or less, or NaN, is refused with a warning.</summary>
    [Script]
    public float ThresholdDeltaTime
    {
        get => thresholdDeltaTime;
        set => thresholdDeltaTime = Positive(value, thresholdDeltaTime, nameof(ThresholdDeltaTime));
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

    /// <summary>A window of no length would report at every frame, and one of NaN never.</summary>
    private float Positive(float value, float kept, string name)
    {
        if (value > 0f)
            return value;
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"FPSSampler.{name}: {value} is not above 0; kept {kept}"),
            this);
        return kept;
    }

    private void StartWindow()
    {
        sampleTimeLeft = samplePeriod;
        sampleAccumTime = 0;
        sampleFrameCount = 0;
    }
}
