/*
 * Checks how the static Time clock turns frames into scaled, unscaled and fixed time. The tests
 * build their own engines, because the length of a frame or the settings are what they vary. Fixed
 * steps are counted by a component added to the scene before the frames run.
 */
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

        // Two frames of 0.1 ran before the scale fell to zero, and three more moved only the
        // clocks that ignore it: 0.2 against 0.5.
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
        // The counts fit a fixed step of 0.02: a frame of 0.05 holds two whole steps and leaves
        // 0.01 over, and a frame of 1 would hold 50 were its delta not capped.
        var counter = new SceneObject("Counter").Add<FixedCounter>();
        engine.Frame();

        Assert.Equal(steps, counter.Steps);
        Assert.True(Time.Delta <= Time.MaximumDelta);
    }

    [Theory]
    [InlineData("FixedDelta", float.NaN)]
    [InlineData("FixedDelta", float.PositiveInfinity)]
    [InlineData("FixedDelta", 0f)]
    [InlineData("FixedDelta", -1f)]
    [InlineData("Scale", float.NaN)]
    [InlineData("Scale", float.PositiveInfinity)]
    [InlineData("Scale", float.NegativeInfinity)]
    [InlineData("Scale", -1f)]
    public void A_clock_value_that_time_cannot_run_by_is_refused_by_name_and_the_old_one_kept(
        string member, float value)
    {
        using var engine = new TestEngine();
        // Valid values set first, so that the last assertion can tell a kept value from a changed
        // one.
        Time.FixedDelta = 0.01f;
        Time.Scale = 2f;

        var refused = Assert.Throws<ArgumentException>(() =>
        {
            if (member == "FixedDelta")
                Time.FixedDelta = value;
            else
                Time.Scale = value;
        });

        Assert.Contains("Time." + member, refused.Message);
        Assert.Contains(value.ToString(System.Globalization.CultureInfo.InvariantCulture), refused.Message);
        Assert.Equal((0.01f, 2f), (Time.FixedDelta, Time.Scale));
    }

    [Theory]
    [InlineData(1e-6f, 1f)]
    [InlineData(0.02f, 1e30f)]
    public void A_frame_runs_at_most_the_bound_s_fixed_steps_drops_the_rest_and_says_so_once(float step, float scale)
    {
        using var log = new LogCapture();
        using var engine = new TestEngine(settings: Settings.Parse("""{ "time": { "maxFixedSteps": 50 } }"""));
        var counter = new SceneObject("Counter").Add<FixedCounter>();
        Time.FixedDelta = step;
        Time.Scale = scale;

        engine.Frames(3);

        // Three frames of 50 steps each; they exceed the bound alike, yet a single error is
        // expected below.
        Assert.Equal(150, counter.Steps);
        var said = Assert.Single(log.OfKind(LogKind.Error)).Text;
        Assert.Contains("50 fixed steps", said);
        Assert.Contains("time.maxFixedSteps", said);
        // The dropped steps' time passed unsimulated: fixed time kept up with scaled time.
        Assert.Equal(Time.Now, Time.FixedTime, tolerance: Time.Now * 1e-4f);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps { get; private set; }

        protected override void OnFixedUpdate()
        {
            // Asserted before counting, so a call outside a fixed step never adds to the count.
            Assert.True(Time.InFixedStep);
            Steps++;
        }
    }
}
