namespace Corvane.Engine.Hosting;

/// <summary>The size of what the engine draws into, in pixels, and the display's facts.</summary>
public static class Screen
{
    /// <summary>The width without a window or settings that give one, in pixels.</summary>
    public const int FallbackWidth = 1280;

    public const int FallbackHeight = 720;

    /// <summary>The drawable width; without a window, the width the settings ask for.</summary>
    public static int Width =>
        EngineHost.Current is { } host ? host.Window?.Width ?? host.HeadlessSize.Width : FallbackWidth;

    public static int Height =>
        EngineHost.Current is { } host ? host.Window?.Height ?? host.HeadlessSize.Height : FallbackHeight;

    /// <summary>Dots per inch of the display; 96 where it cannot be told.</summary>
    public static float Dpi => Display.Dpi;

    /// <summary>
    /// The display that the window stands on: its mode and density. Headless, or with no window, it is the drawn surface
    /// at 60 Hz and 96 dots per inch.
    /// </summary>
    public static DisplayFacts Display =>
        EngineHost.Current?.Window is { } window ? window.Display : DisplayFacts.Headless(Width, Height);

    public static bool FullScreen
    {
        get => EngineHost.Current?.Window?.FullScreen ?? false;
        set
        {
            if (EngineHost.Current?.Window is { } window)
                window.FullScreen = value;
        }
    }

    /// <summary>
    /// What the presented frame is multiplied by: 0 is black and 1 shows it as drawn. It applies after every camera,
    /// canvas and GUI pass, so captures of the screen show it too. Below 0, which is the start, nothing is scaled.
    /// </summary>
    public static float Brightness
    {
        get => EngineHost.Current?.Brightness ?? -1f;
        set
        {
            if (EngineHost.Current is { } host)
                host.Brightness = value;
        }
    }

    /// <summary>Asks for a new size and full-screen state.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (EngineHost.Current?.Window is not { } window || width <= 0 || height <= 0)
            return;
        window.FullScreen = fullScreen;
        if (!fullScreen)
            window.SetSize(width, height);
    }
}
