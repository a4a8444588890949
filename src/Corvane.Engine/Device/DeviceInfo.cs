using System.Globalization;
using System.Runtime.InteropServices;
using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Device;

/// <summary>
/// Facts about the machine the game runs on, for diagnostics and reports: its processor, graphics device, memory and
/// display. The processor and memory are read from the system once a process; the graphics facts are those of the open
/// graphics device (empty or 0 before one opens), and the display's those of the window as it stands now.
/// </summary>
public static class DeviceInfo
{
    private const string ProcessorInfoFile = "/proc/cpuinfo";
    private const string MemoryInfoFile = "/proc/meminfo";

    private static readonly Lazy<string> processorType = new(ReadProcessorType);
    private static readonly Lazy<int> systemMemory = new(ReadSystemMemory);

    /// <summary>The processor's model, such as "AMD EPYC 7763 64-Core Processor"; its architecture where unnamed.</summary>
    public static string ProcessorType => processorType.Value;

    /// <summary>The logical processors that the process may run on.</summary>
    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>The graphics device's name, such as a GPU model or "llvmpipe"; empty without a device.</summary>
    public static string GraphicsDeviceName => GraphicsDevice.Current?.Renderer ?? "";

    /// <summary>The graphics API and the driver's version, such as "OpenGL 4.5 (Core Profile) Mesa 22.3.6".</summary>
    public static string GraphicsDeviceVersion => GraphicsDevice.Current?.ApiVersion ?? "";

    /// <summary>The shading level of the graphics API: 50 for OpenGL 4.x, 40 for 3.x; 0 without a device.</summary>
    public static int GraphicsShaderLevel => GraphicsDevice.Current?.ShaderLevel ?? 0;

    /// <summary>The graphics memory in mebibytes, 0 when the driver does not tell.</summary>
    public static int GraphicsMemorySize => GraphicsDevice.Current?.MemoryMegabytes ?? 0;

    /// <summary>The machine's memory in mebibytes; 0 where the system does not tell.</summary>
    public static int SystemMemorySize => systemMemory.Value;

    /// <summary>The display's width in pixels in its current mode.</summary>
    public static int DisplayWidth => Screen.Display.Width;

    public static int DisplayHeight => Screen.Display.Height;

    /// <summary>Frames a second that the display shows; 60 headless.</summary>
    public static int DisplayRefreshRate => Screen.Display.RefreshRate;

    /// <summary>The display's dots per inch; 96 headless.</summary>
    public static float Dpi => Screen.Display.Dpi;

    private static string ReadProcessorType()
    {
        var fallback = RuntimeInformation.ProcessArchitecture.ToString();
        try
        {
            foreach (var line in File.ReadLines(ProcessorInfoFile))
            {
                if (FieldValue(line, "model name") is { Length: > 0 } name)
                    return name;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return fallback;
    }

    private static int ReadSystemMemory()
    {
        try
        {
            foreach (var line in File.ReadLines(MemoryInfoFile))
            {
                // "MemTotal:       16318480 kB"
                if (FieldValue(line, "MemTotal") is not { } total)
                    continue;
                var digits = total.EndsWith(" kB", StringComparison.Ordinal) ? total[..^3] : total;
                return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var kib)
                    ? (int)Math.Min(kib / 1024, int.MaxValue)
                    : 0;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return 0;
    }

    /// <summary>The value of a "key : value" line of the system's information files when its key is <paramref name="key"/>.</summary>
    internal static string? FieldValue(string line, string key)
    {
        var colon = line.IndexOf(':');
        if (colon < 0 || !line.AsSpan(0, colon).Trim().SequenceEqual(key))
            return null;
        return line[(colon + 1)..].Trim();
    }
}
