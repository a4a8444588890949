using System.Globalization;
using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Gui;
using Corvane.Engine.Hosting;
using Corvane.Engine.Maths;
using Corvane.Runtime.DevTools.Gui;
using Corvane.Runtime.DevTools.Gui.Debugging;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// One frame of the developer GUI with no input (its layout and repaint passes): the overlay, and the debug window open
/// on its log tab holding a full list of 297 entries, 99 of each kind, with Lock Scroll on; against a bare handler
/// drawing the same 297 row texts as labels at rectangles worked out beforehand. The tab lays out its toolbar, its
/// scroll view and a toggle a row in every pass, and must allocate nothing.
/// </summary>
[Bar(3.0)]
public class DevGuiBenchmark
{
    private const int PerKind = ConsoleRuntimeWindow.MaxLine;
    private const float RowHeight = 30f;

    private EngineHost? host;
    private IDisposable? bare;
    private string[] rows = [];
    private Rect[] places = [];

    [GlobalSetup(Target = nameof(BareLabels))]
    public void SetUpBare()
    {
        StartEngine();
        var console = new ConsoleRuntimeWindow();
        console.Init();
        LogEachKind();
        rows = [.. console.Logs.Select(item => console.GetLogString(item))];
        places = [.. rows.Select((_, i) => new Rect(12, 80 + i * RowHeight, 1200, RowHeight))];
        console.Destroy();
        bare = GuiPasses.Add(DrawBare);
        host!.RunFrames(3);
    }

    [GlobalSetup(Target = nameof(DebugWindow))]
    public void SetUpDebugWindow()
    {
        StartEngine();
        var manager = RuntimeGUIMgr.Instance;
        manager.ForceOpenGUI();
        manager.Init();
        LogEachKind();
        var gui = manager.GetDebugGUI();
        gui.ShowFullWindow = true;
        gui.Root.SelectIndex = 0;
        gui.LogWindow.LockScroll = true;
        host!.RunFrames(3);
        if (gui.LogWindow.Logs.Count != 3 * PerKind)
            throw new InvalidOperationException($"The log tab holds {gui.LogWindow.Logs.Count} entries.");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        if (host is not null && RuntimeGUIMgr.Instance.IsGUIOpening())
            RuntimeGUIMgr.Instance.OnGameStop();
        bare?.Dispose();
        host?.Dispose();
        (bare, host) = (null, null);
        Log.Enabled = true;
    }

    [Benchmark(Baseline = true)]
    public void BareLabels() => host!.RunFrame();

    [Benchmark]
    [AllocatesNothing]
    public void DebugWindow() => host!.RunFrame();

    private void StartEngine()
    {
        host = new EngineHost(new EngineOptions { FixedFrameStep = 1f / 60f });
        Log.MainThreadId = Environment.CurrentManagedThreadId;
        Log.Enabled = false;
    }

    /// <summary>Logs 99 messages, warnings and errors, in turns.</summary>
    private static void LogEachKind()
    {
        for (var i = 0; i < PerKind; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            Log.Info("loaded bundle ui/panel_" + n + " in 12 ms");
            Log.Warning("texture atlas_" + n + " is not a power of two\nsecond line");
            Log.Error("script error at lua/game/hud.lua:" + n + ": attempt to index a nil value");
        }
    }

    private void DrawBare()
    {
        for (var i = 0; i < rows.Length; i++)
            GuiControls.Label(places[i], rows[i]);
    }
}
