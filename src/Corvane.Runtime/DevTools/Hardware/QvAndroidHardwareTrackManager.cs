using System.Globalization;
using Corvane.Engine.Gui;
using TextAnchor = Corvane.Engine.UI.Fonts.TextAnchor;

namespace Corvane.Runtime.DevTools.Hardware;

/// <summary>
/// Reads the device's thermal-zone files about once a second, averages the plausible values into one temperature in
/// degrees Celsius, and shows it as a line at the top of the screen. Nothing adds it; the scripts may, and set
/// <see cref="interTime"/>.
/// </summary>
[Script]
public sealed class QvAndroidHardwareTrackManager : QvHardwareTrackManager
{
    /// <summary>Values above this are tenths of a degree, above <see cref="Thousandths"/> thousandths.</summary>
    private const float Tenths = 100f;

    private const float Thousandths = 1000f;

    private static readonly Color lineColour = new(0f, 0f, 0.5f, 1f);

    /// <summary>The zone files' path, {0} the zone number.</summary>
    [Stored] public string tempPathFormat = "/sys/class/thermal/thermal_zone{0}/temp";

    /// <summary>Where the zones are read when the first pattern has no zone 0.</summary>
    [Stored] public string tempPathFormat2 = "/sys/devices/virtual/thermal/thermal_zone{0}/temp";

    /// <summary>Seconds between readings.</summary>
    [Stored, Script] public float interTime = 1f;

    /// <summary>Seconds since the last reading.</summary>
    private float updateTime;

    private readonly List<float> accepted = [];
    private IDisposable? guiPass;
    private GuiStyle? lineStyle;
    private string lineText = "";
    private float shownTemperature = float.NaN;

    /// <summary>The line as the screen shows it: the temperature to two decimals.</summary>
    public string TemperatureLine
    {
        get
        {
            var temperature = Info.Temperature;
            if (!temperature.Equals(shownTemperature))
            {
                shownTemperature = temperature;
                lineText = string.Format(CultureInfo.InvariantCulture, "温度 ({0:0.00} 摄氏度)", temperature);
            }

            return lineText;
        }
    }

    /// <summary>One reading of every zone under the first pattern that has a zone 0.</summary>
    public void UpdateTemperature()
    {
        var info = Info;
        accepted.Clear();
        info.CpuTemp.Clear();
        if (!ReadZones(tempPathFormat, info))
        {
            info.CpuTemp.Clear();
            if (!ReadZones(tempPathFormat2, info))
                return;
        }

        if (accepted.Count > 0)
            info.Temperature = Mean(accepted);
    }

    protected override void OnEnable() => guiPass ??= GuiPasses.Add(OnGui);

    protected override void OnDisable()
    {
        guiPass?.Dispose();
        guiPass = null;
    }

    [PerFrame]
    protected override void OnUpdate()
    {
        updateTime += Time.Delta;
        if (interTime > updateTime)
            return;
        UpdateTemperature();
        updateTime = 0;
    }

    /// <summary>Reads zones 0, 1, 2, ... until the next zone's file is missing; false when there is no zone 0.</summary>
    private bool ReadZones(string pattern, RuntimeInfo info)
    {
        if (!File.Exists(ZonePath(pattern, 0)))
            return false;
        for (var zone = 0; File.Exists(ZonePath(pattern, zone)); zone++)
            ReadZone(ZonePath(pattern, zone), info);
        return true;
    }

    /// <summary>
    /// One zone: its raw value in <see cref="RuntimeInfo.CpuTemp"/> and, when plausible, its degrees in the mean. A
    /// file of one line holding a number counts; any other file, or one that cannot be read, leaves -1.
    /// </summary>
    private void ReadZone(string path, RuntimeInfo info)
    {
        var slot = info.CpuTemp.Count;
        info.CpuTemp.Add(-1);
        try
        {
            var lines = File.ReadAllLines(path);
            if (lines.Length != 1 || lines[0].Length == 0)
                return;
            var raw = float.Parse(lines[0], NumberStyles.Float, CultureInfo.InvariantCulture);
            if (raw is > 0 and < Tenths)
                accepted.Add(raw);
            else if (raw is > Tenths and < Thousandths)
                accepted.Add(raw / 10f);
            else if (raw > Thousandths)
                accepted.Add(raw / Thousandths);
            info.CpuTemp[slot] = raw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException
                                      or OverflowException)
        {
            // A zone that cannot be read or understood stays -1 and out of the mean.
        }
    }

    private static string ZonePath(string pattern, int zone) =>
        string.Format(CultureInfo.InvariantCulture, pattern, zone);

    private static float Mean(List<float> values)
    {
        var sum = 0f;
        foreach (var value in values)
            sum += value;
        return sum / values.Count;
    }

    /// <summary>The temperature line across the top of the screen; its text is made again only when it changes.</summary>
    private void OnGui()
    {
        var height = Screen.Height;
        var style = lineStyle ??= new GuiStyle(GuiControls.Skin.Label) { Alignment = TextAnchor.UpperLeft };
        style.FontSize = 2 * height / 30;
        style.Normal.TextColor = lineColour;
        GuiControls.Label(new Rect(0, 0, Screen.Width, 2 * height / 100), TemperatureLine, style);
    }
}
