/*
 * Drives an FPSSampler with fixed frame steps to check the rates it reports and the settings it
 * refuses.
 */
using Corvane.Runtime.Render.Quality;

namespace Corvane.Runtime.Tests.Render;

public sealed class FPSSamplerTests
{
    /// <summary>
    /// A 0.5 s frame counts as 0.1 s, so the expected rate is 10 and not 2.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 60)]
    [InlineData(0.5f, 10)]
    public void Reports_the_rounded_rate_of_each_window_with_long_frames_counted_short(float step, int rate)
    {
        using var engine = new TestEngine(step);
        var sampler = new SceneObject("Sampler").Add<FPSSampler>();
        var rates = new List<int>();
        sampler.FPSEvent += rates.Add;

        // The first window runs 60 s of counted time; a new period applies from the next window on.
        sampler.SamplePeriod = 1;
        // Half a second beyond the window absorbs rounding: at 0.1 s counted per frame this is
        // about 605 frames, too few to end the second window.
        engine.Frames((int)MathF.Ceiling(60.5f / MathF.Min(step, 0.1f)));
        var first = rates.Count;
        engine.Frames((int)MathF.Ceiling(1.05f / MathF.Min(step, 0.1f)));

        Assert.Equal(1, first);
        Assert.Equal([rate, rate], rates);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_window_or_threshold_of_no_length_is_refused_with_a_warning(float value)
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        var sampler = new SceneObject("Sampler").Add<FPSSampler>();

        sampler.SamplePeriod = value;
        sampler.ThresholdDeltaTime = value;

        // Both settings keep their earlier values, with one warning for each refused value.
        Assert.Equal((60f, 0.1f), (sampler.SamplePeriod, sampler.ThresholdDeltaTime));
        Assert.Equal(2, log.OfKind(LogKind.Warning).Count());
    }
}
