/*
 * Builds a DesktopDevice from settings with varying notch resolutions and compares the text that
 * NotchInfo returns.
 */
using Corvane.Desktop.Bridge;

namespace Corvane.Desktop.Tests.Bridge;

/// <summary>The desktop's notch answer: the window less the inset, measured against the window or the setting's size.</summary>
public sealed class DesktopNotchTests
{
    /// <summary>
    /// The answer reads x, y, width, height, then the size measured against: 2400 - 10 - 10 gives
    /// 2380. A valid size changes the last two numbers alone; a missing, non-numeric or zero part
    /// falls back to the window.
    /// </summary>
    [Theory]
    [InlineData("", "10_0_2380_1080_2400_1080")]
    [InlineData(""", "notchResolution": [2480, 1080]""", "10_0_2380_1080_2480_1080")]
    [InlineData(""", "notchResolution": [2480]""", "10_0_2380_1080_2400_1080")]
    [InlineData(""", "notchResolution": ["wide", 1080]""", "10_0_2380_1080_2400_1080")]
    [InlineData(""", "notchResolution": [0, 1080]""", "10_0_2380_1080_2400_1080")]
    public void The_safe_area_is_measured_against_the_window_unless_the_settings_give_a_size(string extra, string answer)
    {
        // The extra text brings its own leading comma, so an empty one still leaves valid JSON.
        var settings = Settings.Parse($$"""
            { "window": { "width": 2400, "height": 1080 }, "device": { "safeAreaInset": [10, 0, 10, 0]{{extra}} } }
            """);
        using var engine = new TestEngine(settings: settings);
        using var callbacks = new CallbackThread("notch test");
        using var device = new DesktopDevice(settings, DesktopPlatform.DataFolder, callbacks);

        Assert.Equal(answer, device.NotchInfo());
    }
}
