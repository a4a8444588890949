using static Corvane.Runtime.Tests.DevTools.Diagnostics.BenchFixture;

namespace Corvane.Runtime.Tests.DevTools.Diagnostics;

/// <summary>The frame-rate, memory, generic and log tabs: their measurements, dock texts, colours and history.</summary>
public sealed class DiagnosticsTabTests
{
    [Fact]
    public void At_a_fixed_sixtieth_of_a_second_the_dock_reads_60_with_its_frame_time_and_average()
    {
        using var engine = new TestEngine(step: 1f / 60f, development: true);
        var bench = Read()!;

        engine.Frames(125);

        Assert.Matches(@"FPS: (60 \[16\.66667|59 \[16\.94915)ms\] </b></color><color=#[0-9A-F]{8}><b>AVG: (60|59)</b>",
            bench.Dockers.TextTopLeft);
        Assert.StartsWith("<size=12><color=#47FF6EFF><b>FPS: ", bench.Dockers.TextTopLeft);
    }

    [Fact]
    public void Until_the_first_sample_the_dock_shows_0_with_no_frame_time_and_the_untouched_extremes()
    {
        using var engine = new TestEngine(development: true);
        var bench = Read()!;
        engine.Frames(2);

        Assert.Equal("<size=12><color=#FF4747FF><b>FPS: 0 [-ms] </b></color><color=#FF4747FF><b>AVG: 0</b></color>\n"
            + "<color=#47FF6EFF><b>MIN: 2147483647</b></color> <color=#FF4747FF><b>MAX: -2147483648</b></color>\n</size>",
            bench.Dockers.TextTopLeft);
    }

    [Fact]
    public void Frames_longer_than_a_second_are_measured_as_the_clock_caps_them_and_the_chart_draws_on()
    {
        using var capture = new LogCapture();
        using var engine = new TestEngine(step: 1.5f, development: true);
        var bench = Read("\"showWorkbench\": true, \"workbench\": {\"selectedTab\": 1}, " + SampleFields)!;

        engine.Frames(4);

        // The engine's clock takes no frame as longer than a third of a second.
        Assert.Equal(Enumerable.Repeat(3, bench.FpsProfiler.SampleWindow.Count), bench.FpsProfiler.SampleWindow);
        Assert.NotEmpty(bench.FpsProfiler.SampleWindow);
        Assert.Empty(capture.OfKind(LogKind.Exception));
        Assert.Empty(capture.OfKind(LogKind.Error));
    }

    [Fact]
    public void Opening_the_fps_tab_keeps_the_window_at_60_and_a_shortened_window_shrinks_one_sample_an_interval()
    {
        using var engine = new TestEngine(development: true);
        var bench = Read("\"showWorkbench\": true, \"workbench\": {\"selectedTab\": 1}, "
            + "\"fpsProfiler\": {\"sampleInterval\": 0.1}")!;
        // 0.1 s is five frames of 0.02 s.
        engine.Frames(5 * 50 + 1);
        Assert.Equal(60, bench.FpsProfiler.SampleWindowLength);
        Assert.Equal(50, bench.FpsProfiler.SampleWindow.Count);

        bench.FpsProfiler.SampleWindowLength = 10;
        engine.Frames(5);
        Assert.Equal(49, bench.FpsProfiler.SampleWindow.Count);
        engine.Frames(5 * 45);
        Assert.Equal(10, bench.FpsProfiler.SampleWindow.Count);
        Assert.Equal(50, bench.FpsProfiler.AverageFPS);
    }

    [Theory]
    [InlineData("\"sampleInterval\": 0", 5)]
    [InlineData("\"sampleInterval\": -3", 5)]
    [InlineData("\"sampleWindowLength\": 0, \"sampleInterval\": 0.1", 1)]
    public void Out_of_range_sample_settings_read_as_the_least_that_makes_sense(string fields, int expectedCount)
    {
        using var engine = new TestEngine(development: true);
        var bench = Read("\"fpsProfiler\": {" + fields + "}")!;

        engine.Frames(5 * 5 + 1);

        Assert.Equal(expectedCount, bench.FpsProfiler.SampleWindow.Count);
    }

    [Theory]
    [InlineData(51, DiagnosticsFPSProfiler.FPSFineColor)]
    [InlineData(50, DiagnosticsFPSProfiler.FPSWarningColor)]
    [InlineData(21, DiagnosticsFPSProfiler.FPSWarningColor)]
    [InlineData(20, DiagnosticsFPSProfiler.FPSCriticalColor)]
    public void A_rate_is_fine_above_the_warning_value_and_critical_at_or_below_the_critical_one(int fps, string color) =>
        Assert.Equal(color, new DiagnosticsFPSProfiler().GetFPSColor(fps));

    [Theory]
    [InlineData("\"dockFPSAverage\": false, \"dockFPSMinMax\": false", "FPS: 0 [-ms] </b></color></size>")]
    [InlineData("\"dockFPSMillisecond\": false, \"dockFPSMinMax\": false",
        "FPS: 0</b></color><color=#FF4747FF><b>AVG: 0</b></color>\n</size>")]
    public void The_dock_switches_pick_the_parts_of_the_rate_line(string fields, string tail)
    {
        using var engine = new TestEngine(development: true);
        var bench = Read("\"fpsProfiler\": {\"dockAnchor\": \"TopLeft\", " + fields + "}")!;
        engine.Frames(2);

        Assert.EndsWith(tail, bench.Dockers.TextTopLeft);
    }

    [Theory]
    [InlineData(0.75f, DiagnosticsMemoryProfiler.MemoryWarningColor)]
    [InlineData(0.85f, DiagnosticsMemoryProfiler.MemoryCriticalColor)]
    [InlineData(0.599f, DiagnosticsMemoryProfiler.MemoryFineColor)]
    [InlineData(0f, DiagnosticsMemoryProfiler.MemoryFineColor)]
    public void A_memory_gauge_takes_its_colour_from_the_used_fraction(float percent, string color) =>
        Assert.Equal(color, new DiagnosticsMemoryProfiler().GetMemoryColor(percent));

    [Fact]
    public void The_memory_dock_keeps_its_figures_until_a_dock_setting_changes()
    {
        using var engine = new TestEngine(development: true);
        var bench = Read()!;
        engine.Frames(2);
        var first = bench.Dockers.TextTopRight;
        Assert.Matches(@"^<size=12><color=#47FF6EFF><b>Total Allocated: \d+ / \d+MB</b></color>\n"
            + @"<color=#47FF6EFF><b>Managed Heap: \d+ / \d+MB</b></color>\n</size>$", first);

        var hoard = new byte[64][];
        for (var i = 0; i < hoard.Length; i++)
            hoard[i] = new byte[1 << 20];
        engine.Frames(3);
        Assert.Same(first, bench.Dockers.TextTopRight);

        bench.MemoryProfiler.DockAnchor = DiagnosticsDockAnchor.TopRight;
        engine.Frame();
        Assert.NotSame(first, bench.Dockers.TextTopRight);
        Assert.NotEqual(first, bench.Dockers.TextTopRight);
        GC.KeepAlive(hoard);
    }

    [Theory]
    [InlineData(20, "2.0")]
    [InlineData(41, "4.1")]
    [InlineData(50, "5.0")]
    [InlineData(35, "unknown")]
    public void Shader_levels_read_as_their_versions(int level, string text) =>
        Assert.Equal(text, DiagnosticsGeneric.GetShaderModeText(level));

    [Fact]
    public void The_generic_dock_with_every_switch_off_is_an_empty_sized_text_and_shows_as_nothing()
    {
        using var engine = new TestEngine(development: true);
        var generic = new DiagnosticsGeneric();
        Assert.Contains("] cores\n", generic.GetDockText());

        var bench = Read("""
            "generic": {"dockAnchor": "BottomRight", "dockDeviceCPU": false, "dockDeviceGPU": false,
                "dockDeviceMemory": false, "dockDeviceScreen": false}
            """)!;
        engine.Frames(2);

        Assert.Equal("<size=12></size>", bench.Generic.GetDockText());
    }

    [Fact]
    public void Two_thousand_and_three_messages_leave_two_thousand_and_a_worker_thread_message_is_not_captured()
    {
        using var capture = new LogCapture();
        using var engine = new TestEngine(development: true);
        var bench = Read()!;
        var log = bench.Logs;
        var start = log.Logs.Count;

        for (var i = start; i < 2002; i++)
            Log.Info($"message {i}");
        Assert.Equal(2002, log.Logs.Count);
        Log.Info("message 2002");
        Assert.Equal(2000, log.Logs.Count);
        Assert.Equal("message 2002", log.Logs[^1].Message);

        var worker = new Thread(() => Log.Info("from a worker"));
        worker.Start();
        worker.Join();
        Assert.DoesNotContain(log.Logs, l => l.Message == "from a worker");
        Assert.Equal(1800, log.FirstShown);
    }

    [Fact]
    public void An_assert_does_not_pulse_red_and_an_error_does_until_the_bench_opens()
    {
        using var capture = new LogCapture();
        using var engine = new TestEngine(development: true);
        var bench = Read()!;
        engine.Frame();

        Log.Assert(false, "checked");
        engine.Frame();
        Assert.False(bench.Logs.HasError);

        Log.Error("broken");
        engine.Frames(3);
        Assert.True(bench.Logs.HasError);

        Tap(engine, Engine.Input.Key.F12);
        Assert.False(bench.Logs.HasError);
    }

    [Fact]
    public void Filters_match_in_any_case_and_a_message_arriving_while_filtered_waits_for_the_next_change()
    {
        using var capture = new LogCapture();
        using var engine = new TestEngine(development: true);
        var log = Read()!.Logs;
        var baseline = log.Logs.Count;
        Log.Info("Door OPENED");
        Log.Warning("door stuck");
        Log.Assert(false, "door hinge");
        Log.Error("window broke");

        log.Filter = "door";
        Assert.Equal(["Door OPENED", "door stuck", "door hinge"], log.Shown.Select(l => l.Message));
        Log.Info("door closed");
        Assert.Equal(3, log.Shown.Count);
        log.ShowInfo = false;
        Assert.Equal(["door stuck"], log.Shown.Select(l => l.Message));

        log.Filter = "nothing like it";
        Assert.Empty(log.Shown);

        log.Filter = "";
        log.ShowInfo = true;
        Assert.Same(log.Logs, log.Shown);
        Assert.Equal(baseline + 5, log.Shown.Count);
    }
}
