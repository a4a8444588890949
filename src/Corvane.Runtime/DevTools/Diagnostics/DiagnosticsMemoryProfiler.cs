using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Gui;
using Corvane.Runtime.Core.Extensions;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// The bench's "Memory" tab: gauges of the managed heap and of the engine's memory from the engine's counters,
/// coloured by two thresholds, buttons that collect garbage and unload unused assets, and a corner text of the same
/// counters, rebuilt only when a dock setting changes. Without the counters (outside development builds) both show a
/// red message instead.
/// </summary>
public sealed class DiagnosticsMemoryProfiler : IDiagnosticsDocker, IDiagnosticsTab
{
    public const string MemoryFineColor = "47FF6EFF";
    public const string MemoryWarningColor = "FFAD1CFF";
    public const string MemoryCriticalColor = "FF4747FF";

    private const string DisabledMessage = "The engine's memory counters are off: memory figures cannot be shown.";
    private const long Mebibyte = 1048576;
    private const float GaugeWidth = 200f;
    private const float GaugeHeight = 15f;

    /// <summary>The used fraction from which a gauge shows the warning colour.</summary>
    [Stored] private float warningMemoryPercent = 0.6f;

    [Stored] private float criticalMemoryPercent = 0.85f;
    [Stored] private DiagnosticsDockAnchor dockAnchor = DiagnosticsDockAnchor.None;
    [Stored] private int dockFontSize = 12;

    /// <summary>Docks the engine's total allocated and reserved memory.</summary>
    [Stored] private bool dockTotalMemory = true;

    /// <summary>Docks the managed heap's used and reserved size.</summary>
    [Stored] private bool dockManagedMemory = true;

    private bool dockDitry = true;
    private readonly StringBuilder textBuilder = new();
    private readonly StringBuilder gaugeBuilder = new();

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

    public string TabName => "Memory";

    public float WarningMemoryPercent
    {
        get => warningMemoryPercent;
        set => warningMemoryPercent = value;
    }

    public float CriticalMemoryPercent
    {
        get => criticalMemoryPercent;
        set => criticalMemoryPercent = value;
    }

    /// <summary>Fine below the warning fraction, warning below the critical one, else critical.</summary>
    public string GetMemoryColor(float percent) =>
        percent < warningMemoryPercent ? MemoryFineColor
        : percent < criticalMemoryPercent ? MemoryWarningColor
        : MemoryCriticalColor;

    /// <summary>The figures of the moment it is built, in whole mebibytes, always in the fine colour.</summary>
    public string GetDockText()
    {
        var text = textBuilder.Clear();
        text.Append("<size=").Concat(dockFontSize).Append('>');
        if (!MemoryCounters.Available)
        {
            text.Append("<color=#").Append(MemoryCriticalColor).Append("><b>").Append(DisabledMessage);
            return text.Append("</b></color></size>").ToString();
        }

        if (dockTotalMemory)
        {
            text.Append("<color=#").Append(MemoryFineColor).Append("><b>Total Allocated: ");
            text.Concat(Mib(MemoryCounters.TotalAllocated)).Append(" / ").Concat(Mib(MemoryCounters.TotalReserved));
            text.Append("MB</b></color>\n");
        }

        if (dockManagedMemory)
        {
            text.Append("<color=#").Append(MemoryFineColor).Append("><b>Managed Heap: ");
            text.Concat(Mib(MemoryCounters.ManagedUsed)).Append(" / ").Concat(Mib(MemoryCounters.ManagedReserved));
            text.Append("MB</b></color>\n");
        }

        return text.Append("</size>").ToString();
    }

    public void DrawTab()
    {
        DiagnosticsGUI.BeginSection("Statistics: ");
        DrawStatistics();
        DiagnosticsGUI.EndSection();
        DiagnosticsGUI.BeginSection("Docker: ");
        DrawDock();
        DiagnosticsGUI.EndSection();
    }

    public void DrawStatistics()
    {
        if (MemoryCounters.Available)
        {
            GuiLayout.BeginHorizontal();
            DrawMemoryIndicator("Managed Heap", MemoryCounters.ManagedUsed, MemoryCounters.ManagedReserved);
            DrawMemoryIndicator("Memory Usage", MemoryCounters.TotalAllocated, MemoryCounters.TotalReserved);
            GuiLayout.EndHorizontal();
        }
        else
        {
            GuiLayout.Label("<color=#" + MemoryCriticalColor + "><b>" + DisabledMessage + "</b></color>");
        }

        warningMemoryPercent = DiagnosticsGUI.SliderLabel(warningMemoryPercent, "Memory Warning Percent: ", 0f, 1f);
        criticalMemoryPercent = DiagnosticsGUI.SliderLabel(criticalMemoryPercent, "Critical Warning Percent: ", 0f, 1f);

        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Collect GC", DiagnosticsSkin.BenchButton))
            GC.Collect();
        if (GuiLayout.Button("Unload Unused Assets", DiagnosticsSkin.BenchButton))
            AssetMemory.UnloadUnused();
        GuiLayout.EndHorizontal();
    }

    /// <summary>
    /// A gauge of <paramref name="usedSize"/> against <paramref name="totalSize"/> bytes: the caption, the total over
    /// the bar's right end, the bar filled to the used fraction, and the used figure starting where the fill ends. A
    /// total of 0 is an empty gauge in the fine colour.
    /// </summary>
    public void DrawMemoryIndicator(string label, long usedSize, long totalSize)
    {
        var p = totalSize > 0 ? (float)usedSize / totalSize : 0f;
        var color = GetMemoryColor(p);
        var fill = Math.Clamp(p, 0f, 1f) * GaugeWidth;

        GuiLayout.BeginVertical();
        GuiLayout.Label(label, DiagnosticsSkin.MemoryTitleLabel);
        GuiLayout.BeginHorizontal(GuiLayout.Width(GaugeWidth));
        GuiLayout.Label(Figure(color, "Total: ", totalSize), DiagnosticsSkin.MemoryTotalLabel, GuiLayout.ExpandWidth(true));
        GuiLayout.EndHorizontal();
        DiagnosticsGUI.Progress(fill, GaugeWidth, GaugeHeight);
        GuiLayout.BeginHorizontal(GuiLayout.Width(GaugeWidth));
        GuiLayout.Space(fill);
        GuiLayout.Label(Figure(color, "Used: ", usedSize), DiagnosticsSkin.MemoryUsedLabel);
        GuiLayout.EndHorizontal();
        GuiLayout.EndVertical();
    }

    public void DrawDock()
    {
        var anchor = DiagnosticsGUI.Anchor(dockAnchor, "Memory Anchor: ");
        var fontSize = (int)DiagnosticsGUI.SliderLabel(dockFontSize, "Dock Font Size", 5f, 25f);
        var total = DiagnosticsGUI.Toggle(dockTotalMemory, "Dock Total Memory: ");
        var managed = DiagnosticsGUI.Toggle(dockManagedMemory, "Dock Managed Heap: ");
        if (anchor == dockAnchor && fontSize == dockFontSize && total == dockTotalMemory && managed == dockManagedMemory)
            return;
        (dockAnchor, dockFontSize, dockTotalMemory, dockManagedMemory) = (anchor, fontSize, total, managed);
        dockDitry = true;
    }

    /// <summary>Whole mebibytes, rounded down.</summary>
    private static int Mib(long bytes) => (int)Math.Min(bytes / Mebibyte, int.MaxValue);

    /// <summary>"&lt;color=#c&gt;Total: &lt;b&gt;n&lt;/b&gt;MB&lt;/color&gt;", read live while the tab is shown.</summary>
    private string Figure(string color, string caption, long bytes)
    {
        var text = gaugeBuilder.Clear();
        text.Append("<color=#").Append(color).Append('>').Append(caption).Append("<b>").Concat(Mib(bytes));
        return text.Append("</b>MB</color>").ToString();
    }
}
