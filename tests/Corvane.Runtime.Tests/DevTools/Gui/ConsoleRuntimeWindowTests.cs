/*
 * Drives the log tab in an engine with its own temporary data folder and checks its list, its
 * files, its stored filters and its reaction to the mouse. Messages go in through Log, and the
 * results are read from the console's properties, the files, the clipboard or the recorded
 * addresses. Tests that click first add a GUI pass, then feed mouse input at fixed positions and
 * run frames. A console has to be started with Init before it captures anything. The second class
 * makes its own engines and borrows the drawing and clicking helpers of the first.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Corvane.Engine.Graphics;
using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Engine.Platform;
using Corvane.Runtime.DevTools.Gui.Debugging;

namespace Corvane.Runtime.Tests.DevTools.Gui;

/// <summary>The log tab: what it captures and keeps, its error files, and its buttons.</summary>
public sealed partial class ConsoleRuntimeWindowTests : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("corvane-console-").FullName;
    private readonly List<string> opened = [];
    private readonly LogCapture capture = new();
    private readonly TestEngine engine;
    private readonly ConsoleRuntimeWindow console = new();

    public ConsoleRuntimeWindowTests()
    {
        // The engine is built here and not in a field initializer because it takes Open, an
        // instance method, which an initializer can't refer to.
        engine = new TestEngine(dataFolder: dataFolder, openUrl: Open);

        // A frame starts the real-time clock, as any running game has.
        engine.Frame();
    }

    private string LogFile => Path.Combine(dataFolder, "debug_log.txt");

    public void Dispose()
    {
        // The console stops first, while the engine and the folder still exist, since a stop after
        // errors copies the log file into that folder. The folder goes last. In tests that already
        // called Destroy this is a second call.
        console.Destroy();
        engine.Dispose();
        capture.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void Keeps_99_of_each_kind_the_100th_dropping_the_oldest_of_its_own_kind_only()
    {
        console.Init();
        Log.Error("first error");
        Log.Info("first info");
        // Warnings 0 to 99 make one more than the list keeps, so "warning 0" drops out and
        // "warning 1" becomes the oldest. The error and the info are older still but stay, because
        // the limit counts per kind.
        for (var i = 0; i < 100; i++)
            Log.Warning("warning " + i.ToString(CultureInfo.InvariantCulture));

        Assert.Equal((1, 99, 1), (console.ErrorCount, console.WarningCount, console.InfoCount));
        Assert.Equal(
            ["first error", "first info", "warning 1"],
            console.Logs.Take(3).Select(item => item.LogMessage));
        Assert.Equal("warning 99", console.Logs.Last().LogMessage);
    }

    [Theory]
    [InlineData(LogKind.Exception, LogKind.Error, "ff0000ff")]
    [InlineData(LogKind.Assert, LogKind.Error, "ff0000ff")]
    [InlineData(LogKind.Error, LogKind.Error, "ff0000ff")]
    [InlineData(LogKind.Warning, LogKind.Warning, "ffeb04ff")]
    [InlineData(LogKind.Message, LogKind.Message, "ffffffff")]
    public void Files_each_kind_and_shows_its_first_line_in_the_colour_of_its_filing(
        LogKind logged, LogKind filed, string colour)
    {
        console.Init();

        Log.Write(logged, "top line\nsecond line");

        var item = Assert.Single(console.Logs);
        Assert.Equal(filed, item.LogType);
        Assert.Equal("top line", item.FirstRowMessage);
        Assert.Equal("top line\nsecond line", item.LogMessage);
        // Exceptions are filed as errors, so this count stays at zero even in the case that logs
        // one.
        Assert.Equal(0, console.ExceptionCount);
        var time = item.LogTime.ToString("[HH:mm:ss.fff] ", CultureInfo.InvariantCulture);
        Assert.Equal($"<color=#{colour}><size=18>{time}top line</size></color>", console.GetLogString(item));
    }

    [Fact]
    public void A_console_that_listens_already_captures_each_message_once_after_a_restart_without_a_stop()
    {
        console.Init();
        // The second Init comes without a Destroy between. A console that subscribed again would
        // list the message twice and write two blocks to the file.
        console.Init();

        Log.Error("only once");

        Assert.Single(console.Logs);
        Assert.Equal(1, console.ErrorCount);
        Assert.Single(BlockPattern().Matches(File.ReadAllText(LogFile)));
    }

    [Fact]
    public void Errors_go_to_the_file_in_blocks_written_at_most_every_15_seconds()
    {
        console.Init();
        Log.Error("boom");
        var first = Assert.Single(console.Logs);
        var block = first.LogTime.ToString("[HH:mm:ss.fff] ", CultureInfo.InvariantCulture)
            + "boom\n" + first.StackTrack + "\n\n\n";
        Assert.Equal(block, File.ReadAllText(LogFile));
        Assert.Contains(nameof(Errors_go_to_the_file_in_blocks_written_at_most_every_15_seconds), first.StackTrack);

        // This error falls within 15 seconds of the first write, so it reaches the list but not
        // yet the file, which must still equal the first block.
        Log.Error("later");
        Log.Warning("not an error");
        Assert.Equal(block, File.ReadAllText(LogFile));

        engine.Advance(15.1f);
        Log.Info("tick");
        // Once 15.1 seconds have passed and another message has come, the held-back error follows
        // the first one. The warning and the info message are absent, as only errors are written.
        Assert.Equal(["boom", "later"], BlockPattern().Matches(File.ReadAllText(LogFile)).Select(m => m.Groups[1].Value));
    }

    [Fact]
    public void A_message_s_stack_begins_at_its_caller_whichever_way_in_it_took()
    {
        console.Init();

        Log.Error("through a wrapper");
        Log.Write(LogKind.Error, "straight in");

        const string caller = nameof(A_message_s_stack_begins_at_its_caller_whichever_way_in_it_took);
        // The first line of the stack has to name this test, so the logging methods' own frames
        // must be left out both for Log.Error, which wraps, and for the direct Log.Write.
        Assert.All(console.Logs, item => Assert.Contains(caller, item.StackTrack.Split('\n')[0]));
    }

    [Fact]
    public void A_stop_after_errors_copies_the_file_into_ErrorLog_and_stops_listening()
    {
        console.Init();
        Log.Error("kept");

        console.Destroy();
        Log.Error("after the stop");

        // Exactly one copy may exist. Its name must fit the pattern with an hour from 1 to 12, and
        // its only block is the error logged before the stop.
        var copy = Assert.Single(Directory.GetFiles(Path.Combine(dataFolder, "ErrorLog")));
        var name = CopyName().Match(Path.GetFileName(copy));
        Assert.True(name.Success, Path.GetFileName(copy));
        Assert.InRange(int.Parse(name.Groups[1].Value, CultureInfo.InvariantCulture), 1, 12);
        Assert.Equal(["kept"], BlockPattern().Matches(File.ReadAllText(copy)).Select(m => m.Groups[1].Value));
        Assert.DoesNotContain(console.Logs, item => item.LogMessage == "after the stop");
    }

    /// <summary>
    /// The hours cover the turns of a 12-hour clock: 14 becomes 02, 0 becomes 12, 12 stays 12 and 9
    /// is padded to 09.
    /// </summary>
    [Theory]
    [InlineData(14, 5, 9, "ErrorLog_20260503_020509.txt")]
    [InlineData(0, 30, 0, "ErrorLog_20260503_123000.txt")]
    [InlineData(12, 0, 1, "ErrorLog_20260503_120001.txt")]
    [InlineData(9, 59, 59, "ErrorLog_20260503_095959.txt")]
    public void Copies_are_named_by_the_12_hour_clock(int hour, int minute, int second, string expected) =>
        Assert.Equal(expected, DebugLogWriter.GetCopyFileName(new DateTime(2026, 5, 3, hour, minute, second)));

    [Fact]
    public void A_filter_turned_off_is_stored_at_the_next_update_and_read_at_the_next_start()
    {
        console.Init();
        console.WarningFilter = false;
        console.Update();

        // A second console in the same engine stands for the next start: its Init has to read the
        // stored filters, as it shares no state with the first object.
        var next = new ConsoleRuntimeWindow();
        next.Init();
        next.Destroy();

        // The fallback of 1 differs from the expected 0, so a key that was never written would
        // fail here.
        Assert.Equal(0, Preferences.GetInt(ConsoleRuntimeWindow.WarningFilterKey, 1));
        Assert.Equal((true, false, true), (next.InfoFilter, next.WarningFilter, next.ErrorFilter));
    }

    [Fact]
    public void Pressing_a_row_selects_it_and_copy_puts_message_and_stack_on_the_clipboard()
    {
        console.Init();
        Log.Error("boom");
        using var pass = DrawConsole(console);
        engine.Frames(2);

        Click(40, RowY);
        Assert.Same(console.Logs.First(), console.SelectedItem);
        Click(CopyX, CopyY);

        var item = console.Logs.First();
        Assert.Equal("boom\n\n" + item.StackTrack, Clipboard.Text);

        // Pressing the row that is already selected clears the selection.
        Click(40, RowY);
        Assert.Null(console.SelectedItem);
    }

    [Fact]
    public void A_row_above_the_selected_one_takes_the_selection_when_pressed()
    {
        console.Init();
        Log.Error("upper");
        Log.Error("lower");
        using var pass = DrawConsole(console);
        engine.Frames(2);

        // The second row is reached at 54 + 28 = 82. With it selected, a press on the row above
        // must move the selection there and not merely clear it.
        Click(40, RowY + RowStep);
        Assert.Equal("lower", console.SelectedItem?.LogMessage);
        Click(40, RowY);

        Assert.Equal("upper", console.SelectedItem?.LogMessage);
    }

    [Fact]
    public void The_file_and_folder_buttons_hand_file_addresses_to_the_system()
    {
        console.Init();
        Log.Error("boom");
        using var pass = DrawConsole(console);

        Click(OpenLogFileX, ButtonY);
        Click(OpenFolderX, ButtonY);

        Assert.Equal([new Uri(LogFile).AbsoluteUri, new Uri(dataFolder + "/").AbsoluteUri], opened);
        Assert.All(opened, url => Assert.StartsWith("file:///", url));
    }

    [Fact]
    public void A_steady_frame_of_a_full_list_with_lock_scroll_allocates_nothing()
    {
        console.Init();
        // 120 messages of each of three kinds overrun the limit of 99, so the list is full at 3 ×
        // 99 = 297 entries.
        for (var i = 0; i < 120; i++)
        {
            Log.Error("e" + i.ToString(CultureInfo.InvariantCulture));
            Log.Warning("w" + i.ToString(CultureInfo.InvariantCulture));
            Log.Info("i" + i.ToString(CultureInfo.InvariantCulture));
        }

        console.LockScroll = true;
        using var pass = DrawConsole(console);
        // Three frames run first so that one-time allocations fall outside the measured span. The
        // counter covers this thread only, so work on other threads can't disturb it.
        engine.Frames(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Frames(5);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(297, console.Logs.Count);
    }

    // Where the layout of a console at the top left of a 720-pixel screen puts its controls, in GUI pixels: the list
    // takes the room left on the screen, and the detail area with its copy button lies below it.
    internal const float ButtonY = 14;
    private const float OpenLogFileX = 312;
    internal const float OpenFolderX = 516;
    private const float RowY = 54;
    private const float RowStep = 28;
    private const float CopyX = 105;
    private const float CopyY = 352;

    /// <summary>
    /// Finds the head line of a block and captures its message: "[12:03:04.005] boom" gives "boom".
    /// The capture ends at the line break, and stack lines don't match because they lack the
    /// bracketed time.
    /// </summary>
    [GeneratedRegex(@"\[\d\d:\d\d:\d\d\.\d{3}\] ([^\n]*)\n")]
    private static partial Regex BlockPattern();

    /// <summary>
    /// Captures the two hour digits after the date: ErrorLog_20260503_020509.txt gives "02".
    /// </summary>
    [GeneratedRegex(@"^ErrorLog_\d{8}_(\d\d)\d{4}\.txt$")]
    private static partial Regex CopyName();

    /// <summary>
    /// Takes the place of the system's opener: it records the address, launches nothing and reports
    /// success.
    /// </summary>
    private bool Open(string url)
    {
        opened.Add(url);
        return true;
    }

    /// <summary>
    /// Adds a pass that draws the console in an area at the origin, so the positions above count
    /// from the screen's top left corner. The caller holds the result for as long as the console is
    /// to be drawn.
    /// </summary>
    internal static IDisposable DrawConsole(ConsoleRuntimeWindow console) => GuiPasses.Add(() =>
    {
        GuiLayout.BeginArea(new Rect(0, 0, 1280, 720));
        console.OnDraw();
        GuiLayout.EndArea();
    });

    private void Click(float x, float y) => Click(engine, x, y);

    internal static void Click(TestEngine engine, float x, float y)
    {
        // Press and release go into separate frames, so the GUI sees the button down in one and up
        // in the next. Mouse input counts y from the bottom, so GUI y 54 on a 720-pixel screen is
        // fed as 666.
        foreach (var down in (ReadOnlySpan<bool>)[true, false])
        {
            engine.Feed(input =>
            {
                input.OnMouseMove(new Vector2(x, Screen.Height - y));
                input.OnMouseButton(MouseButton.Left, down);
            });
            engine.Frame();
        }
    }
}

/// <summary>The log tab over engines of each test's own: one where nothing opens addresses, one that quits.</summary>
public sealed class ConsoleRuntimeWindowEngineTests
{
    [Fact]
    public void A_console_stops_listening_when_its_engine_quits()
    {
        using var capture = new LogCapture();
        var console = new ConsoleRuntimeWindow();
        // Only the engine's disposal ends this block; the console is never destroyed, so it has to
        // stop listening by itself. Its captured list stays readable afterwards.
        using (new TestEngine())
        {
            console.Init();
            Log.Error("heard");
        }

        Log.Error("after the engine");

        Assert.Equal(["heard"], console.Logs.Select(item => item.LogMessage));
    }

    [Fact]
    public void The_folder_button_warns_with_the_address()
    {
        var dataFolder = Directory.CreateTempSubdirectory("corvane-console-").FullName;
        using var capture = new LogCapture();
        using var engine = new TestEngine(dataFolder: dataFolder);
        var console = new ConsoleRuntimeWindow();
        console.Init();
        using var pass = ConsoleRuntimeWindowTests.DrawConsole(console);
        engine.Frames(2);
        // Drops whatever was logged while starting and drawing, so that the single warning found
        // below must come from the click.
        capture.Clear();

        ConsoleRuntimeWindowTests.Click(engine, ConsoleRuntimeWindowTests.OpenFolderX, ConsoleRuntimeWindowTests.ButtonY);
        console.Destroy();

        var warning = Assert.Single(capture.OfKind(LogKind.Warning));
        Assert.Contains(new Uri(dataFolder + "/").AbsoluteUri, warning.Text, StringComparison.Ordinal);
        Directory.Delete(dataFolder, recursive: true);
    }
}
