/*
 * Checks that the scheduler contains exceptions from frame listeners and delayed tasks, logging
 * each through the logger named Scheduler and carrying on. A RecordingAppender takes the place of
 * any other appender, so the records can be read in order. The update is called directly, without
 * a host routine.
 */
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Tests.Core.Logging;

namespace Corvane.Runtime.Tests.Core.Scheduling;

public sealed class SchedulerFailureTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly RecordingAppender log = new();

    public SchedulerFailureTests()
    {
        LogSystem.ClearAppenders();
        LogSystem.AddAppender(log);
    }

    public void Dispose()
    {
        LogSystem.ClearAppenders();
        engine.Dispose();
    }

    [Fact]
    public void A_throwing_listener_or_task_is_logged_through_its_module_logger_and_the_rest_still_run()
    {
        // Each throwing callback is added before a working one of its kind, so the working ones
        // run only if the failure does not end the walk.
        var ran = new List<string>();
        Scheduler.AddFrameListener(static () => throw new InvalidOperationException("listener broke"));
        Scheduler.AddFrameListener(() => ran.Add("listener"));
        Scheduler.Delay(static () => throw new FormatException("task broke"));
        Scheduler.Delay(() => ran.Add("task"));

        Scheduler.RunUpdate();

        Assert.Equal(["listener", "task"], ran);
        Assert.Collection(
            log.Items,
            item => AssertFullText(item, "System.InvalidOperationException: listener broke"),
            item => AssertFullText(item, "System.FormatException: task broke"));
    }

    private static void AssertFullText(LogItem item, string head)
    {
        Assert.Equal(("Scheduler", LogSeverity.Error), (item.ModuleName, item.Severity));
        Assert.StartsWith(head, item.Message);
        // A stack trace line contains " at ", so this tells the full exception text from the bare
        // message.
        Assert.Contains(" at ", item.Message);
    }
}
