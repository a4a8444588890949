/*
 * Drives the channel agent, the crash reporter and the activity's UI thread through the calls the
 * game makes, and checks what the desktop's classes answer. Answers arrive from real threads, so a
 * test makes its calls, steps frames with FramesUntil until enough has been heard, and then
 * asserts. The channel's events are static and outlive a test, which is why handlers are removed
 * in a finally block. The crash test needs no frames: it reads the report file directly.
 */
using System.Text.Json;
using Corvane.Desktop.Bridge;
using Corvane.Engine.Platform.Bridge;
using Corvane.Runtime.Services.Bridges;
using Corvane.Runtime.Services.Channel;
using Corvane.Runtime.Services.Crash;

namespace Corvane.Desktop.Tests.Bridge;

/// <summary>
/// The desktop's classes behind the bridge, called as the game calls them. The channel agent is kept for the process
/// once fetched, so one registration (<see cref="DesktopPlatform"/>) serves every test.
/// </summary>
public sealed class DesktopBridgeTests : IDisposable
{
    /// <summary>
    /// Reading this field runs the static initializers of DesktopPlatform, the registration among
    /// them, so the classes are registered before an engine is made.
    /// </summary>
    private static readonly string dataFolder = DesktopPlatform.DataFolder;

    private readonly TestEngine engine = new(dataFolder: dataFolder);
    private readonly LogCapture log = new();

    /// <summary>
    /// Field initializers run before this body, so the engine already exists when the scheduler is
    /// asked for.
    /// </summary>
    public DesktopBridgeTests() => Assert.NotNull(SdkScheduler.Instance);

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
        GC.KeepAlive(DesktopPlatform.Registration);
    }

    [Fact]
    public void The_channel_answers_from_the_settings_and_logs_in_a_local_account_on_the_main_thread()
    {
        // A plain list is enough, because the handlers run on the main thread while this test
        // steps frames.
        var heard = new List<string>();
        var threads = new HashSet<int>();
        // The handlers are kept in variables so that the finally block removes the same delegates
        // it added.
        Action<bool> onInitialized = ok => heard.Add($"initialized {ok}");
        Action<string> onLogin = json =>
        {
            heard.Add(JsonDocument.Parse(json).RootElement.GetProperty("UserID").GetString()!);
            threads.Add(Environment.CurrentManagedThreadId);
        };
        Action onLogout = () => heard.Add("logged out");
        ChannelAgent.InitializedEvent += onInitialized;
        ChannelAgent.LoginEvent += onLogin;
        ChannelAgent.LogoutEvent += onLogout;
        try
        {
            Assert.Equal(("desktop-test", "local", ""),
                (ChannelAgent.GetChannelID(), ChannelAgent.GetAgentID(), ChannelAgent.GetInitUrl()));
            ChannelAgent.Initialize();
            ChannelAgent.Login(new ChannelUserInfo());
            ChannelAgent.Logout(new ChannelUserInfo());

            // All three calls are made before any frame is stepped, so the assertion below also
            // checks that the answers keep the order of the calls.
            FramesUntil(() => heard.Count == 3);

            Assert.Equal(["initialized True", "local", "logged out"], heard);
            Assert.Equal([MainThreadFramework.ThreadId], threads);
        }
        finally
        {
            ChannelAgent.InitializedEvent -= onInitialized;
            ChannelAgent.LoginEvent -= onLogin;
            ChannelAgent.LogoutEvent -= onLogout;
        }
    }

    [Fact]
    public void A_payment_is_declined_and_nothing_reports_it_as_made()
    {
        var heard = new List<string>();
        Action<string> onAny = heard.Add;
        // One handler listens to both events, so a login raised by mistake would land in the same
        // list and be read as the payment's answer.
        ChannelAgent.ReserveEvent += onAny;
        ChannelAgent.LoginEvent += onAny;
        try
        {
            ChannelAgent.Pay(new ChannelUserInfo { RoleName = "Ari" }, "order-9", "gems-60", 6.0);
            // The status is asked for the order that was just declined, and Success must be false
            // in the answer.
            ChannelAgent.Reserve("""{"kind":"pay-status","order":"order-9"}""");

            FramesUntil(() => heard.Count == 1);

            Assert.Contains(log.OfKind(LogKind.Warning), e => e.Text.Contains("Payment declined") && e.Text.Contains("order-9"));
            Assert.False(JsonDocument.Parse(heard[0]).RootElement.GetProperty("Success").GetBoolean());
        }
        finally
        {
            ChannelAgent.ReserveEvent -= onAny;
            ChannelAgent.LoginEvent -= onAny;
        }
    }

    [Fact]
    public void The_crash_reporter_writes_logged_exceptions_of_any_thread_to_a_file_in_the_data_folder()
    {
        CrashReporter.Configure("desktop-test", "1.2.3", "", 0);
        CrashReporter.Init(CrashReporter.AppId);
        CrashReporter.EnableExceptionHandler();
        CrashReporter.SetUserId("player-5");
        CrashReporter.SetSceneId(12);

        Log.Exception(new InvalidOperationException("the bridge fell"));
        var worker = new Thread(() => Log.Exception(new TimeoutException("the loader gave up")));
        worker.Start();
        // Joining makes sure the worker has logged its exception before the file is read. No frame
        // is stepped in between, so Log.Exception has to have written the report by the time it
        // returns, on either thread.
        worker.Join();

        var report = File.ReadAllText(Path.Combine(dataFolder, "CrashReports", "crash-reports.txt"));
        Assert.Contains("app: 7d29ac40b8", report);
        Assert.Contains("version: 1.2.3", report);
        Assert.Contains("user: player-5", report);
        Assert.Contains("scene: 12", report);
        Assert.Contains("System.InvalidOperationException: the bridge fell", report);
        Assert.Contains("System.TimeoutException: the loader gave up", report);
    }

    [Fact]
    public void Work_for_the_activitys_ui_thread_runs_off_the_main_thread()
    {
        var thread = 0;
        // The id is written on the UI thread and read here, hence the volatile access. Zero can
        // mean "not run yet" because managed thread ids are positive.
        BridgeClass.CurrentActivity.Call("runOnUiThread", new BridgeRunnable(() =>
            Volatile.Write(ref thread, Environment.CurrentManagedThreadId)));

        FramesUntil(() => Volatile.Read(ref thread) != 0);

        Assert.NotEqual(MainThreadFramework.ThreadId, thread);
        // An argument that is not a runnable fails in the caller at once, rather than later on the
        // UI thread.
        Assert.Throws<BridgeException>(() => BridgeClass.CurrentActivity.Call("runOnUiThread", "not a task"));
    }

    /// <summary>Steps frames while the desktop's threads answer; they are real threads, so this waits on the clock.</summary>
    private void FramesUntil(Func<bool> done) => engine.FramesUntil(done, "the desktop's answer");
}
