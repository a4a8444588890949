using Corvane.Runtime.Render.Quality;

namespace Corvane.Runtime.Tests.Render;

public sealed class FPSSamplerTests
{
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
        engine.Frames((int)MathF.Ceiling(60.5f / MathF.Min(step, 0.1f)));
        var first = rates.Count;
        engine.Frames((int)MathF.Ceiling(1.05f / MathF.Min(step, 0.1f)));

        Assert.Equal(1, first);
        Assert.Equal([rate, rate], rates);
    }
}
