/*
 * Draws a tab of device, application and dock settings in immediate mode, and builds the rich text
 * that a docker shows for the same device. DrawTab runs the four section methods in order, and
 * each control's return value goes back into the stored fields. DrawDock and the DockAnchor setter
 * raise a dirty flag, which starts raised. GetDockText reads the dock fields but leaves the flag
 * alone, so its consumer has to lower it through DockDirty after taking the text. The tab's own
 * lines are cached separately and don't depend on that flag.
 */
using System.Globalization;
using System.Text;
using Corvane.Engine.Device;
using Corvane.Engine.Gui;
using Corvane.Runtime.Core.Extensions;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// The bench's "Generic" tab: the device's and the application's facts, the two switches that steer the hot spots'
/// pulses, and a corner text of the device facts, rebuilt only when a dock setting changes.
/// </summary>
public sealed class DiagnosticsGeneric : IDiagnosticsDocker, IDiagnosticsTab
{
    /// <summary>Pulse the hot spots in white.</summary>
    [Stored] private bool hotspotTips = true;

    /// <summary>Pulse them in red after an error, until the bench is opened.</summary>
    [Stored] private bool errorTips = true;

    [Stored] private DiagnosticsDockAnchor dockAnchor = DiagnosticsDockAnchor.None;
    /// <summary>
    /// Goes into the text's size tag as a whole number; the slider in DrawDock offers 5 to 25.
    /// </summary>
    [Stored] private int dockFontSize = 12;
    [Stored] private bool dockDeviceCPU = true;
    [Stored] private bool dockDeviceGPU = true;
    [Stored] private bool dockDeviceMemory = true;
    [Stored] private bool dockDeviceScreen = true;

    /// <summary>
    /// Starts true so that the first check of DockDirty asks for a text before any setting has
    /// changed.
    /// </summary>
    private bool dockDitry = true;
    private readonly StringBuilder textBuilder = new();

    /// <summary>The System section's lines, made again when the window's size changes.</summary>
    private readonly string[] systemLines = new string[4];

    /// <summary>
    /// The window size that systemLines was made for; no window measures (-1, -1), so the first
    /// draw fills the lines.
    /// </summary>
    private (int Width, int Height) systemLinesFor = (-1, -1);
    private string[]? applicationLines;

    public bool HotspotTips
    {
        get => hotspotTips;
        set => hotspotTips = value;
    }

    public bool ErrorTips
    {
        get => errorTips;
        set => errorTips = value;
    }

    public DiagnosticsDockAnchor DockAnchor
    {
        get => dockAnchor;
        // Raises the flag even when the same anchor is assigned again, unlike DrawDock, which
        // compares first.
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

    public string TabName => "Generic";

    /// <summary>The shading level as the version it stands for: 50 is "5.0"; a level it does not know is "unknown".</summary>
    public static string GetShaderModeText(int shaderModel) => shaderModel switch
    {
        20 => "2.0",
        30 => "3.0",
        40 => "4.0",
        41 => "4.1",
        50 => "5.0",
        _ => "unknown",
    };

    /// <summary>
    /// Builds the text anew at each call from the four device switches, one block for each that is
    /// on. With all four off and size 12 the result is "&lt;size=12&gt;&lt;/size&gt;", so it is
    /// never empty.
    /// </summary>
    public string GetDockText()
    {
        // The one builder is reused, so it has to be cleared first or the previous text would stay
        // in front.
        var text = textBuilder.Clear();
        text.Append("<size=").Concat(dockFontSize).Append('>');
        if (dockDeviceCPU)
        {
            text.Append("CPU: ").Append(DeviceInfo.ProcessorType).Append(" [").Concat(DeviceInfo.ProcessorCount);
            text.Append("] cores\n");
        }

        if (dockDeviceGPU)
        {
            text.Append("GPU: ").Append(DeviceInfo.GraphicsDeviceName).Append(", API: ");
            text.Append(DeviceInfo.GraphicsDeviceVersion).Append("\nGPU SM: ");
            text.Append(GetShaderModeText(DeviceInfo.GraphicsShaderLevel)).Append('\n');
        }

        if (dockDeviceMemory)
        {
            text.Append("RAM: ").Concat(DeviceInfo.SystemMemorySize).Append("MB, VRAM: ");
            text.Concat(DeviceInfo.GraphicsMemorySize).Append(" MB\n");
        }

        if (dockDeviceScreen)
        {
            var display = Screen.Display;
            text.Append("Screen: ").Concat(display.Width).Append('x').Concat(display.Height).Append('@');
            text.Concat(display.RefreshRate).Append("Hz, Window: ").Concat(Screen.Width).Append('x').Concat(Screen.Height);
            // The invariant culture keeps a point as the decimal mark, so 96.5 reads "96.5"
            // whatever the system's language.
            text.Append(", DPI: ").Append(display.Dpi.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        return text.Append("</size>").ToString();
    }

    /// <summary>
    /// Each BeginSection opens a layout group, so its EndSection must follow before the next
    /// section starts.
    /// </summary>
    public void DrawTab()
    {
        DiagnosticsGUI.BeginSection("System: ");
        DrawSystem();
        DiagnosticsGUI.EndSection();
        DiagnosticsGUI.BeginSection("Application: ");
        DrawApplication();
        DiagnosticsGUI.EndSection();
        DiagnosticsGUI.BeginSection("Workbench: ");
        DrawWorkbench();
        DiagnosticsGUI.EndSection();
        DiagnosticsGUI.BeginSection("Docker: ");
        DrawDock();
        DiagnosticsGUI.EndSection();
    }

    public void DrawSystem()
    {
        // DrawTab can run many times a second, so the strings are formatted only when the window's
        // width or height differs from the last one. The display and device values are read again
        // only then too.
        if (systemLinesFor != (Screen.Width, Screen.Height))
        {
            var display = Screen.Display;
            var c = CultureInfo.InvariantCulture;
            systemLines[0] = string.Format(c, "CPU: {0} [{1}] cores", DeviceInfo.ProcessorType, DeviceInfo.ProcessorCount);
            systemLines[1] = string.Format(c, "GPU: {0}, API: {1}", DeviceInfo.GraphicsDeviceName,
                DeviceInfo.GraphicsDeviceVersion);
            systemLines[2] = string.Format(c, "RAM: {0}MB, VRAM: {1} MB", DeviceInfo.SystemMemorySize,
                DeviceInfo.GraphicsMemorySize);
            systemLines[3] = string.Format(c, "Screen: {0}x{1}@{2}Hz, Window: {3}x{4}, DPI: {5}", display.Width,
                display.Height, display.RefreshRate, Screen.Width, Screen.Height, display.Dpi);
            systemLinesFor = (Screen.Width, Screen.Height);
        }

        foreach (var line in systemLines)
            GuiLayout.Label(line);
    }

    public void DrawApplication()
    {
        // Made on the first draw and kept for this object's life, so a later change in any of
        // these values doesn't show.
        applicationLines ??=
        [
            "Application version: " + Application.Version,
            "Engine version: " + Application.EngineVersion,
            "Company: " + Application.CompanyName,
            "Product: " + Application.ProductName,
            "Language: " + Application.SystemLanguage,
        ];
        foreach (var line in applicationLines)
            GuiLayout.Label(line);
    }

    /// <summary>The two pulse switches, which take effect at once and leave the dock text alone.</summary>
    public void DrawWorkbench()
    {
        hotspotTips = DiagnosticsGUI.Toggle(hotspotTips, "HotSpot Tips");
        errorTips = DiagnosticsGUI.Toggle(errorTips, "Error Tips");
    }

    /// <summary>
    /// Draws all six controls into locals, then compares them with the fields, so one change of any
    /// kind raises the flag once.
    /// </summary>
    public void DrawDock()
    {
        var anchor = DiagnosticsGUI.Anchor(dockAnchor, "Dock Anchor");
        // The cast drops the fraction: 14.9 gives 14, and 25 is reached only at the slider's far
        // end. An untouched slider returns the stored whole number, so it doesn't count as a
        // change.
        var fontSize = (int)DiagnosticsGUI.SliderLabel(dockFontSize, "Dock Font Size", 5f, 25f);
        var cpu = DiagnosticsGUI.Toggle(dockDeviceCPU, "Dock Device CPU");
        var gpu = DiagnosticsGUI.Toggle(dockDeviceGPU, "Dock Device GPU");
        var memory = DiagnosticsGUI.Toggle(dockDeviceMemory, "Dock Device Memory");
        var screen = DiagnosticsGUI.Toggle(dockDeviceScreen, "Dock Device Screen");
        // Returning here leaves the flag as it was, so a change that is still waiting to be picked
        // up isn't lost.
        if (anchor == dockAnchor && fontSize == dockFontSize && cpu == dockDeviceCPU && gpu == dockDeviceGPU
            && memory == dockDeviceMemory && screen == dockDeviceScreen)
            return;
        (dockAnchor, dockFontSize, dockDeviceCPU, dockDeviceGPU) = (anchor, fontSize, cpu, gpu);
        (dockDeviceMemory, dockDeviceScreen) = (memory, screen);
        // The fields were written directly, not through DockAnchor, so the flag has to be raised
        // here.
        dockDitry = true;
    }
}
