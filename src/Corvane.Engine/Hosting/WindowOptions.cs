namespace Corvane.Engine.Hosting;

/// <summary>How a window is opened.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Corvane";

    /// <summary>The drawable width, in pixels (window points on a high-density display).</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Renders with no display at all, through EGL: frames are drawn and can be read back, never shown.</summary>
    public bool Headless { get; init; }

    /// <summary>
    /// Waits for the display's refresh to present: adaptively where the driver can (a late frame is shown at once
    /// rather than a whole refresh later), else always. Off runs as fast as frames are made.
    /// </summary>
    public bool VSync { get; init; } = true;

    public bool FullScreen { get; init; }
}
