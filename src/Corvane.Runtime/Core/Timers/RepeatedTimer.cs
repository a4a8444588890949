using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Core.Timers;

/// <summary>
/// Runs a task again and again at an interval of the scaled game clock, times a speed factor, at most once a frame.
/// Disposing it stops it.
/// </summary>
[Script("Corvane")]
public sealed class RepeatedTimer : IDisposable
{
    private static readonly Logger logger = LogSystem.GetLogger("RepeatedTimer");

    private readonly float repeatTime;
    private readonly Action task;
    private LinkedListNode<Action>? updateHandle;
    private float leftTime;
    private float speed = 1f;

    private RepeatedTimer(float delay, float interval, Action task)
    {
        leftTime = delay;
        repeatTime = interval;
        this.task = task;
        updateHandle = Scheduler.AddFrameListener(Step);
    }

    /// <summary>Seconds until the next firing.</summary>
    [Script]
    public float LeftTime => leftTime;

    [Script]
    public float RepeatTime => repeatTime;

    /// <summary>How fast the timer's clock runs against the game clock; 0 stops it.</summary>
    [Script]
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>First firing after <paramref name="interval"/>, then every <paramref name="interval"/>.</summary>
    [Script]
    public static RepeatedTimer Repeat(float interval, Action task) => new(interval, interval, task);

    /// <summary>First firing after <paramref name="delay"/>, then every <paramref name="interval"/>.</summary>
    [Script]
    public static RepeatedTimer Repeat(float delay, float interval, Action task) => new(delay, interval, task);

    [Script]
    public void Dispose()
    {
        Scheduler.RemoveFrameListener(updateHandle);
        updateHandle = null;
    }

    [PerFrame]
    private void Step()
    {
        leftTime -= Time.Delta * speed;
        if (leftTime > 0f)
            return;

        try
        {
            task();
        }
        catch (Exception e)
        {
            logger.LogError(e);
        }

        // Time beyond the firing point is dropped, so a long frame fires once and a whole interval follows.
        leftTime = repeatTime;
    }
}
