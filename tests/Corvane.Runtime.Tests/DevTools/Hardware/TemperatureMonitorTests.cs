/*
 * Exercises the temperature monitor through real files, so path building, parsing and averaging
 * run as they would on a device. The constructor points the monitor's two path patterns at "main"
 * and "fallback" folders under one temporary folder; neither exists until WriteZones creates it. A
 * test then either advances the engine, which triggers a reading by elapsed frame time, or calls
 * UpdateTemperature for a reading at once. Results are read back from the monitor's Info and its
 * TemperatureLine.
 */
using System.Globalization;
using Corvane.Runtime.DevTools.Hardware;

namespace Corvane.Runtime.Tests.DevTools.Hardware;

/// <summary>The temperature monitor on thermal-zone files in a temporary folder.</summary>
public sealed class TemperatureMonitorTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-zones-").FullName;
    private readonly TestEngine engine = new();
    private readonly QvAndroidHardwareTrackManager monitor;

    public TemperatureMonitorTests()
    {
        monitor = new SceneObject("Monitor").Add<QvAndroidHardwareTrackManager>();
        monitor.tempPathFormat = Path.Combine(folder, "main", "zone{0}");
        monitor.tempPathFormat2 = Path.Combine(folder, "fallback", "zone{0}");
    }

    public void Dispose()
    {
        // The engine goes first, so no further frame can read zone files while their folder is
        // being deleted.
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Averages_degrees_tenths_and_thousandths_under_a_comma_decimal_culture()
    {
        // Each number is scaled by its size: 45000 counts as 45, 38 as 38 and 412 as 41.2. The sum
        // is 124.2, and a third of it is 41.4.
        WriteZones("main", "45000", "38", "412");
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so any formatting or parsing that followed the current
        // culture would show up as "41,40" in the line checked below.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            engine.Advance(1.1f);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(41.4f, monitor.Info.Temperature, 0.001f);
        Assert.Equal([45000f, 38f, 412f], monitor.Info.CpuTemp);
        Assert.Equal("温度 (41.40 摄氏度)", monitor.TemperatureLine);
    }

    /// <summary>
    /// The middle zone is the odd one out between 30 and 50, so the mean stays 40 only if it is
    /// excluded from both the sum and the divisor.
    /// </summary>
    [Theory]
    [InlineData("40000\n39000\n")]
    [InlineData("\n")]
    [InlineData("warm\n")]
    [InlineData("0\n")]
    [InlineData("100\n")]
    [InlineData("1000\n")]
    public void A_zone_without_one_plausible_number_counts_minus_one_and_stays_out_of_the_mean(string text)
    {
        WriteZones("main", "30", text, "50");

        monitor.UpdateTemperature();

        Assert.Equal(40f, monitor.Info.Temperature, 0.001f);
        Assert.Equal(3, monitor.Info.CpuTemp.Count);
        // The list keeps one entry per zone in either case. A lone number outside the plausible
        // range is kept as read, while text that is not exactly one number becomes -1.
        Assert.Equal(text.Trim() is "0" or "100" or "1000" ? float.Parse(text, CultureInfo.InvariantCulture) : -1f,
            monitor.Info.CpuTemp[1]);
    }

    [Fact]
    public void Zones_only_under_the_fallback_pattern_are_all_read_there()
    {
        WriteZones("fallback", "31", "33", "35");

        monitor.UpdateTemperature();

        Assert.Equal(33f, monitor.Info.Temperature, 0.001f);
        Assert.Equal(3, monitor.Info.CpuTemp.Count);
    }

    [Fact]
    public void With_no_zone_the_temperature_stays_and_reads_minus_one_until_a_reading_succeeds()
    {
        monitor.UpdateTemperature();
        Assert.Equal("温度 (-1.00 摄氏度)", monitor.TemperatureLine);

        WriteZones("main", "36");
        monitor.UpdateTemperature();
        // The zone file still exists but holds no number: the list then shows -1, while the mean
        // keeps the 36 of the last good reading.
        File.WriteAllText(Path.Combine(folder, "main", "zone0"), "hot");
        monitor.UpdateTemperature();

        Assert.Equal(36f, monitor.Info.Temperature);
        Assert.Equal([-1f], monitor.Info.CpuTemp);
    }

    [Fact]
    public void Reads_once_each_interval_of_frame_time()
    {
        monitor.interTime = 0.5f;
        WriteZones("main", "30");
        // 0.3 s is short of the 0.5 s interval, so nothing is read yet; the second advance brings
        // the total to 0.6 s and causes the reading.
        engine.Advance(0.3f);
        var before = monitor.Info.Temperature;

        engine.Advance(0.3f);

        Assert.Equal((-1f, 30f), (before, monitor.Info.Temperature));
    }

    /// <summary>Writes zone files 0, 1, ... with the given contents; a text without a line break gets one.</summary>
    private void WriteZones(string pattern, params string[] contents)
    {
        Directory.CreateDirectory(Path.Combine(folder, pattern));
        for (var i = 0; i < contents.Length; i++)
        {
            var text = contents[i].Contains('\n') ? contents[i] : contents[i] + "\n";
            File.WriteAllText(Path.Combine(folder, pattern, "zone" + i), text);
        }
    }
}
