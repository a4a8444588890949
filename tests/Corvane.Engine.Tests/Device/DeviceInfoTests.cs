/*
 * Compares what DeviceInfo and Application report with independent sources for the same facts. The
 * display and graphics values are set against an open headless scene, the processor and memory
 * against Linux's files under /proc, and the company and version against settings parsed in the
 * test. Where a machine may not offer a value, only a weaker check is made.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Corvane.Engine.Device;

namespace Corvane.Engine.Tests.Device;

public sealed class DeviceInfoTests
{
    [GraphicsFact]
    public void A_headless_surface_reports_its_own_size_at_60_hz_and_96_dpi_beside_the_open_device()
    {
        using var scene = new RenderScene();

        Assert.Equal((RenderScene.Width, RenderScene.Height), (DeviceInfo.DisplayWidth, DeviceInfo.DisplayHeight));
        Assert.Equal(60, DeviceInfo.DisplayRefreshRate);
        Assert.Equal(96f, DeviceInfo.Dpi);
        Assert.Equal(96f, Screen.Dpi);

        Assert.NotEmpty(DeviceInfo.GraphicsDeviceName);
        Assert.Equal(scene.Device.Renderer, DeviceInfo.GraphicsDeviceName);
        Assert.Equal("OpenGL " + scene.Device.Version, DeviceInfo.GraphicsDeviceVersion);
        // A device version of 4.x is reported as shader level 50, anything else as 40.
        Assert.Equal(scene.Device.Version.StartsWith('4') ? 50 : 40, DeviceInfo.GraphicsShaderLevel);
        // Zero is accepted.
        Assert.True(DeviceInfo.GraphicsMemorySize >= 0);
    }

    [Fact]
    public void The_processor_and_memory_are_what_the_system_files_say()
    {
        Assert.Equal(Environment.ProcessorCount, DeviceInfo.ProcessorCount);

        // The first "model name" line is taken, as the file repeats it for each processor. Some
        // machines have no such line; model is then null and only a non-empty name is required.
        var model = File.Exists("/proc/cpuinfo")
            ? File.ReadLines("/proc/cpuinfo").Select(l => Regex.Match(l, @"^model name\s*:\s*(.+)$"))
                .FirstOrDefault(m => m.Success)?.Groups[1].Value.Trim()
            : null;
        if (model is not null)
            Assert.Equal(model, DeviceInfo.ProcessorType);
        Assert.NotEmpty(DeviceInfo.ProcessorType);

        var total = Regex.Match(File.ReadAllText("/proc/meminfo"), @"MemTotal:\s*(\d+) kB");
        // The file counts in kB, and whole division by 1024 gives megabytes rounded down: 16384500
        // kB becomes 16000.
        Assert.Equal(long.Parse(total.Groups[1].Value, CultureInfo.InvariantCulture) / 1024, DeviceInfo.SystemMemorySize);
        Assert.True(DeviceInfo.SystemMemorySize > 0);
    }

    [Fact]
    public void The_company_comes_from_the_settings_and_the_engine_version_from_the_build()
    {
        using var engine = new TestEngine(settings: Settings.Parse("""{"company": "Lantern Works", "version": "2.3"}"""));

        Assert.Equal("Lantern Works", Application.CompanyName);
        Assert.Equal("2.3", Application.Version);
        // Three numeric parts are required, so the game's own "2.3" from the settings could not
        // pass for the engine's version.
        Assert.Matches(@"^\d+\.\d+\.\d+$", Application.EngineVersion);
    }
}
