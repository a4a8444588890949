using Corvane.Engine.Graphics.Device;
using Xunit;

namespace Corvane.Testing;

/// <summary>
/// A test that renders through a headless window. It is skipped, with the reason, only on a machine where no OpenGL
/// 3.3 context can be had at all; the probe opens and closes a real headless window and its device once per test run.
/// </summary>
public sealed class GraphicsFactAttribute : FactAttribute
{
    private static readonly Lazy<(string? Unavailable, string Context)> probe = new(Probe);

    public GraphicsFactAttribute() => Skip = SkipReason;

    /// <summary>True where a headless context can be had, for fixtures that draw only then.</summary>
    public static bool Available => SkipReason is null;

    /// <summary>Why graphics tests are skipped here, or null when a headless context can be had.</summary>
    internal static string? SkipReason =>
        probe.Value.Unavailable is { } reason ? $"No headless OpenGL here: {reason}" : null;

    /// <summary>The test steers Mesa through its environment, so it is skipped on other drivers.</summary>
    public bool NeedsMesa
    {
        get;
        set
        {
            field = value;
            if (value && Skip is null && !probe.Value.Context.Contains("Mesa", StringComparison.Ordinal))
                Skip = $"Needs Mesa, but the headless context is {probe.Value.Context}";
        }
    }

    private static (string?, string) Probe()
    {
        try
        {
            using var window = new SdlWindow(new WindowOptions { Headless = true, Width = 8, Height = 8 });
            using var device = new GraphicsDevice(window);
            return (null, device.Description);
        }
        catch (PlatformException e)
        {
            return (e.Message, "");
        }
    }
}
