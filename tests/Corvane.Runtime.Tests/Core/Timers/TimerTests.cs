/*
 * Checks one-shot and repeating timers in an engine that steps 0.25 seconds a frame. The
 * constructor starts an empty routine to create the scheduler's host, without which engine frames
 * would not advance the timers. Callbacks count in fired, and the tests compare that count after a
 * number of frames.
 */
using System.Collections;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Core.Timers;

namespace Corvane.Runtime.Tests.Core.Timers;

public sealed class TimerTests : IDisposable
{
    private readonly TestEngine engine = new(step: 0.25f);
    private int fired;

    public TimerTests() => Scheduler.RunCoroutine(Nothing());

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_delay_timer_of_zero_fires_once_in_the_first_walk_and_disposing_afterwards_does_nothing()
    {
        var timer = DelayTimer.Delay(0f, () => fired++);
        // Even a zero delay does not fire inside the call that makes the timer.
        Assert.Equal(0, fired);

        engine.Frames(3);
        timer.Dispose();

        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_delay_timer_stands_still_at_time_scale_zero_and_a_disposed_one_never_fires()
    {
        DelayTimer.Delay(0.5f, () => fired++);
        // Adds 100 so that a wrong firing of the disposed timer could not be mistaken for the live
        // one.
        DelayTimer.Delay(0.5f, () => fired += 100).Dispose();
        Time.Scale = 0f;
        engine.Frames(4);
        Assert.Equal(0, fired);

        Time.Scale = 1f;
        // Two frames of 0.25 make up the whole 0.5 delay, so the four frames at scale zero counted
        // for nothing.
        engine.Frames(2);
        Assert.Equal(1, fired);
    }

    [Theory]
    [InlineData(1f, 8, 2)]
    [InlineData(2f, 8, 4)]
    [InlineData(0f, 8, 0)]
    public void A_repeated_timer_fires_every_interval_over_its_speed(float speed, int frames, int expected)
    {
        // Eight frames are 2 seconds. At speed 1 that is 2 firings, at speed 2 one each half
        // second and so 4, and at speed 0 none.
        var timer = RepeatedTimer.Repeat(1f, () => fired++);
        timer.Speed = speed;

        engine.Frames(frames);

        Assert.Equal(expected, fired);
    }

    [Fact]
    public void A_long_frame_fires_a_repeated_timer_once_and_a_whole_interval_follows()
    {
        Time.Scale = 3f;
        var timer = RepeatedTimer.Repeat(0.1f, () => fired++);

        engine.Frame();

        Assert.Equal(1, fired);
        // The scaled frame spans several intervals of 0.1, but the missed ones are not made up and
        // the overrun is not taken from the next interval.
        Assert.Equal(0.1f, timer.LeftTime);
    }

    [Fact]
    public void A_throwing_timer_task_is_logged_and_the_repeated_timer_goes_on()
    {
        using var capture = new LogCapture();
        // The interval equals the frame step, so three frames give three firings and three logged
        // errors.
        RepeatedTimer.Repeat(0.25f, () =>
        {
            fired++;
            throw new InvalidOperationException("task failed");
        });

        engine.Frames(3);

        Assert.Equal(3, fired);
        Assert.Equal(3, capture.OfKind(LogKind.Error).Count());
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }
}
