using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using static Corvane.Runtime.Tests.DevTools.Diagnostics.BenchFixture;

namespace Corvane.Runtime.Tests.DevTools.Diagnostics;

/// <summary>The bench's life, its hot keys and hot spots, its corner texts and its window's hits.</summary>
public sealed class DiagnosticsSystemTests
{
    /// <summary>1280 × 720: the sample's strip (0.9, 0, 0.1, 0.05) covers x 1152..1280 and y 0..64 from the top.</summary>
    private static readonly Vector2 spot = new(1200f, 20f);

    [Fact]
    public void A_scene_carries_the_bench_with_its_settings_and_it_becomes_the_instance()
    {
        using var engine = new TestEngine(development: true);

        var bench = Read()!;
        engine.Frame();

        Assert.Same(bench, DiagnosticsSystem.Instance);
        Assert.Equal([Key.F12], bench.Hotspot.HotKeys);
        Assert.Equal([new Rect(0.9f, 0f, 0.1f, 0.05f)], bench.Hotspot.HotSpots);
        Assert.Equal(DiagnosticsDockAnchor.TopLeft, bench.FpsProfiler.DockAnchor);
        Assert.Equal(DiagnosticsDockAnchor.TopRight, bench.MemoryProfiler.DockAnchor);
        Assert.Equal(["Generic", "FPS", "Memory", "Log"], bench.Workbench.Tabs.Select(t => t.TabName));

        EngineObject.Destroy(bench.SceneObject);
        engine.Frame();
        Assert.Null(DiagnosticsSystem.Instance);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Outside_development_builds_the_bench_removes_itself_unless_told_not_to(bool destroyOnRelease, bool lives)
    {
        using var engine = new TestEngine(development: false);

        var bench = Read($"\"destroyOnRelease\": {(destroyOnRelease ? "true" : "false")}, {SampleFields}")!;
        engine.Frames(2);

        Assert.Equal(lives, !bench.IsMissing);
        Assert.Equal(lives, DiagnosticsSystem.Instance is not null);
        if (!lives)
            return;
        Tap(engine, Key.F12);
        Assert.True(bench.ShowWorkbench);
        // Without the engine's counters the memory dock says so in red.
        Assert.Contains("<color=#FF4747FF><b>", bench.Dockers.TextTopRight);
    }

    [Theory]
    [InlineData(new[] { 0.2f, 0.2f }, true)]
    [InlineData(new[] { 0.44f, 0.44f }, true)]
    [InlineData(new[] { 0.2f }, false)]
    [InlineData(new[] { 0.6f, 0.6f }, false)]
    [InlineData(new[] { 0.6f, 0.6f, 0.6f, 0.6f }, false)]
    [InlineData(new[] { 0.6f, 0.2f, 0.2f }, true)]
    public void Three_clicks_each_within_half_a_second_on_a_hot_spot_open_the_bench(float[] gaps, bool opens)
    {
        using var engine = new TestEngine(development: true);
        var bench = Read()!;
        engine.Frame();

        Click(engine, spot.X, spot.Y);
        foreach (var gap in gaps)
        {
            // A click takes two frames, press and release.
            engine.Frames((int)MathF.Round(gap / TestEngine.DefaultStep) - 2);
            Click(engine, spot.X, spot.Y);
        }

        Assert.Equal(opens, bench.ShowWorkbench);
    }

    [Fact]
    public void Clicks_outside_every_hot_spot_never_count_and_the_hot_key_opens_at_once()
    {
        using var engine = new TestEngine(development: true);
        var bench = Read()!;
        engine.Frame();

        for (var i = 0; i < 4; i++)
            Click(engine, spot.X, 100f);
        Assert.False(bench.ShowWorkbench);

        Tap(engine, Key.F12);
        Assert.True(bench.ShowWorkbench);
    }

    [Fact]
    public void Closed_within_half_a_second_of_its_opening_clicks_one_more_click_opens_it_again()
    {
        using var engine = new TestEngine(development: true);
        var bench = Read()!;
        engine.Frame();
        for (var i = 0; i < 3; i++)
            Click(engine, spot.X, spot.Y);
        Assert.True(bench.ShowWorkbench);

        bench.ShowWorkbench = false;
        Click(engine, spot.X, spot.Y);

        Assert.True(bench.ShowWorkbench);
    }

    [Theory]
    [InlineData(2400, 1080, 2160, 0, 240, 120)]
    [InlineData(1080, 2400, 2160, 0, 240, 120)]
    [InlineData(1280, 720, 1152, 0, 128, 64)]
    public void Hot_spots_are_in_units_of_the_longer_side_from_the_top_left(
        int width, int height, float x, float y, float w, float h)
    {
        using var engine = new TestEngine(settings: Window(width, height));

        Assert.Equal(new Rect(x, y, w, h), DiagnosticsHotspot.TransformSpot(new Rect(0.9f, 0f, 0.1f, 0.05f)));
    }

    [Fact]
    public void Docks_on_one_corner_join_in_the_order_generic_fps_memory_and_none_shows_nothing()
    {
        using var engine = new TestEngine(development: true);
        var bench = Read("""
            "generic": {"dockAnchor": "BottomLeft", "dockDeviceCPU": false, "dockDeviceGPU": false,
                "dockDeviceMemory": false},
            "fpsProfiler": {"dockAnchor": "BottomLeft"},
            "memoryProfiler": {"dockAnchor": "BottomLeft"}
            """)!;
        engine.Frames(2);

        var text = bench.Dockers.TextBottomLeft;
        var (screen, fps, memory) = (text.IndexOf("Screen: ", StringComparison.Ordinal),
            text.IndexOf("FPS: ", StringComparison.Ordinal), text.IndexOf("Total Allocated: ", StringComparison.Ordinal));
        Assert.True(screen >= 0 && screen < fps && fps < memory, text);
        Assert.Equal("", bench.Dockers.TextTopLeft + bench.Dockers.TextTopRight + bench.Dockers.TextBottomRight);

        bench.Generic.DockAnchor = DiagnosticsDockAnchor.None;
        engine.Frame();
        Assert.DoesNotContain("Screen: ", bench.Dockers.TextBottomLeft);
    }

    [Theory]
    [InlineData(1600, 600)]
    [InlineData(1280, 768)]
    public void Tabs_hit_where_drawn_and_the_close_button_closes_in_the_same_pass_on_an_unequal_scale(int width, int height)
    {
        using var engine = new TestEngine(development: true,
            settings: Window(width, height));
        var bench = Read()!;
        bench.ShowWorkbench = true;
        engine.Frames(2);
        var (sx, sy) = (width / 1280f, height / 768f);

        // The tab bar spans the panel's width under the title row, in four equal cells: "Log" is the last.
        Click(engine, 1100f * sx, 112f * sy);
        Assert.Equal(3, bench.Workbench.SelectedTab);
        Click(engine, 500f * sx, 112f * sy);
        Assert.Equal(1, bench.Workbench.SelectedTab);

        // The close cross stands at the title row's right end.
        Click(engine, 1215f * sx, 69f * sy);
        Assert.False(bench.ShowWorkbench);
        engine.Frame();
        Tap(engine, Key.F12);
        Assert.True(bench.ShowWorkbench);
    }

    [Fact]
    public void In_portrait_the_bench_is_laid_out_on_768_by_1280_and_scaled_to_the_screen()
    {
        using var engine = new TestEngine(development: true,
            settings: Settings.Parse("""{"window": {"width": 1080, "height": 2400}}"""));
        var bench = Read()!;
        engine.Frame();
        bench.ShowWorkbench = true;
        var seen = Matrix4x4.Identity;
        bench.Workbench.AddTab(new MatrixProbe(m => seen = m));
        bench.Workbench.SelectedTab = 4;
        engine.Frames(2);

        Assert.Equal(1.40625f, seen.M11, 5);
        Assert.Equal(1.875f, seen.M22, 5);
        Assert.Equal(Matrix4x4.Identity, GuiControls.Matrix);
    }

    [GraphicsTheory]
    [InlineData(40, 10, 0x47, 0xFF, 0x6E)]
    [InlineData(50, 20, 0xFF, 0xAD, 0x1C)]
    [InlineData(70, 60, 0xFF, 0x47, 0x47)]
    public void The_frame_rate_dock_is_drawn_at_the_top_left_in_the_colour_of_its_rate(
        int warning, int critical, int r, int g, int b)
    {
        using var scene = new RenderScene();
        var bench = Read("\"destroyOnRelease\": false, \"fpsProfiler\": {\"dockAnchor\": \"TopLeft\", \"dockFontSize\": 16, "
            + "\"dockFPSMillisecond\": false, \"dockFPSAverage\": false, \"dockFPSMinMax\": false, "
            + $"\"warningFPSValue\": {warning}, \"criticalFPSValue\": {critical}}}")!;

        // A second at 0.02 s a frame: one sample of 50 frames a second, shown as one short line.
        scene.Host.RunFrames(52);

        Assert.Contains("FPS: 50", bench.Dockers.TextTopLeft);
        var (top, elsewhere) = (0, 0);
        for (var y = 0; y < RenderScene.Height; y++)
        {
            for (var x = 0; x < RenderScene.Width; x++)
            {
                var p = scene.PixelFromTop(x, y);
                if (Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) > 40)
                    continue;
                // The narrow screen wraps the rate under its caption; the last rows and columns stay clear.
                if (y < RenderScene.Height - 8 && x < RenderScene.Width - 16)
                    top++;
                else
                    elsewhere++;
            }
        }

        Assert.True(top > 10, $"{top} pixels of the rate's colour from the top");
        Assert.Equal(0, elsewhere);
    }

    private static Settings Window(int width, int height) =>
        Settings.Parse("{\"window\": {\"width\": " + width + ", \"height\": " + height + "}}");

    /// <summary>A tab that reports the GUI matrix it is drawn under, less the scroll view's translation.</summary>
    private sealed class MatrixProbe(Action<Matrix4x4> seen) : IDiagnosticsTab
    {
        public string TabName => "Probe";

        public void DrawTab() => seen(GuiControls.Matrix);
    }
}
