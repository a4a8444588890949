using System.Globalization;
using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Gui;
using Corvane.Engine.Hosting;
using Corvane.Engine.Maths;
using Corvane.Engine.Scenes;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// One frame of the diagnostics bench (its frame-rate update and the GUI's layout and repaint passes) with three docks
/// and the window open on its log tab, which shows 200 of 2,000 entries; against a bare handler drawing the same four
/// corner texts, 200 stripe boxes, 200 icons and 400 labels at rectangles worked out beforehand. The bench lays out its
/// title, tab bar, toolbar and every row in every pass, and must allocate nothing between the samples that rebuild the
/// frame-rate dock.
/// </summary>
[Bar(3.0)]
public class DiagnosticsBenchmark
{
    private const int Entries = 2000;
    private const int Shown = 200;
    private const float RowHeight = 36f;

    private EngineHost? host;
    private IDisposable? bare;
    private string[] corners = [];
    private string[] lines = [];
    private string[] stacks = [];
    private Rect[] rows = [];
    private Texture2D? icon;

    [GlobalSetup(Target = nameof(BareGui))]
    public void SetUpBare()
    {
        var bench = StartBench();
        var dockers = bench.Dockers;
        corners = [dockers.TextTopLeft, dockers.TextTopRight, dockers.TextBottomLeft, dockers.TextBottomRight];
        var shown = bench.Logs.Shown;
        lines = [.. Enumerable.Range(shown.Count - Shown, Shown).Select(i => shown[i].Line)];
        stacks = [.. Enumerable.Range(shown.Count - Shown, Shown).Select(i => shown[i].StackTrace)];
        rows = [.. Enumerable.Range(0, Shown).Select(i => new Rect(60, 200 + i * RowHeight, 1160, RowHeight))];
        icon = TextureMaker.Dot(64, Color.White, new Color(0f, 0f, 0f, 0f));
        EngineObject.Destroy(bench.SceneObject);
        host!.RunFrame();
        bare = GuiPasses.Add(DrawBare);
        host.RunFrames(3);
    }

    [GlobalSetup(Target = nameof(Bench))]
    public void SetUpBench()
    {
        var bench = StartBench();
        // A sample has just ended: the next 59 frames rebuild no dock text.
        var samples = bench.FpsProfiler.SampleWindow.Count;
        while (bench.FpsProfiler.SampleWindow.Count == samples)
            host!.RunFrame();
        host!.RunFrames(2);
        if (bench.Logs.Shown.Count < Entries || !bench.ShowWorkbench)
            throw new InvalidOperationException($"The log tab holds {bench.Logs.Shown.Count} entries.");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        bare?.Dispose();
        host?.Dispose();
        (bare, host) = (null, null);
        Log.Enabled = true;
    }

    [Benchmark(Baseline = true)]
    public void BareGui() => host!.RunFrame();

    [Benchmark]
    [AllocatesNothing]
    public void Bench() => host!.RunFrame();

    /// <summary>A development engine with the bench: generic, frame-rate and memory docks, open on "Log", 2,000 entries.</summary>
    private DiagnosticsSystem StartBench()
    {
        host = new EngineHost(new EngineOptions { FixedFrameStep = 1f / 60f, Development = true });
        Log.MainThreadId = Environment.CurrentManagedThreadId;
        Log.Enabled = false;
        var bench = new SceneObject("Diagnostics").Add<DiagnosticsSystem>();
        bench.Generic.DockAnchor = DiagnosticsDockAnchor.BottomLeft;
        bench.FpsProfiler.DockAnchor = DiagnosticsDockAnchor.TopLeft;
        bench.MemoryProfiler.DockAnchor = DiagnosticsDockAnchor.TopRight;
        host.RunFrame();
        for (var i = 0; i < Entries; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            switch (i % 3)
            {
                case 0:
                    Log.Info("loaded bundle ui/panel_" + n + " in 12 ms");
                    break;
                case 1:
                    Log.Warning("texture atlas_" + n + " is not a power of two");
                    break;
                default:
                    Log.Error("script error at lua/game/hud.lua:" + n + ": attempt to index a nil value");
                    break;
            }
        }

        bench.ShowWorkbench = true;
        bench.Workbench.SelectedTab = 3;
        host.RunFrames(3);
        return bench;
    }

    private void DrawBare()
    {
        var screen = new Rect(0f, 0f, Screen.Width, Screen.Height);
        for (var i = 0; i < corners.Length; i++)
        {
            if (corners[i].Length > 0)
                GuiControls.Label(screen, corners[i]);
        }

        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            GuiControls.Box(row, "", i % 2 == 0 ? DiagnosticsSkin.LogItemEvenLine : DiagnosticsSkin.LogItemOddLine);
            GuiControls.DrawTexture(new Rect(row.X + 2, row.Y + 2, 16, 16), icon!);
            GuiControls.Label(new Rect(row.X + 20, row.Y, 400, row.Height), lines[i]);
            GuiControls.Label(new Rect(row.X + 420, row.Y, 740, row.Height), stacks[i]);
        }
    }
}
