namespace Corvane.Engine.Tests.Timing;

public sealed class ClockTests
{
    [Fact]
    public void Scaled_time_stands_at_scale_zero_while_unscaled_and_real_time_run()
    {
        using var engine = new TestEngine(step: 0.1f);
        engine.Frames(2);
        Time.Scale = 0f;
        engine.Frames(3);

        Assert.Equal(0.2f, Time.Now, 4);
        Assert.Equal(0f, Time.Delta);
        Assert.Equal(0.5f, Time.UnscaledNow, 4);
        Assert.Equal(0.5f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(5, Time.FrameCount);
    }

    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(1f, 16)]
    public void Fixed_steps_follow_scaled_time_and_a_long_frame_is_capped(float frame, int steps)
    {
        using var engine = new TestEngine(step: frame);
        var counter = new SceneObject("Counter").Add<FixedCounter>();
        engine.Frame();

        Assert.Equal(steps, counter.Steps);
        Assert.True(Time.Delta <= Time.MaximumDelta);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps { get; private set; }

        protected override void OnFixedUpdate()
        {
            Assert.True(Time.InFixedStep);
            Steps++;
        }
    }
}
