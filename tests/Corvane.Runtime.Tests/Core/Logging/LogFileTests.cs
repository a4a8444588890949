/*
 * Drives the log file appender through simulated frames and checks what lands in DiagnosisLog.txt
 * under a temporary data folder. A test attaches a LogFile to the static LogSystem, logs through
 * the shared logger field, and then advances frames with RunUntil or RunFrame, because the writing
 * happens in the scheduler's update and not in the log call. Messages then reads the file back
 * without the line prefixes. The appender list outlives a test, so it is cleared both before the
 * engine is made and on disposal.
 */
using Corvane.Runtime.Core.Logging;
using Corvane.Runtime.Core.Scheduling;

namespace Corvane.Runtime.Tests.Core.Logging;

public sealed class LogFileTests : IDisposable
{
    /// <summary>Seconds of game time per frame.</summary>
    private const float Step = 0.25f;

    private readonly string dataFolder = Directory.CreateTempSubdirectory("corvane-log-").FullName;
    private readonly LogCapture console = new();
    private readonly EngineHost engine;
    private readonly Logger logger = LogSystem.GetLogger("FileTest");

    public LogFileTests()
    {
        LogSystem.ClearAppenders();
        engine = new EngineHost(new EngineOptions { FixedFrameStep = Step, DataFolder = dataFolder });
    }

    private string LogPath => Path.Combine(dataFolder, "Log", "DiagnosisLog.txt");

    public void Dispose()
    {
        LogSystem.ClearAppenders();
        engine.Dispose();
        console.Dispose();
        // The folder goes last, after the appenders are detached and the engine is disposed, so
        // that no later write looks for it.
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void Lines_name_severity_module_and_time()
    {
        LogSystem.AddAppender(new LogFile(isAutoFlush: true));

        logger.LogWarning("low on memory");
        // No severity is defined for 7, so the line has to show the bare number where the name
        // would stand.
        logger.Log((LogSeverity)7, "odd");
        RunUntil(1f);

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\[Warning\]\[FileTest\]\[\d\d/\d\d/\d{4} \d\d:\d\d:\d\d\]: low on memory$", lines[0]);
        Assert.Matches(@"^\[7\]\[FileTest\]\[.+\]: odd$", lines[1]);
    }

    [Fact]
    public void The_file_is_rewritten_whole_at_most_once_a_second_of_game_time()
    {
        LogSystem.AddAppender(new LogFile(isAutoFlush: true));
        logger.LogInfo("first");

        // Three steps of 0.25 stop short of the first full second, so the file must not exist yet.
        RunUntil(0.75f);
        Assert.False(File.Exists(LogPath));

        RunUntil(1f);
        Assert.Equal(["first"], Messages());

        // A frame runs after i = 24, 49, 74 and 99, taking the clock to 1.25, 1.5, 1.75 and 2. The
        // first three still find the old file; the fourth writes "first" and the hundred numbers,
        // 101 lines.
        for (var i = 0; i < 100; i++)
        {
            logger.LogInfo(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (i % 25 == 24)
            {
                RunFrame();
                if (Time.Now < 2f)
                    Assert.Equal(["first"], Messages());
            }
        }

        // Exact comparison works because 0.25 has an exact binary form, so eight steps add up to 2
        // without rounding.
        Assert.Equal(2f, Time.Now);
        Assert.Equal(101, Messages().Length);
        Assert.Equal("99", Messages()[^1]);
    }

    [Fact]
    public void No_rewrite_while_the_game_clock_stands_still()
    {
        LogSystem.AddAppender(new LogFile(isAutoFlush: true));
        RunUntil(1f);
        Time.Scale = 0f;
        logger.LogInfo("held");

        // Frames are counted here because RunUntil would loop forever on a stopped clock.
        for (var i = 0; i < 8; i++)
            RunFrame();

        // Reading a missing file would throw, so this also shows that the rewrite at one second
        // made a file with no lines.
        Assert.Empty(Messages());
    }

    [Fact]
    public void Clearing_empties_the_file_until_the_next_rewrite_brings_every_line_back()
    {
        var file = new LogFile(isAutoFlush: true);
        LogSystem.AddAppender(file);
        logger.LogInfo("a");
        logger.LogInfo("b");
        RunUntil(1f);

        // Only the file is emptied. The lines stay in memory, which is why the rewrite at two
        // seconds holds "a" and "b" again.
        file.ClearLog();
        Assert.Equal("", File.ReadAllText(LogPath));

        RunUntil(2f);
        Assert.Equal(["a", "b"], Messages());
    }

    [Fact]
    public void One_made_with_a_path_only_collects_lines()
    {
        var path = Path.Combine(dataFolder, "elsewhere", "log.txt");
        LogSystem.AddAppender(new LogFile(path));
        logger.LogInfo("kept in memory");

        RunUntil(3f);

        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
        Assert.False(File.Exists(LogPath));
    }

    [Fact]
    public void A_failed_rewrite_is_logged_by_the_scheduler_and_tried_again_next_frame()
    {
        var recorder = new RecordingAppender();
        LogSystem.AddAppender(new LogFile(isAutoFlush: true));
        LogSystem.AddAppender(recorder);
        // This delete is not recursive, so it needs the folder to exist and be empty, as it is
        // before the first rewrite.
        Directory.Delete(Path.GetDirectoryName(LogPath)!);

        RunUntil(1f);

        var failure = Assert.Single(recorder.Items);
        Assert.Equal(("Scheduler", LogSeverity.Error), (failure.ModuleName, failure.Severity));
        Assert.Contains(nameof(DirectoryNotFoundException), failure.Message);

        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        // One frame is enough, not another second. The scheduler's error record also went to the
        // LogFile, so the retried write contains the report of its own failure.
        RunFrame();
        Assert.Contains(Messages(), line => line.Contains(nameof(DirectoryNotFoundException)));
    }

    /// <summary>The messages of the file's lines, without their prefixes.</summary>
    private string[] Messages() =>
        File.ReadAllLines(LogPath).Select(line => line[(line.IndexOf("]: ", StringComparison.Ordinal) + 3)..])
            .ToArray();

    private void RunUntil(float seconds)
    {
        while (Time.Now < seconds)
            RunFrame();
    }

    private void RunFrame()
    {
        // The engine steps first so that the scheduler's update sees the new frame's time.
        engine.RunFrame();
        Scheduler.RunUpdate();
    }
}
