using Xunit;

namespace Corvane.Testing;

/// <summary>
/// A test that renders through a headless window. It is skipped, with the reason, only on a machine where no OpenGL
/// 3.3 context can be had at all; the probe opens and closes a real headless window once per test run.
/// </summary>
public sealed class GraphicsFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> unavailable = new(Probe);

    public GraphicsFactAttribute()
    {
        if (unavailable.Value is { } reason)
            Skip = $"No headless OpenGL here: {reason}";
    }

    private static string? Probe()
    {
        try
        {
            using var window = new SdlWindow(new WindowOptions { Headless = true, Width = 8, Height = 8 });
            return null;
        }
        catch (PlatformException e)
        {
            return e.Message;
        }
    }
}
