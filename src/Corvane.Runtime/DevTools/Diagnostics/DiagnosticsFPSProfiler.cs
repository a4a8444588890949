using System.Text;
using Corvane.Engine.Gui;
using Corvane.Runtime.Core.Extensions;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// The bench's frame-rate measurement: frames counted over sample intervals of unscaled time, a sliding window of
/// samples with its minimum, maximum and average, each coloured fine, warning or critical against two thresholds.
/// It shows as the "FPS" tab (a bar chart, a summary and its settings) and as a corner text rebuilt once per sample.
/// </summary>
public sealed class DiagnosticsFPSProfiler : IDiagnosticsDocker, IDiagnosticsTab
{
    public const string FPSFineColor = "47FF6EFF";
    public const string FPSWarningColor = "FFAD1CFF";
    public const string FPSCriticalColor = "FF4747FF";

    /// <summary>The shortest sample interval that the settings give, in seconds; 0 or less reads as this.</summary>
    private const float ShortestInterval = 0.1f;

    private const float ChartHeight = 100f;

    private static readonly Color chartFine = new(0f, 1f, 0f, 1f);
    private static readonly Color chartWarning = new(1f, 0.92156863f, 0.015686275f, 1f);
    private static readonly Color chartCritical = new(1f, 0f, 0f, 1f);

    /// <summary>Unscaled seconds of one sample.</summary>
    [Stored] private float sampleInterval = 1f;

    /// <summary>Samples kept in the window; below 1 reads as 1.</summary>
    [Stored] private int sampleWindowLength = 60;

    /// <summary>A rate at or below this, and above the critical value, is a warning.</summary>
    [Stored] private int warningFPSValue = 50;

    [Stored] private int criticalFPSValue = 20;
    [Stored] private DiagnosticsDockAnchor dockAnchor = DiagnosticsDockAnchor.None;
    [Stored] private int dockFontSize = 12;

    /// <summary>Adds the frame time in milliseconds to the dock's rate.</summary>
    [Stored] private bool dockFPSMillisecond = true;

    [Stored] private bool dockFPSAverage = true;
    [Stored] private bool dockFPSMinMax = true;

    private int sampleFPS;
    private int averageFPS;
    private int minFPS;
    private int maxFPS;
    private float sampleTimeLeft;
    private float sampleAccumTime;
    private int sampleFrameCount;
    private readonly Queue<int> sampleWindow = new();
    private bool dockDitry = true;
    private readonly StringBuilder textBuilder = new();

    /// <summary>The chart's summary line, made again in the first pass after a sample ended.</summary>
    private string summary = "";

    private bool summaryDirty = true;

    public DiagnosticsDockAnchor DockAnchor
    {
        get => dockAnchor;
        set
        {
            dockAnchor = value;
            dockDitry = true;
        }
    }

    public bool DockDirty
    {
        get => dockDitry;
        set => dockDitry = value;
    }

    public string TabName => "FPS";

    /// <summary>The rate of the last completed sample.</summary>
    public int SampleFPS => sampleFPS;

    public int AverageFPS => averageFPS;

    public int MinFPS => minFPS;

    public int MaxFPS => maxFPS;

    /// <summary>The samples in the window, oldest first.</summary>
    public IReadOnlyCollection<int> SampleWindow => sampleWindow;

    public float SampleInterval
    {
        get => sampleInterval;
        set => sampleInterval = value;
    }

    public int SampleWindowLength
    {
        get => sampleWindowLength;
        set => sampleWindowLength = value;
    }

    /// <summary>The interval that the measurement takes: 0 or less, which would end a sample every frame, is 0.1 s.</summary>
    private float Interval => sampleInterval > 0f ? sampleInterval : ShortestInterval;

    private int WindowLength => Math.Max(sampleWindowLength, 1);

    /// <summary>Starts the measurement afresh: no samples, and extremes that the first sample replaces.</summary>
    public void Initialize()
    {
        sampleAccumTime = 0f;
        sampleFrameCount = 0;
        sampleTimeLeft = Interval;
        sampleFPS = 0;
        averageFPS = 0;
        minFPS = int.MaxValue;
        maxFPS = int.MinValue;
        sampleWindow.Clear();
        dockDitry = true;
        summaryDirty = true;
    }

    /// <summary>One frame of measurement, on the frame's unscaled time.</summary>
    public void Update()
    {
        var dt = Time.UnscaledDelta;
        sampleTimeLeft -= dt;
        sampleAccumTime += dt;
        sampleFrameCount++;
        if (sampleTimeLeft > 0f)
            return;

        sampleFPS = sampleAccumTime > 0f ? (int)(sampleFrameCount / sampleAccumTime) : 0;
        sampleTimeLeft = Interval;
        sampleAccumTime = 0f;
        sampleFrameCount = 0;

        sampleWindow.Enqueue(sampleFPS);
        // Two at most, so that a window shortened from the tab shrinks by one sample each interval.
        for (var dropped = 0; dropped < 2 && sampleWindow.Count > WindowLength; dropped++)
            sampleWindow.Dequeue();

        var sum = 0L;
        minFPS = int.MaxValue;
        maxFPS = int.MinValue;
        foreach (var sample in sampleWindow)
        {
            sum += sample;
            minFPS = Math.Min(minFPS, sample);
            maxFPS = Math.Max(maxFPS, sample);
        }

        averageFPS = (int)(sum / sampleWindow.Count);
        dockDitry = true;
        summaryDirty = true;
    }

    /// <summary>The colour of a rate: fine above the warning value, warning above the critical one, else critical.</summary>
    public string GetFPSColor(int fps) =>
        fps > warningFPSValue ? FPSFineColor : fps > criticalFPSValue ? FPSWarningColor : FPSCriticalColor;

    public string GetDockText()
    {
        var text = textBuilder.Clear();
        text.Append("<size=").Concat(dockFontSize).Append("><color=#").Append(GetFPSColor(sampleFPS));
        text.Append("><b>FPS: ").Concat(sampleFPS);
        if (dockFPSMillisecond)
            AppendFrameTime(text.Append(" [")).Append("ms] ");
        text.Append("</b></color>");
        if (dockFPSAverage)
        {
            text.Append("<color=#").Append(GetFPSColor(averageFPS)).Append("><b>AVG: ").Concat(averageFPS);
            text.Append("</b></color>\n");
        }

        if (dockFPSMinMax)
        {
            text.Append("<color=#").Append(GetFPSColor(minFPS)).Append("><b>MIN: ").Concat(minFPS);
            text.Append("</b></color> <color=#").Append(GetFPSColor(maxFPS)).Append("><b>MAX: ").Concat(maxFPS);
            text.Append("</b></color>\n");
        }

        return text.Append("</size>").ToString();
    }

    public void DrawTab()
    {
        DiagnosticsGUI.BeginSection("Profile Chart: ");
        DrawChart();
        DiagnosticsGUI.EndSection();
        DiagnosticsGUI.BeginSection("Statistics: ");
        DrawStatistics();
        DiagnosticsGUI.EndSection();
        DiagnosticsGUI.BeginSection("Docker: ");
        DrawDock();
        DiagnosticsGUI.EndSection();
    }

    /// <summary>
    /// One bar per sample, scaled to the window's largest, then empty bars up to the window's length, and the summary.
    /// While every sample is 0 (a first frame longer than a sample) there is no largest to scale to: the bars are empty.
    /// </summary>
    public void DrawChart()
    {
        var kept = GuiControls.Color;
        GuiLayout.BeginHorizontal();
        foreach (var sample in sampleWindow)
        {
            GuiControls.Color = sample > warningFPSValue ? chartFine
                : sample > criticalFPSValue ? chartWarning
                : chartCritical;
            DiagnosticsGUI.ChartPillar(maxFPS > 0 ? sample * ChartHeight / maxFPS : 0f, ChartHeight);
        }

        for (var missing = sampleWindow.Count; missing < WindowLength; missing++)
            DiagnosticsGUI.ChartPillar(0f, ChartHeight);
        GuiLayout.EndHorizontal();
        GuiControls.Color = kept;

        if (summaryDirty)
        {
            summary = BuildSummary();
            summaryDirty = false;
        }

        GuiLayout.Label(summary);
    }

    public void DrawStatistics()
    {
        var (warning, critical) = (warningFPSValue, criticalFPSValue);
        sampleInterval = DiagnosticsGUI.SliderLabel(sampleInterval, "Sample Interval: ", 0.1f, 10f);
        sampleWindowLength = (int)DiagnosticsGUI.SliderLabel(sampleWindowLength, "Samples Window Length: ", 10f, 50f);
        warningFPSValue = (int)DiagnosticsGUI.SliderLabel(warningFPSValue, "FPS Warning Value: ", 0f, 100f);
        criticalFPSValue = (int)DiagnosticsGUI.SliderLabel(criticalFPSValue, "FPS Critical Value: ", 0f, 100f);
        summaryDirty |= warning != warningFPSValue || critical != criticalFPSValue;
    }

    public void DrawDock()
    {
        var anchor = DiagnosticsGUI.Anchor(dockAnchor, "Dock Anchor: ");
        var fontSize = (int)DiagnosticsGUI.SliderLabel(dockFontSize, "Dock Font Size", 5f, 25f);
        var average = DiagnosticsGUI.Toggle(dockFPSAverage, "Dock FPS Average");
        var minMax = DiagnosticsGUI.Toggle(dockFPSMinMax, "Dock FPS Min Max");
        if (anchor == dockAnchor && fontSize == dockFontSize && average == dockFPSAverage && minMax == dockFPSMinMax)
            return;
        dockAnchor = anchor;
        dockFontSize = fontSize;
        dockFPSAverage = average;
        dockFPSMinMax = minMax;
        dockDitry = true;
    }

    /// <summary>1000 / rate with five decimals; "-" while the rate is 0, which has no finite frame time.</summary>
    private StringBuilder AppendFrameTime(StringBuilder text) =>
        sampleFPS > 0 ? text.Concat(1000f / sampleFPS, StringBuilderExtensions.DefaultDecimalPlaces) : text.Append('-');

    private string BuildSummary()
    {
        var text = new StringBuilder();
        text.Append("<color=#").Append(GetFPSColor(sampleFPS)).Append("><b>FPS: ").Concat(sampleFPS).Append(" [");
        text.Append(sampleFPS > 0 ? (1000f / sampleFPS).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-");
        text.Append("ms]</b></color> <color=#").Append(GetFPSColor(averageFPS)).Append("><b>AVG: ").Concat(averageFPS);
        text.Append("</b></color> <color=#").Append(GetFPSColor(minFPS)).Append("><b>MIN: ").Concat(minFPS);
        text.Append("</b></color> <color=#").Append(GetFPSColor(maxFPS)).Append("><b>MAX: ").Concat(maxFPS);
        return text.Append("</b></color>").ToString();
    }
}
