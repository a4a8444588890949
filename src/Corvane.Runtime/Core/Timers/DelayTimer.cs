using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Core.Timers;

/// <summary>
/// Runs a task once, after seconds of the scaled game clock, from a scheduler frame listener. Disposing it before
/// then cancels it.
/// </summary>
[Script("Corvane")]
public sealed class DelayTimer : IDisposable
{
    private static readonly Logger logger = LogSystem.GetLogger("DelayTimer");

    private readonly float delayTime;
    private readonly Action task;
    private LinkedListNode<Action>? updateHandle;
    private float leftTime;

    private DelayTimer(float delay, Action task)
    {
        delayTime = delay;
        this.task = task;
        leftTime = delayTime;
        updateHandle = Scheduler.AddFrameListener(Step);
    }

    /// <summary>Starts a timer that runs <paramref name="task"/> once, at the first frame its time is used up.</summary>
    [Script]
    public static DelayTimer Delay(float delay, Action task) => new(delay, task);

    [Script]
    public void Dispose()
    {
        Scheduler.RemoveFrameListener(updateHandle);
        updateHandle = null;
    }

    [PerFrame]
    private void Step()
    {
        leftTime -= Time.Delta;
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
        finally
        {
            Dispose();
        }
    }
}
