using System.Globalization;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Gui;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// The bench's "Log" tab: every message that the engine's log raises on the main thread, in a bounded history that
/// can be filtered by kind and by text, shown newest last as a striped list with icons, times and stacks. An error or
/// an exception raises <see cref="HasError"/>, which makes the hot spots pulse red until the bench is opened.
/// </summary>
public sealed class DiagnosticsLog : IDiagnosticsTab
{
    private const float ClearWidth = 60f;
    private const float FieldHeight = 20f;
    private const float KindWidth = 80f;
    private const int IconSize = 64;

    private static readonly Color errorTint = new(0.75f, 0.5f, 0.5f, 1f);
    private static readonly Color warningTint = new(0.95f, 0.95f, 0.3f, 1f);
    private static readonly Color debugTint = new(0.5f, 0.75f, 0.5f, 1f);
    private static readonly Color red = new(1f, 0f, 0f, 1f);
    private static readonly Color yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    private static readonly Color cyan = new(0f, 1f, 1f, 1f);
    private static readonly Color clear = new(0f, 0f, 0f, 0f);

    /// <summary>Lists messages and asserts (the "Debug" switch).</summary>
    [Stored] private bool showInfo = true;

    [Stored] private bool showWarning = true;

    /// <summary>Lists errors and exceptions.</summary>
    [Stored] private bool showError = true;

    /// <summary>Text that a listed message contains, in any case.</summary>
    [Stored] private string filter = "";

    /// <summary>About how many entries the history keeps; below 1 reads as 1.</summary>
    [Stored] private int memoryLimit = 2000;

    /// <summary>The most entries, newest ones, that the list lays out.</summary>
    [Stored] private int showLimit = 200;

    private Vector2 scrollPosition;
    private readonly List<Log> logsList = [];
    private List<Log> filteredList;
    private bool filtered;
    private bool hasError;
    private bool capturing;
    private Texture2D? errorIcon, warningIcon, infoIcon;

    /// <summary>The icon labels' contents, one a kind, shared by every row.</summary>
    private readonly GuiContent errorContent = new(), warningContent = new(), infoContent = new();

    /// <summary>The count label and the count and mode it was made for.</summary>
    private string countText = "";

    private (int Count, bool Filtered) countTextFor = (-1, false);

    public DiagnosticsLog() => filteredList = logsList;

    public string TabName => "Log";

    /// <summary>An error or exception arrived since the flag was last cleared.</summary>
    public bool HasError
    {
        get => hasError;
        set => hasError = value;
    }

    /// <summary>The history, oldest first.</summary>
    public IReadOnlyList<Log> Logs => logsList;

    /// <summary>What the list shows: the history itself while nothing is filtered, else a filtered copy.</summary>
    public IReadOnlyList<Log> Shown => filteredList;

    public string Filter
    {
        get => filter;
        set
        {
            filter = value ?? "";
            UpdateFilter();
        }
    }

    public bool ShowInfo
    {
        get => showInfo;
        set
        {
            showInfo = value;
            UpdateFilter();
        }
    }

    public bool ShowWarning
    {
        get => showWarning;
        set
        {
            showWarning = value;
            UpdateFilter();
        }
    }

    public bool ShowError
    {
        get => showError;
        set
        {
            showError = value;
            UpdateFilter();
        }
    }

    /// <summary>The index in <see cref="Shown"/> of the first entry that the list lays out.</summary>
    public int FirstShown => Math.Max(0, filteredList.Count - showLimit);

    /// <summary>Paints the icons and starts capturing the log's main-thread messages.</summary>
    public void Initialize()
    {
        errorIcon ??= TextureMaker.Dot(IconSize, red, clear);
        warningIcon ??= TextureMaker.Dot(IconSize, yellow, clear);
        infoIcon ??= TextureMaker.Dot(IconSize, cyan, clear);
        (errorContent.Image, warningContent.Image, infoContent.Image) = (errorIcon, warningIcon, infoIcon);
        filteredList = logsList;
        if (capturing)
            return;
        Engine.Diagnostics.Log.MessageLogged += Capture;
        capturing = true;
    }

    /// <summary>Stops the capture, once the bench that owns the tab is gone.</summary>
    public void StopCapture()
    {
        Engine.Diagnostics.Log.MessageLogged -= Capture;
        capturing = false;
    }

    /// <summary>
    /// Appends an entry. Once the history holds more than the limit and one, the oldest go, so that it lands as the
    /// limit's own entry: with 2000 the history runs 2000, 2001, 2002, then 2000 again. While a filter is on the entry
    /// goes to the history only, and shows after the filter next changes.
    /// </summary>
    public void AddLog(Log log)
    {
        var limit = Math.Max(memoryLimit, 1);
        if (logsList.Count > limit + 1)
            logsList.RemoveRange(0, logsList.Count - limit + 1);
        logsList.Add(log);
    }

    /// <summary>Makes the list shown again from the history, the filter text and the kind switches.</summary>
    public void UpdateFilter()
    {
        if (filter.Length == 0 && showInfo && showWarning && showError)
        {
            filteredList = logsList;
            filtered = false;
            return;
        }

        var shown = new List<Log>();
        foreach (var log in logsList)
        {
            if (Shows(log.Type) && log.Message.Contains(filter, StringComparison.OrdinalIgnoreCase))
                shown.Add(log);
        }

        filteredList = shown;
        filtered = true;
    }

    public void DrawTab()
    {
        DrawToolbar();
        GuiLayout.Space(5f);
        scrollPosition = GuiLayout.BeginScrollView(scrollPosition, false, false, GuiControls.Skin.HorizontalScrollbar,
            GuiControls.Skin.VerticalScrollbar, GuiControls.Skin.TextArea);
        for (var i = FirstShown; i < filteredList.Count; i++)
            DrawLog(filteredList[i], i);
        GuiLayout.FlexibleSpace();
        GuiLayout.EndScrollView();
        GuiLayout.Space(10f);
    }

    public void DrawToolbar()
    {
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Clear", DiagnosticsSkin.BenchButton, GuiLayout.Width(ClearWidth)))
        {
            logsList.Clear();
            if (filtered)
                filteredList.Clear();
        }

        var text = GuiLayout.TextField(filter, GuiLayout.Height(FieldHeight));
        if (!string.Equals(text, filter, StringComparison.Ordinal))
        {
            filter = text;
            UpdateFilter();
        }

        var kept = GuiControls.Color;
        var error = KindToggle(showError, "Error", errorTint);
        var warning = KindToggle(showWarning, "Warning", warningTint);
        var info = KindToggle(showInfo, "Debug", debugTint);
        GuiControls.Color = kept;
        GuiLayout.EndHorizontal();
        if (error != showError || warning != showWarning || info != showInfo)
        {
            (showError, showWarning, showInfo) = (error, warning, info);
            UpdateFilter();
        }

        GuiLayout.Label(CountText(), GuiLayout.Height(FieldHeight));
    }

    /// <summary>One entry's row: its kind's icon, then its time and message and its stack in its kind's colour.</summary>
    public void DrawLog(Log log, int index)
    {
        GuiLayout.BeginHorizontal(index % 2 == 0 ? DiagnosticsSkin.LogItemEvenLine : DiagnosticsSkin.LogItemOddLine);
        var kept = GuiControls.Color;
        var (icon, color) = log.Type switch
        {
            LogKind.Warning => (warningContent, yellow),
            LogKind.Error or LogKind.Exception => (errorContent, red),
            _ => (infoContent, Color.White),
        };
        GuiLayout.Label(icon, DiagnosticsSkin.LogIcon);
        GuiControls.Color = color;
        GuiLayout.Label(log.Line);
        GuiLayout.Label(log.StackTrace);
        GuiControls.Color = kept;
        GuiLayout.EndHorizontal();
    }

    private static bool KindToggle(bool value, string caption, Color tint)
    {
        GuiControls.Color = tint;
        return GuiLayout.Toggle(value, caption, DiagnosticsSkin.BenchToggle, GuiLayout.Width(KindWidth));
    }

    private bool Shows(LogKind kind) => kind switch
    {
        LogKind.Error or LogKind.Exception => showError,
        LogKind.Warning => showWarning,
        _ => showInfo,
    };

    private string CountText()
    {
        var count = filtered ? filteredList.Count : logsList.Count;
        if (countTextFor == (count, filtered))
            return countText;
        countText = filtered
            ? "Find " + count.ToString(CultureInfo.InvariantCulture) + " matching logs"
            : "Total " + count.ToString(CultureInfo.InvariantCulture) + " logs";
        countTextFor = (count, filtered);
        return countText;
    }

    private void Capture(LogEntry entry)
    {
        AddLog(new Log(entry.Kind, entry.Text, entry.StackTrace, DateTime.Now));
        if (entry.Kind is LogKind.Error or LogKind.Exception)
            hasError = true;
    }

    /// <summary>One captured message.</summary>
    /// <param name="Time">The local date and time of its arrival.</param>
    public sealed record Log(LogKind Type, string Message, string StackTrace, DateTime Time)
    {
        /// <summary>"time | message", made once, when the entry is first drawn.</summary>
        public string Line => field ??= Time.ToString(CultureInfo.InvariantCulture) + " | " + Message;
    }
}
