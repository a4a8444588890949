using System.Globalization;
using Corvane.Engine.Graphics;
using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Engine.Platform;
using Corvane.Runtime.DevTools.Gui.Debugging;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// The debug window: a small icon window, dragged by its top strip and kept on the screen, that reads "查看日志" or,
/// after errors, "有报错！" in the colour of the worst kind logged, and opens into a window of tabs: the log console
/// "日志", and under "其他" the Lua console and the settings. Ctrl+G hides or shows it. The manager sets it up at every
/// first frame with the developer GUI on, draws it in its pass, steps its selected tab each frame and tears its tabs
/// down when the game stops.
/// </summary>
public sealed class DebugRuntimeGUI
{
    public const string LogTabName = "日志";
    public const string LuaConsoleTabName = "其他/Lua控制台";
    public const string SettingTabName = "其他/设置";

    /// <summary>The stored GUI scale of the whole debug window.</summary>
    public const string WindowScaleKey = "debug_runtime_gui_window_scale";

    public const string LogTips = "查看日志";
    public const string ErrorTips = "有报错！";

    public static readonly Rect DefaultIconRect = new(0, 0, 120, 70);

    /// <summary>The full window's first rectangle; it starts over the whole screen, which <see cref="Init"/> reads.</summary>
    public static readonly Rect DefaultWindowRect = new(0, 0, 1334, 768);

    public const float DefaultWindowScale = 1f;

    private const int WindowId = 100;
    private const string Title = "调试窗口";

    /// <summary>Seconds of game time within which a second Ctrl+G is ignored.</summary>
    private const float ToggleGuard = 1f;

    private const float ToolbarHeight = 40f;

    private static readonly Rect dragRect = new(0, 0, float.MaxValue, 25);

    private readonly DebugWindowTabbar debugWindowRoot = new();
    private readonly ConsoleRuntimeWindow logWindow = new();
    private readonly GuiWindowFunction drawWindow;
    private readonly GuiWindowFunction drawIcon;
    private readonly Action centreIcon;

    // The icon's three labels, for no errors or warnings, for warnings and for errors.
    private readonly string infoLabel;
    private readonly string warningLabel;
    private readonly string errorLabel;

    private Rect iconRect = DefaultIconRect;
    private Rect windowRect = DefaultWindowRect;
    private float windowScale = DefaultWindowScale;
    private bool showFullWindow;
    private bool showButtons = true;
    private float currCheckTime;
    private bool windowSized;
    private float maxPosX;
    private float maxPosY;
    private SettingWindow? settingWindow;
    private LuaConsoleGUI? luaConsoleGUI;

    public DebugRuntimeGUI()
    {
        drawWindow = DrawWindow;
        drawIcon = DrawDebuggerWindowIcon;
        centreIcon = SetIconPosToScreenCenter;
        infoLabel = IconLabel(logWindow.InfoColor, LogTips);
        warningLabel = IconLabel(logWindow.WarningColor, LogTips);
        errorLabel = IconLabel(logWindow.ErrorColor, ErrorTips);
    }

    /// <summary>The GUI scale of the whole debug window, 1 unscaled.</summary>
    public float WindowScale
    {
        get => windowScale;
        set => windowScale = value;
    }

    /// <summary>The icon window's rectangle, in the window's scaled GUI pixels.</summary>
    public Rect IconRect
    {
        get => iconRect;
        set => iconRect = value;
    }

    public Rect WindowRect => windowRect;

    /// <summary>The tabbed window is shown in place of the icon.</summary>
    public bool ShowFullWindow
    {
        get => showFullWindow;
        set => showFullWindow = value;
    }

    /// <summary>The debug window is drawn at all; Ctrl+G flips it.</summary>
    public bool ShowButtons => showButtons;

    public DebugWindowTabbar Root => debugWindowRoot;

    public ConsoleRuntimeWindow LogWindow => logWindow;

    public LuaConsoleGUI? LuaConsoleWindow => luaConsoleGUI;

    /// <summary>Builds the tabs afresh; with the developer GUI on, registers them and the log console listens.</summary>
    public void Init()
    {
        debugWindowRoot.Init();
        settingWindow = new SettingWindow(this);
        luaConsoleGUI = new LuaConsoleGUI();
        maxPosX = Screen.Width - DefaultIconRect.Width;
        maxPosY = Screen.Height - DefaultIconRect.Height;
        if (!windowSized)
        {
            windowRect = new Rect(0, 0, Screen.Width, Screen.Height);
            windowSized = true;
        }

        if (!RuntimeGUIMgr.Instance.IsGUIOpening())
            return;
        RegisterWindow(LogTabName, logWindow);
        logWindow.SetErrorListener(centreIcon);
        RegisterWindow(LuaConsoleTabName, luaConsoleGUI);
        RegisterWindow(SettingTabName, settingWindow);
    }

    /// <summary>Adds a tab to the root bar and sets it up.</summary>
    public void RegisterWindow(string name, IDebugWindow window)
    {
        debugWindowRoot.RegisterWindow(name, window);
        window.Init();
    }

    /// <summary>Tears the tabs down; the log console stops listening.</summary>
    public void Destroy()
    {
        debugWindowRoot.Destroy();
        settingWindow = null;
        luaConsoleGUI = null;
    }

    /// <summary>Steps the selected tab.</summary>
    [PerFrame]
    public void Update() => debugWindowRoot.Update();

    /// <summary>Draws the icon or the tabbed window, scaled, unless Ctrl+G has hidden it.</summary>
    [PerFrame]
    public void OnGUI()
    {
        if (Keyboard.IsDown(Key.LeftControl) && Keyboard.WasPressed(Key.G))
        {
            // Every pass of the frame sees the key go down; the first one takes it.
            if (Time.Now - currCheckTime < ToggleGuard)
                return;
            currCheckTime = Time.Now;
            showButtons = !showButtons;
        }

        if (!showButtons)
            return;
        var matrix = GuiControls.Matrix;
        GuiControls.Matrix = Matrix4x4.CreateScale(windowScale, windowScale, 1f);
        if (showFullWindow)
            windowRect = GuiLayout.Window(WindowId, windowRect, drawWindow, Title);
        else
            iconRect = GuiLayout.Window(WindowId, iconRect, drawIcon, Title);
        GuiControls.Matrix = matrix;
    }

    /// <summary>Keeps the icon within the screen: x in [0, width − 120], y in [0, height − 70].</summary>
    public void FixDragIconPos()
    {
        iconRect.X = Math.Clamp(iconRect.X, 0f, MathF.Max(0f, maxPosX));
        iconRect.Y = Math.Clamp(iconRect.Y, 0f, MathF.Max(0f, maxPosY));
    }

    /// <summary>Puts the icon in the middle of the screen, as each error does.</summary>
    public void SetIconPosToScreenCenter()
    {
        iconRect.X = (Screen.Width - iconRect.Width) / 2f;
        iconRect.Y = (Screen.Height - iconRect.Height) / 2f;
    }

    [PerFrame]
    private void DrawWindow(int windowId) => DrawWindowHandle(debugWindowRoot, isRoot: true);

    /// <summary>A bar's toolbar, then its selected tab: a nested bar's toolbar below it, or the tab's content.</summary>
    [PerFrame]
    private void DrawWindowHandle(DebugWindowTabbar bar, bool isRoot)
    {
        var names = bar.GetDebuggerWindowNames();
        var entries = isRoot ? bar.ToolbarEntriesWithClose : names;
        var chosen = GuiLayout.Toolbar(
            bar.SelectIndex, entries, GuiLayout.Height(ToolbarHeight), GuiLayout.MaxWidth(Screen.Width));
        if (chosen >= names.Length)
        {
            // Past the names lies only the root's "关闭"; the selection stays for the next opening.
            if (isRoot)
                showFullWindow = false;
            return;
        }

        if (bar.SelectWindow is not { } selected)
            return;
        if (chosen != bar.SelectIndex)
        {
            selected.OnLeave();
            bar.SelectIndex = chosen;
            selected = bar.SelectWindow!;
            selected.OnEnter();
        }

        if (selected is DebugWindowTabbar nested)
            DrawWindowHandle(nested, isRoot: false);
        selected.OnDraw();
    }

    [PerFrame]
    private void DrawDebuggerWindowIcon(int windowId)
    {
        GuiControls.DragWindow(dragRect);
        FixDragIconPos();
        GuiLayout.Space(5);
        logWindow.RefreshCount();
        var label = logWindow.ErrorCount > 0 ? errorLabel
            : logWindow.WarningCount > 0 ? warningLabel
            : infoLabel;
        if (GuiLayout.Button(label, GuiLayout.Width(120), GuiLayout.Height(40)))
            showFullWindow = true;
    }

    private static string IconLabel(Color32 c, string text) => string.Create(
        CultureInfo.InvariantCulture,
        $"<size=18><color=#{c.R:x2}{c.G:x2}{c.B:x2}{c.A:x2}><b><size=18>{text}</size></b></color></size>");

    /// <summary>The settings tab: the debug window's scale, by four buttons or a slider, kept as a preference.</summary>
    public sealed class SettingWindow : IDebugWindow
    {
        private const float SmallestScale = 0.7f;

        private DebugRuntimeGUI? debugGui;
        private float lastWindowScale = 1f;

        public SettingWindow(DebugRuntimeGUI debugGui) => this.debugGui = debugGui;

        /// <summary>Reads the stored scale into the debug window.</summary>
        public void Init()
        {
            if (debugGui is null)
                return;
            debugGui.windowScale = Preferences.GetFloat(WindowScaleKey, DefaultWindowScale);
            lastWindowScale = debugGui.windowScale;
        }

        public void Destroy() => debugGui = null;

        public void OnEnter()
        {
        }

        public void OnLeave()
        {
        }

        [PerFrame]
        public void OnDraw()
        {
            if (debugGui is not { } gui)
                return;
            GuiLayout.Space(10);
            GuiLayout.BeginHorizontal();
            ScaleButton(gui, "Scale X 1", 1f);
            ScaleButton(gui, "Scale X 0.9", 0.9f);
            ScaleButton(gui, "Scale X 0.8", 0.8f);
            ScaleButton(gui, "Scale X 0.7", SmallestScale);
            GuiLayout.EndHorizontal();
            gui.windowScale = GuiLayout.HorizontalSlider(
                gui.windowScale, SmallestScale, 1f, GuiLayout.MaxWidth(500), GuiLayout.Height(100));
        }

        /// <summary>Stores the scale once it differs from the one stored last.</summary>
        [PerFrame]
        public void Update()
        {
            if (debugGui is not { } gui || gui.windowScale == lastWindowScale)
                return;
            Preferences.SetFloat(WindowScaleKey, gui.windowScale);
            lastWindowScale = gui.windowScale;
        }

        [PerFrame]
        private static void ScaleButton(DebugRuntimeGUI gui, string text, float scale)
        {
            if (GuiLayout.Button(text, GuiLayout.Width(100), GuiLayout.Height(40)))
                gui.windowScale = scale;
        }
    }
}
