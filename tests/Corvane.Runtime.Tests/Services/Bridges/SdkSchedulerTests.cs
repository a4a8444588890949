using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Services.Bridges;
using Corvane.Runtime.Tests.Core.Logging;

namespace Corvane.Runtime.Tests.Services.Bridges;

public sealed class SdkSchedulerTests : IDisposable
{
    private readonly TestEngine engine = new(step: 0.5f);
    private readonly List<string> ran = [];
    private readonly RecordingAppender appender = new();
    private readonly LogCapture console = new();

    public SdkSchedulerTests()
    {
        LogSystem.ClearAppenders();
        LogSystem.AddAppender(appender);
    }

    public void Dispose()
    {
        engine.Dispose();
        LogSystem.ClearAppenders();
        console.Dispose();
    }

    [Fact]
    public void Tasks_posted_from_other_threads_run_on_the_main_thread_at_the_next_update_in_posting_order()
    {
        Assert.NotNull(SdkScheduler.Instance);
        var threads = new List<int>();
        foreach (var name in (string[])["first", "second", "third"])
        {
            var sdkThread = new Thread(() => SdkScheduler.PostTask(() =>
            {
                ran.Add(name);
                threads.Add(System.Environment.CurrentManagedThreadId);
            }));
            sdkThread.Start();
            sdkThread.Join();
        }

        Assert.Empty(ran);
        engine.Frame();

        Assert.Equal(["first", "second", "third"], ran);
        Assert.All(threads, id => Assert.Equal(MainThreadFramework.ThreadId, id));
        Assert.Equal("DontDestroyOnLoad", SceneObject.Find("Scheduler")!.Scene!.Name);
    }

    [Fact]
    public void A_throwing_listener_is_dropped_and_a_throwing_task_skipped_without_a_word_in_any_log()
    {
        Assert.NotNull(SdkScheduler.Instance);
        var errors = Log.ErrorCount;
        SdkScheduler.AddFrameListener(() =>
        {
            ran.Add("thrower");
            throw new InvalidOperationException("listener broke");
        });
        SdkScheduler.AddFrameListener(() => ran.Add("listener"));
        SdkScheduler.PostTask(() => throw new InvalidOperationException("task broke"));
        SdkScheduler.PostTask(() => ran.Add("task"));

        engine.Frames(2);

        Assert.Equal(["thrower", "listener", "task", "listener"], ran);
        Assert.Equal(errors, Log.ErrorCount);
        Assert.Empty(console.Entries);
        Assert.Empty(appender.Items);
    }

    [Fact]
    public void Timed_tasks_wait_for_real_seconds_whatever_the_time_scale_and_new_tasks_wait_for_the_next_update()
    {
        Assert.NotNull(SdkScheduler.Instance);
        Time.Scale = 0f;
        SdkScheduler.Delay(() => ran.Add("at once"), 0f);
        SdkScheduler.Delay(() => ran.Add("after 2 s"), 2f);
        SdkScheduler.Delay(() =>
        {
            ran.Add("next frame");
            SdkScheduler.PostTask(() => ran.Add("posted by a task"));
        });

        engine.Frame();
        Assert.Equal(["next frame", "at once"], ran);

        engine.Frame();
        Assert.Equal(["next frame", "at once", "posted by a task"], ran);

        // Frames of 0.5 real seconds: the fourth after the delay is the first at least 2 seconds on.
        engine.Frame();
        Assert.DoesNotContain("after 2 s", ran);
        engine.Frame();
        Assert.Equal("after 2 s", ran[^1]);
    }

    [Fact]
    public void Tasks_posted_before_the_component_exists_are_dropped_and_a_second_component_removes_itself()
    {
        SdkScheduler.PostTask(() => ran.Add("too early"));
        var first = SdkScheduler.Instance;
        SdkScheduler.PostTask(() => ran.Add("posted"));

        var second = new SceneObject("Boot scene copy").Add<SdkScheduler>();
        engine.Frame();

        Assert.Equal(["posted"], ran);
        Assert.True(second.IsMissing);
        Assert.Same(first, SdkScheduler.Instance);
    }

    [Fact]
    public void Destroying_the_component_empties_the_lists_and_the_next_use_makes_a_new_one()
    {
        var first = SdkScheduler.Instance!;
        SdkScheduler.AddFrameListener(() => ran.Add("listener"));
        SdkScheduler.PostTask(() => ran.Add("posted"));

        EngineObject.Destroy(first.SceneObject);
        engine.Frame();
        var second = SdkScheduler.Instance;
        engine.Frame();

        Assert.Empty(ran);
        Assert.NotSame(first, second);
    }
}
