/*
 * Checks how a log record travels from a Logger through LogSystem to the attached appenders, or to
 * the engine console when none is attached. Tests attach a RecordingAppender to inspect the
 * LogItem, or leave the list empty and read the console through LogCapture. Formatting,
 * exceptions, logger identity and the log switches are covered as well. Appenders and switches are
 * static state, so the constructor starts from an empty appender list and Dispose resets both.
 */
using System.Globalization;
using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.Tests.Core.Logging;

public sealed class LogSystemTests : IDisposable
{
    private readonly LogCapture console = new();

    public LogSystemTests() => LogSystem.ClearAppenders();

    public void Dispose()
    {
        LogSystem.ClearAppenders();
        // Switches set by one test would otherwise still be on in the next.
        LogSystem.UnActAllLog();
        console.Dispose();
    }

    [Theory]
    [InlineData(LogSeverity.Debug, LogKind.Message)]
    [InlineData(LogSeverity.Info, LogKind.Message)]
    [InlineData(LogSeverity.Warning, LogKind.Warning)]
    [InlineData(LogSeverity.Error, LogKind.Error)]
    [InlineData((LogSeverity)7, LogKind.Message)]
    public void Without_appenders_the_bare_message_goes_to_the_console_with_its_context(
        LogSeverity severity, LogKind kind)
    {
        // The same object must come back in the console entry, which is what distinguishes this
        // path from the one through LogConsole.
        var context = new Probe("Lantern");

        LogSystem.GetLogger("AssetManager").Log(severity, context, "x");

        var entry = Assert.Single(console.Entries);
        Assert.Equal(kind, entry.Kind);
        Assert.Equal("x", entry.Text);
        Assert.Same(context, entry.Context);
    }

    [Theory]
    [InlineData(LogSeverity.Debug, LogKind.Message)]
    [InlineData(LogSeverity.Info, LogKind.Message)]
    [InlineData(LogSeverity.Warning, LogKind.Warning)]
    [InlineData(LogSeverity.Error, LogKind.Error)]
    [InlineData((LogSeverity)7, LogKind.Error)]
    public void The_console_appender_prefixes_module_and_time_and_drops_the_context(
        LogSeverity severity, LogKind kind)
    {
        // With this appender attached the undefined severity 7 becomes an error, whereas the path
        // without appenders treats it as a plain message.
        LogSystem.AddAppender(new LogConsole());

        LogSystem.GetLogger("Scheduler").Log(severity, new Probe("Lantern"), "x");

        var entry = Assert.Single(console.Entries);
        Assert.Equal(kind, entry.Kind);
        Assert.Null(entry.Context);
        var prefix = "[Scheduler][";
        Assert.StartsWith(prefix, entry.Text);
        Assert.EndsWith("]: x", entry.Text);
        // Cuts the time out of "[Scheduler][time]: x" by dropping the known prefix and the last
        // four characters, so the exact format can be parsed on its own.
        var time = entry.Text[prefix.Length..^"]: x".Length];
        Assert.True(
            DateTime.TryParseExact(time, "G", CultureInfo.InvariantCulture, DateTimeStyles.None, out var when),
            $"'{time}' is not the invariant general date and time");
        // The text holds whole seconds, so the parsed time can lag the real one by almost a
        // second; the minute above that leaves room for a slow run.
        Assert.InRange(DateTime.Now - when, TimeSpan.FromSeconds(-1), TimeSpan.FromMinutes(1));
    }

    [Fact]
    public void Every_attachment_of_an_appender_receives_the_record_until_it_is_removed()
    {
        var appender = new RecordingAppender();
        LogSystem.AddAppender(appender);
        // Adding the same appender again makes a second attachment instead of being ignored. Each
        // removal takes off one, so the three messages arrive twice, once and not at all, and the
        // last falls back to the console.
        LogSystem.AddAppender(appender);
        var logger = LogSystem.GetLogger("Pools");

        logger.LogInfo("twice");
        Assert.True(LogSystem.RemoveAppender(appender));
        logger.LogInfo("once");
        Assert.True(LogSystem.RemoveAppender(appender));
        // Nothing is attached any more, which the return value reports as false without throwing.
        Assert.False(LogSystem.RemoveAppender(appender));
        logger.LogInfo("to the console");

        Assert.Equal(["twice", "twice", "once"], appender.Items.Select(i => i.Message));
        Assert.Equal("to the console", Assert.Single(console.Entries).Text);
    }

    [Fact]
    public void A_record_carries_module_severity_context_and_the_local_time()
    {
        var appender = new RecordingAppender();
        LogSystem.AddAppender(appender);
        var context = new Probe("Lantern");
        // Taken before logging so that the record time can be bracketed between two readings of
        // the local clock.
        var before = DateTime.Now;

        LogSystem.GetLogger("FontPool").LogWarning(context, "late");

        var item = Assert.Single(appender.Items);
        Assert.Equal(("FontPool", LogSeverity.Warning, "late"), (item.ModuleName, item.Severity, item.Message));
        Assert.Same(context, item.Context);
        Assert.InRange(item.RecordTime, before, DateTime.Now);
        Assert.Equal(0f, item.RecordTimeSinceStart);
        // An attached appender replaces the console fallback, so nothing may show up there.
        Assert.Empty(console.Entries);
    }

    [Fact]
    public void Each_severity_method_logs_at_its_severity_in_all_four_forms()
    {
        var appender = new RecordingAppender();
        LogSystem.AddAppender(appender);
        var logger = LogSystem.GetLogger("Forms");
        var context = new Probe("Lantern");
        // One row per severity, with its four overloads wrapped as delegates so that a single loop
        // can call them. The order of the rows and of the calls decides which records the checks
        // below expect at which index.
        var forms = new (LogSeverity Severity, Action<string> Plain, Action<string> WithContext,
            Action<string, object> Formatted, Action<string, object> FormattedWithContext)[]
        {
            (LogSeverity.Debug, logger.LogDebug, m => logger.LogDebug(context, m), (f, a) => logger.LogDebug(f, a),
                (f, a) => logger.LogDebug(context, f, a)),
            (LogSeverity.Info, logger.LogInfo, m => logger.LogInfo(context, m), (f, a) => logger.LogInfo(f, a),
                (f, a) => logger.LogInfo(context, f, a)),
            (LogSeverity.Warning, logger.LogWarning, m => logger.LogWarning(context, m),
                (f, a) => logger.LogWarning(f, a), (f, a) => logger.LogWarning(context, f, a)),
            (LogSeverity.Error, logger.LogError, m => logger.LogError(context, m), (f, a) => logger.LogError(f, a),
                (f, a) => logger.LogError(context, f, a)),
        };

        foreach (var form in forms)
        {
            // The placeholder in the unformatted forms must survive as text: "a {0}" stays as it
            // is, while "c {0}" with 1 becomes "c 1".
            form.Plain("a {0}");
            form.WithContext("b {0}");
            form.Formatted("c {0}", 1);
            form.FormattedWithContext("d {0}", 2);
        }

        // Four severities times four forms give 16 records.
        Assert.Equal(16, appender.Items.Count);
        for (var i = 0; i < forms.Length; i++)
        {
            // Row i owns the records from 4 * i to 4 * i + 3; the warnings, row 2, are records 8
            // to 11.
            var items = appender.Items.Skip(4 * i).Take(4).ToList();
            Assert.All(items, item => Assert.Equal(forms[i].Severity, item.Severity));
            Assert.Equal(["a {0}", "b {0}", "c 1", "d 2"], items.Select(item => item.Message));
            Assert.Equal([false, true, false, true], items.Select(item => item.Context is not null));
        }
    }

    [Fact]
    public void Formatted_messages_use_the_invariant_culture()
    {
        var appender = new RecordingAppender();
        LogSystem.AddAppender(appender);
        // The invariant culture itself is read-only, so a clone is changed. Under it 1.5 would
        // print as "1,5", which makes any use of the current culture visible.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            LogSystem.GetLogger("I18N").Log(LogSeverity.Info, "{0} s", 1.5);
        }
        finally
        {
            // Restored even when the call throws, so that the comma does not leak into whatever
            // runs next in this context.
            CultureInfo.CurrentCulture = previous;
        }

        Assert.Equal("1.5 s", Assert.Single(appender.Items).Message);
    }

    [Fact]
    public void An_exception_is_logged_as_an_error_with_its_full_text()
    {
        var appender = new RecordingAppender();
        LogSystem.AddAppender(appender);
        // The exception has to be really thrown, since one that was only constructed has no stack
        // trace to log.
        var failure = Thrown(new InvalidOperationException("bundle gone"));

        LogSystem.GetLogger("AssetBundleManager").LogError(failure);

        var item = Assert.Single(appender.Items);
        Assert.Equal(LogSeverity.Error, item.Severity);
        Assert.Equal(failure.ToString(), item.Message);
        Assert.Contains("InvalidOperationException: bundle gone", item.Message);
        // The name of the throwing method can come only from the stack trace, so the trace is part
        // of the message.
        Assert.Contains(nameof(Thrown), item.Message);
    }

    [Fact]
    public void An_appender_that_throws_ends_the_pass_and_reaches_the_caller()
    {
        var after = new RecordingAppender();
        LogSystem.AddAppender(new ThrowingAppender());
        LogSystem.AddAppender(after);

        // The exception is not swallowed, so a caller that logs can fail with it. The appender
        // attached later gets nothing, and the console does not step in because the list is not
        // empty.
        Assert.Throws<IOException>(() => LogSystem.GetLogger("AudioManager").LogInfo("x"));

        Assert.Empty(after.Items);
        Assert.Empty(console.Entries);
    }

    [Fact]
    public void A_name_gives_one_logger_for_every_caller_and_case_makes_another()
    {
        var loggers = new Logger[64];
        // Up to 64 requests race for a name that no other test in the class uses, so the logger
        // may be created under contention and still has to be one object.
        Parallel.For(0, loggers.Length, i => loggers[i] = LogSystem.GetLogger("SpritePool"));

        Assert.All(loggers, logger => Assert.Same(loggers[0], logger));
        Assert.NotSame(loggers[0], LogSystem.GetLogger("spritepool"));
    }

    [Fact]
    public void A_logger_made_directly_writes_to_its_own_destination()
    {
        // This destination has its own appender list. LogSystem's list is empty here, so a record
        // that strayed there would show up on the console.
        var destination = new LogDestination();
        var appender = new RecordingAppender();
        destination.AddAppender(appender);

        new Logger(destination, "Own").LogInfo("x");

        Assert.Equal("Own", Assert.Single(appender.Items).ModuleName);
        Assert.Empty(console.Entries);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(33, 1)]
    [InlineData(9, 9)]
    [InlineData(-1, 31)]
    public void Log_switches_are_bits_taken_modulo_32(int set, int read)
    {
        // The number wraps to a bit from 0 to 31: 33 lands on bit 1, and -1 on bit 31.
        LogSystem.SetLogAct((LogActType)set, true);

        Assert.True(LogSystem.IsLogAct((LogActType)read));
        // The neighbouring bit must stay off. For 31 the neighbour is 32, which wraps round to bit
        // 0.
        Assert.False(LogSystem.IsLogAct((LogActType)(read + 1)));

        // Switching off through one number and reading through the other shows that both name the
        // same bit.
        LogSystem.SetLogAct((LogActType)read, false);
        Assert.False(LogSystem.IsLogAct((LogActType)set));
    }

    [Fact]
    public void All_switches_go_off_at_once()
    {
        LogSystem.SetLogAct(LogActType.LoadAsset, true);
        LogSystem.SetLogAct(LogActType.AsyncLoadPrefabComplete, true);

        LogSystem.UnActAllLog();

        Assert.False(LogSystem.IsLogAct(LogActType.LoadAsset));
        Assert.False(LogSystem.IsLogAct(LogActType.AsyncLoadPrefabComplete));
    }

    /// <summary>
    /// Throws and catches the exception so that it carries a stack trace with this method's name in
    /// it.
    /// </summary>
    private static Exception Thrown(Exception exception)
    {
        try
        {
            throw exception;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }

    private sealed class ThrowingAppender : ILogAppender
    {
        public void AppendLog(LogItem item) => throw new IOException("disk full");
    }
}
