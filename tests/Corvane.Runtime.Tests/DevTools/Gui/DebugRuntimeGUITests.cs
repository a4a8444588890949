/*
 * Operates the debug window with simulated mouse and keys and checks its state after the frames
 * have run. Start builds an engine, turns the developer GUI on through the manager and returns
 * both the engine and the window; Stop ends them in reverse. The constructor and Dispose wrap each
 * test in this pair, and some tests call it midway to restart on the same data folder. Positions
 * are in GUI pixels, and the input helpers turn them into the mouse's bottom-up coordinates.
 */
using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Runtime.DevTools.Gui;
using Corvane.Runtime.DevTools.Gui.Debugging;

namespace Corvane.Runtime.Tests.DevTools.Gui;

/// <summary>The debug window at 1280 × 720: icon, tabs, scale, Ctrl+G.</summary>
public sealed class DebugRuntimeGUITests : IDisposable
{
    // Where the controls lie at scale 1, in GUI pixels: the icon's button below its title bar, and the root toolbar's
    // three cells ("日志", "其他", "关闭") across the top of the full window, the nested one's two below them.
    private static readonly Vector2 iconButton = new(60, 50);
    private static readonly Vector2 otherTab = new(640, 46);
    private static readonly Vector2 closeTab = new(1060, 46);
    private static readonly Vector2 settingsTab = new(960, 94);
    private static readonly Vector2 smallestScaleButton = new(384, 152);

    private readonly string dataFolder = Directory.CreateTempSubdirectory("corvane-debug-gui-").FullName;
    private readonly LogCapture capture = new();
    /// <summary>
    /// Not readonly, because some tests stop this engine and put another in its place; Dispose then
    /// stops whichever pair is current.
    /// </summary>
    private TestEngine engine;
    private DebugRuntimeGUI gui;

    public DebugRuntimeGUITests() => (engine, gui) = Start(dataFolder);

    public void Dispose()
    {
        Stop();
        capture.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void The_icon_opens_the_tabbed_window_and_close_returns_to_the_icon()
    {
        Click(iconButton);
        Assert.True(gui.ShowFullWindow);
        Assert.Equal(["日志", "其他", "关闭"], gui.Root.ToolbarEntriesWithClose);

        Click(otherTab);
        Assert.Equal(1, gui.Root.SelectIndex);
        Click(closeTab);

        Assert.False(gui.ShowFullWindow);
        // The close entry is not a tab: pressing it hides the window but leaves the selected index
        // on the second tab.
        Assert.Equal(1, gui.Root.SelectIndex);
    }

    /// <summary>
    /// The icon starts at (0, 0) and is held at (60, 10), so a drop at (400, 300) puts it at (340,
    /// 290). A drop at (1275, 715) would give (1215, 705) and is held back to (1160, 650), while
    /// negative results become 0.
    /// </summary>
    [Theory]
    [InlineData(1275, 715, 1160, 650)]
    [InlineData(-300, -200, 0, 0)]
    [InlineData(400, 300, 340, 290)]
    public void The_dragged_icon_stays_on_the_screen(float toX, float toY, float x, float y)
    {
        Drag(new Vector2(60, 10), new Vector2(toX, toY));

        Assert.Equal(new Vector2(x, y), gui.IconRect.Position);
    }

    [Fact]
    public void An_error_moves_the_icon_to_the_centre_and_turns_it_to_the_error_text()
    {
        // Moves the icon to (40, 40) first, so the error has to override a place chosen by
        // dragging.
        Drag(new Vector2(60, 10), new Vector2(100, 50));

        Log.Error("boom");
        engine.Frame();

        var icon = gui.IconRect;
        Assert.Equal(new Vector2((1280 - icon.Width) / 2, (720 - icon.Height) / 2), icon.Position);
        Assert.Equal(1, gui.LogWindow.ErrorCount);
    }

    [Fact]
    public void At_scale_07_the_tabs_react_where_drawn_and_the_scale_survives_a_restart()
    {
        Click(iconButton);
        Click(otherTab);
        Click(settingsTab);
        Click(smallestScaleButton);
        Assert.Equal(0.7f, gui.WindowScale);
        RuntimeGUIMgr.Instance.Update();

        // At scale 0.7 the close tab lies at about (742, 32), so a press at its old place (1060,
        // 46) must do nothing and the scaled one must close the window.
        Click(closeTab);
        Assert.True(gui.ShowFullWindow);
        Click(closeTab * 0.7f);
        Assert.False(gui.ShowFullWindow);

        Stop();
        (engine, gui) = Start(dataFolder);
        Assert.Equal(0.7f, gui.WindowScale);
    }

    [Fact]
    public void Ctrl_G_hides_the_window_and_a_second_within_a_second_does_nothing()
    {
        // Leaves the first second after the start behind, so that the first Ctrl+G can't fall
        // within the waiting time.
        engine.Advance(1.5f);

        CtrlG();
        Assert.False(gui.ShowButtons);
        Click(iconButton);
        Assert.False(gui.ShowFullWindow);

        engine.Advance(0.5f);
        CtrlG();
        Assert.False(gui.ShowButtons);

        // Now more than a second has passed since the press that took effect, so this one shows
        // the buttons again.
        engine.Advance(1f);
        CtrlG();
        Assert.True(gui.ShowButtons);
    }

    [Fact]
    public void With_the_developer_GUI_off_no_tab_is_registered_and_nothing_is_captured()
    {
        Stop();
        // This engine starts without ForceOpenGUI, which Start would have called. The pass is
        // added by hand, so the window's OnGUI runs although the developer GUI is off.
        engine = new TestEngine(dataFolder: dataFolder);
        gui = RuntimeGUIMgr.Instance.GetDebugGUI();
        RuntimeGUIMgr.Instance.Init();
        using var pass = GuiPasses.Add(gui.OnGUI);
        engine.Frame();

        Log.Error("unheard");

        Assert.Empty(gui.Root.GetDebuggerWindowNames());
        Assert.Empty(gui.LogWindow.Logs);
    }

    /// <summary>An engine with the developer GUI on, whose manager draws the debug window as at a first frame.</summary>
    private static (TestEngine, DebugRuntimeGUI) Start(string dataFolder)
    {
        var engine = new TestEngine(dataFolder: dataFolder);
        var manager = RuntimeGUIMgr.Instance;
        // Has to come before Init, which registers no tabs when the GUI is off.
        manager.ForceOpenGUI();
        manager.Init();
        engine.Frames(2);
        return (engine, manager.GetDebugGUI());
    }

    private void Stop()
    {
        // The manager stops while its engine still exists; only then is the engine disposed.
        RuntimeGUIMgr.Instance.OnGameStop();
        engine.Dispose();
    }

    private void Click(Vector2 at)
    {
        Press(at, down: true);
        Press(at, down: false);
        // The extra frame lets the GUI run once more with the click's outcome before a test looks
        // at it.
        engine.Frame();
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        Press(from, down: true);
        // Moves in quarter steps, one per frame, so the GUI sees a movement and not a jump: (60,
        // 10) to (100, 50) passes (70, 20), (80, 30) and (90, 40). The divisor is a float, as
        // whole-number division would give 0 until the last step.
        for (var i = 1; i <= 4; i++)
            Move(Vector2.Lerp(from, to, i / 4f));
        Press(to, down: false);
        engine.Frames(2);
    }

    private void Move(Vector2 to)
    {
        engine.Feed(input => input.OnMouseMove(new Vector2(to.X, Screen.Height - to.Y)));
        engine.Frame();
    }

    private void Press(Vector2 at, bool down)
    {
        engine.Feed(input =>
        {
            input.OnMouseMove(new Vector2(at.X, Screen.Height - at.Y));
            input.OnMouseButton(MouseButton.Left, down);
        });
        engine.Frame();
    }

    private void CtrlG()
    {
        // Control goes down before G and up after it. The release gets its own frame, so the next
        // call counts as a new press.
        engine.Feed(input =>
        {
            input.OnKey(Key.LeftControl, true);
            input.OnKey(Key.G, true);
        });
        engine.Frame();
        engine.Feed(input =>
        {
            input.OnKey(Key.G, false);
            input.OnKey(Key.LeftControl, false);
        });
        engine.Frame();
    }
}
