using System.Globalization;
using System.Text;
using Corvane.Engine.Graphics;
using Corvane.Engine.Gui;
using Corvane.Engine.Platform;

namespace Corvane.Runtime.DevTools.Gui.Debugging;

/// <summary>
/// The debug window's log tab: captures the engine's main-thread messages from <see cref="Init"/> to
/// <see cref="Destroy"/>, at most <see cref="MaxLine"/> of each kind, lists them with a filter per kind and shows the
/// chosen one whole with its stack, and keeps the errors in <see cref="DebugLogWriter"/>'s file.
/// </summary>
public sealed class ConsoleRuntimeWindow : IDebugWindow
{
    /// <summary>Most entries kept of each kind.</summary>
    public const int MaxLine = 99;

    /// <summary>Seconds of real time between automatic writes of the error file.</summary>
    public const float AutoSaveInterval = 15f;

    public const string InfoFilterKey = "runtime_debug_log_filter";
    public const string WarningFilterKey = "runtime_debug_warning_filter";
    public const string ErrorFilterKey = "runtime_debug_error_filter";

    private const string DateTimeFormat = "[HH:mm:ss.fff] ";
    private const float DetailHeight = 300f;

    /// <summary>
    /// The height that the debug window's title bar and toolbar, the button row, the detail area and the boxes' margins
    /// and padding take around the list, in the stock skin: the list scrolls within what is left of the screen's height,
    /// so that the window, which grows to its content, stays on the screen however long the list is.
    /// </summary>
    private const float RoomAroundList = 440f;

    private const float LeastListHeight = 60f;

    // Errors captured since the last copy of the file, and their text not yet written: the class's, not a console's,
    // so that what one console captured is still written and copied by the next.
    private static readonly StringBuilder pendingErrors = new();
    private static int runtimeErrorTotalCount;

    private readonly LinkedList<DebugLogItem> logs = new();
    private readonly DebugLogWriter writer = new();
    private readonly Action<LogEntry> onLogMessage;
    private readonly Action onQuit;
    private readonly Filter infoFilter = new("Info ({0})", InfoFilterKey);
    private readonly Filter warningFilter = new("Warning ({0})", WarningFilterKey);
    private readonly Filter errorFilter = new("Error ({0})", ErrorFilterKey);

    private Vector2 logScrollPosition;
    private Vector2 stackScrollPosition;
    private int infoCount;
    private int warningCount;
    private int errorCount;
    private float autoSaveTime;
    private LinkedListNode<DebugLogItem>? selectedNode;
    private Action? logErrorCallBack;
    private bool lockScroll;
    private bool listening;

    /// <summary>The engine that was running when the console began to listen, whose quitting ends it.</summary>
    private EngineHost? engine;

    // The detail area's two texts, made when the selection changes.
    private DebugLogItem? detailItem;
    private string detailMessage = "";
    private string detailStack = "";

    public ConsoleRuntimeWindow()
    {
        onLogMessage = OnLogMessageReceived;
        onQuit = StopListening;
    }

    public Color32 InfoColor { get; } = new(255, 255, 255, 255);

    public Color32 WarningColor { get; } = new(255, 235, 4, 255);

    public Color32 ErrorColor { get; } = new(255, 0, 0, 255);

    public int InfoCount => infoCount;

    public int WarningCount => warningCount;

    public int ErrorCount => errorCount;

    /// <summary>Exceptions are filed as errors, so this stays 0.</summary>
    public int ExceptionCount => 0;

    /// <summary>The captured entries, oldest first.</summary>
    public IReadOnlyCollection<DebugLogItem> Logs => logs;

    /// <summary>The entry shown in the detail area, if any.</summary>
    public DebugLogItem? SelectedItem => selectedNode?.Value;

    /// <summary>Keeps the list scrolled to its end.</summary>
    public bool LockScroll
    {
        get => lockScroll;
        set => lockScroll = value;
    }

    public bool InfoFilter
    {
        get => infoFilter.Shown;
        set => infoFilter.Shown = value;
    }

    public bool WarningFilter
    {
        get => warningFilter.Shown;
        set => warningFilter.Shown = value;
    }

    public bool ErrorFilter
    {
        get => errorFilter.Shown;
        set => errorFilter.Shown = value;
    }

    /// <summary>
    /// Starts listening and reads the stored filters. A console that listens already, because the game started again
    /// without stopping, does not listen twice. The console is its engine's: it stops listening when that engine quits.
    /// </summary>
    public void Init()
    {
        if (!listening)
        {
            Log.MessageLogged += onLogMessage;
            engine = EngineHost.Current;
            engine?.Quitting += onQuit;
            listening = true;
        }

        infoFilter.Load();
        warningFilter.Load();
        errorFilter.Load();
    }

    /// <summary>Writes and copies the error file after errors, then stops listening.</summary>
    public void Destroy()
    {
        if (runtimeErrorTotalCount > 0)
        {
            Log.Info("create error log file success ");
            Write();
            writer.CopyFile();
            runtimeErrorTotalCount = 0;
        }

        StopListening();
        logErrorCallBack = null;
        autoSaveTime = 0f;
    }

    public void OnEnter()
    {
    }

    public void OnLeave()
    {
    }

    /// <summary>Stores each filter that changed since it was last stored.</summary>
    [PerFrame]
    public void Update()
    {
        infoFilter.Store();
        warningFilter.Store();
        errorFilter.Store();
    }

    [PerFrame]
    public void OnDraw()
    {
        RefreshCount();
        DrawToolbar();
        DrawList();
        DrawDetail();
    }

    /// <summary>Captures one message: Assert and Exception are filed as errors, which also go to the error file.</summary>
    public void OnLogMessageReceived(string message, string stackTrace, LogKind type)
    {
        if (type is LogKind.Assert or LogKind.Exception)
            type = LogKind.Error;
        var item = new DebugLogItem(DateTime.Now, type, message, stackTrace);
        item.RowText = GetLogString(item);
        if (type == LogKind.Error)
        {
            AppendLog(item);
            runtimeErrorTotalCount++;
            logErrorCallBack?.Invoke();
        }

        logs.AddLast(item);
        RefreshCount();
        if (GetCount(type) > MaxLine)
            RemoveLog(type);
        CheckAutoSave();
    }

    /// <summary>Adds the item's block to the pending error text: time, message, line feed, stack, three line feeds.</summary>
    public static void AppendLog(DebugLogItem item)
    {
        pendingErrors.Append(item.LogTime.ToString(DateTimeFormat, CultureInfo.InvariantCulture));
        pendingErrors.Append(item.LogMessage).Append('\n');
        pendingErrors.Append(item.StackTrack).Append("\n\n\n");
    }

    /// <summary>Removes the oldest entry of <paramref name="type"/>.</summary>
    public void RemoveLog(LogKind type)
    {
        for (var node = logs.First; node is not null; node = node.Next)
        {
            if (node.Value.LogType != type)
                continue;
            if (selectedNode == node)
                selectedNode = null;
            logs.Remove(node);
            RefreshCount();
            return;
        }
    }

    /// <summary>Writes the pending error text once <see cref="AutoSaveInterval"/> passed since the last such write.</summary>
    public void CheckAutoSave()
    {
        var now = Time.RealtimeSinceStartup;
        if (autoSaveTime >= now)
            return;

        // Set before writing: a failed write logs, and that message comes back here.
        autoSaveTime = now + AutoSaveInterval;
        Write();
    }

    /// <summary>Writes the pending error text to the file and empties it.</summary>
    public void Write()
    {
        var text = pendingErrors.ToString();
        ClearLogCache();
        writer.Write(text);
    }

    public static void ClearLogCache() => pendingErrors.Clear();

    public void Clear()
    {
        logs.Clear();
        selectedNode = null;
        RefreshCount();
    }

    [PerFrame]
    public void RefreshCount()
    {
        int infos = 0, warnings = 0, errors = 0;
        for (var node = logs.First; node is not null; node = node.Next)
        {
            switch (node.Value.LogType)
            {
                case LogKind.Error:
                    errors++;
                    break;
                case LogKind.Warning:
                    warnings++;
                    break;
                case LogKind.Message:
                    infos++;
                    break;
            }
        }

        infoCount = infos;
        warningCount = warnings;
        errorCount = errors;
    }

    /// <summary>The count of errors, warnings or messages; 0 for the other kinds, which the console does not keep.</summary>
    public int GetCount(LogKind type) => type switch
    {
        LogKind.Error => errorCount,
        LogKind.Warning => warningCount,
        LogKind.Message => infoCount,
        _ => 0,
    };

    public void OpenLogFile() => writer.OpenFile();

    public void OpenFolder() => writer.OpenFileFolder();

    /// <summary>Sets what is called at each captured error; the debug window moves its icon to the centre with it.</summary>
    public void SetErrorListener(Action? action) => logErrorCallBack = action;

    /// <summary>The list's row for <paramref name="item"/>: time and first line, in the colour of its kind.</summary>
    public string GetLogString(DebugLogItem item)
    {
        var c = GetLogStringColor(item.LogType);
        var time = item.LogTime.ToString(DateTimeFormat, CultureInfo.InvariantCulture);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"<color=#{c.R:x2}{c.G:x2}{c.B:x2}{c.A:x2}><size=18>{time}{item.FirstRowMessage}</size></color>");
    }

    public Color32 GetLogStringColor(LogKind type) => type switch
    {
        LogKind.Error => ErrorColor,
        LogKind.Warning => WarningColor,
        LogKind.Message => InfoColor,
        _ => new Color32(255, 255, 255, 255),
    };

    private void StopListening()
    {
        Log.MessageLogged -= onLogMessage;
        engine?.Quitting -= onQuit;
        engine = null;
        listening = false;
    }

    private void OnLogMessageReceived(LogEntry entry) => OnLogMessageReceived(entry.Text, entry.StackTrace, entry.Kind);

    [PerFrame]
    private void DrawToolbar()
    {
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Clear All", GuiLayout.Width(100)))
            Clear();
        if (GuiLayout.Button("Save", GuiLayout.Width(100)))
            Write();
        if (GuiLayout.Button("Open Log File", GuiLayout.Width(200)))
            OpenLogFile();
        if (GuiLayout.Button("Open Folder", GuiLayout.Width(200)))
            OpenFolder();
        // The toggles are 90 wide, or as wide as their labels where those need more.
        lockScroll = GuiLayout.Toggle(lockScroll, "Lock Scroll", GuiLayout.MinWidth(90));
        GuiLayout.FlexibleSpace();
        infoFilter.Draw(infoCount);
        warningFilter.Draw(warningCount);
        errorFilter.Draw(errorCount);
        GuiLayout.EndHorizontal();
    }

    [PerFrame]
    private void DrawList()
    {
        GuiLayout.BeginVertical("box");
        if (lockScroll)
            logScrollPosition.Y = float.MaxValue;
        var listHeight = MathF.Max(LeastListHeight, Screen.Height - RoomAroundList);
        logScrollPosition = GuiLayout.BeginScrollView(logScrollPosition, GuiLayout.MaxHeight(listHeight));
        // A row that reads on selects its entry at once, so the rows after it read against the new selection: a press
        // on a row above the selected one moves the selection there. No row on, no selection.
        var anyOn = false;
        for (var node = logs.First; node is not null; node = node.Next)
        {
            var item = node.Value;
            if (!Shows(item.LogType) || !GuiLayout.Toggle(node == selectedNode, item.RowText))
                continue;
            anyOn = true;
            if (node == selectedNode)
                continue;
            selectedNode = node;
            stackScrollPosition = Vector2.Zero;
        }

        if (!anyOn)
            selectedNode = null;
        GuiLayout.EndScrollView();
        GuiLayout.EndVertical();
    }

    [PerFrame]
    private void DrawDetail()
    {
        GuiLayout.BeginVertical("box");
        stackScrollPosition = GuiLayout.BeginScrollView(stackScrollPosition, GuiLayout.Height(DetailHeight));
        if (selectedNode?.Value is { } item)
        {
            if (item != detailItem)
                MakeDetail(item);
            GuiLayout.BeginHorizontal();
            GuiLayout.Label(detailMessage);
            if (GuiLayout.Button("复制", GuiLayout.Width(60), GuiLayout.Height(30)))
                CopyToClipboard(item);
            GuiLayout.EndHorizontal();
            GuiLayout.Label(detailStack);
        }

        GuiLayout.EndScrollView();
        GuiLayout.EndVertical();
    }

    /// <summary>Puts the message and its stack on the system clipboard.</summary>
    private static void CopyToClipboard(DebugLogItem item) =>
        Clipboard.Text = item.LogMessage + "\n\n" + item.StackTrack;

    private void MakeDetail(DebugLogItem item)
    {
        var c = GetLogStringColor(item.LogType);
        detailItem = item;
        detailMessage = string.Create(
            CultureInfo.InvariantCulture,
            $"<color=#{c.R:x2}{c.G:x2}{c.B:x2}{c.A:x2}><b><size=18>{item.LogMessage}</size></b></color>");
        detailStack = "<size=18>" + item.StackTrack + "</size>";
    }

    private bool Shows(LogKind type) => type switch
    {
        LogKind.Error => errorFilter.Shown,
        LogKind.Warning => warningFilter.Shown,
        LogKind.Message => infoFilter.Shown,
        _ => true,
    };

    /// <summary>One kind's filter: shown or not, the value last stored, and its toggle's label for the count.</summary>
    private sealed class Filter(string format, string key)
    {
        private bool stored = true;
        private int labelCount = -1;
        private string label = "";

        public bool Shown { get; set; } = true;

        public void Load()
        {
            Shown = Preferences.GetInt(key, 1) == 1;
            stored = Shown;
        }

        [PerFrame]
        public void Store()
        {
            if (Shown == stored)
                return;
            Preferences.SetInt(key, Shown ? 1 : 0);
            stored = Shown;
        }

        [PerFrame]
        public void Draw(int count)
        {
            // The label is made again only when the count moves.
            if (count != labelCount)
                MakeLabel(count);
            Shown = GuiLayout.Toggle(Shown, label, GuiLayout.MinWidth(90));
        }

        private void MakeLabel(int count)
        {
            labelCount = count;
            label = string.Format(CultureInfo.InvariantCulture, format, count);
        }
    }
}
