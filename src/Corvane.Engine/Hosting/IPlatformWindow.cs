using Corvane.Engine.Input;

namespace Corvane.Engine.Hosting;

/// <summary>
/// The surface that frames are drawn into and the source of the user's events: a desktop window, or the same with no
/// display. It owns the OpenGL context, which is current on the main thread for its whole life.
/// </summary>
public interface IPlatformWindow : IDisposable
{
    /// <summary>False when the surface has no display behind it, so nothing that it shows reaches a person.</summary>
    bool HasDisplay { get; }

    /// <summary>The drawable size, in pixels.</summary>
    int Width { get; }

    int Height { get; }

    bool FullScreen { get; set; }

    /// <summary>The display that the window stands on; a surface with no display gives its own size.</summary>
    DisplayFacts Display { get; }

    /// <summary>
    /// Vertical blanks a shown frame waits for, as asked: 0 none, 1 every blank, 2 every second. A window with no
    /// display, or opened without vertical sync, waits for none whatever is asked.
    /// </summary>
    int SwapInterval { get; set; }

    /// <summary>Text on the system clipboard; empty when there is none.</summary>
    string Clipboard { get; set; }

    /// <summary>Reads every pending event: input goes to <paramref name="input"/>, the rest to <paramref name="events"/>.</summary>
    void PumpEvents(InputDevices input, IWindowEvents events);

    /// <summary>Shows the frame drawn since the last call.</summary>
    void Present();

    /// <summary>Raised at the end of <see cref="Present"/>, once the frame was handed to the display.</summary>
    event Action? Presented;

    /// <summary>The address of an OpenGL entry point, or zero.</summary>
    nint GetProcAddress(string name);

    void SetSize(int width, int height);

    void SetTitle(string title);

    /// <summary>Switches text entry, with the input method's composition, on or off.</summary>
    void SetTextInput(bool enabled);

    /// <summary>
    /// Where the text being typed lies, in pixels from the bottom left, so that the input method opens its candidates
    /// beside it.
    /// </summary>
    void SetTextInputArea(Rect area);
}

/// <summary>What a window tells the engine besides input.</summary>
public interface IWindowEvents
{
    void FocusChanged(bool focused);

    /// <summary>The window was minimised (true) or shown again (false).</summary>
    void PauseChanged(bool paused);

    void Resized(int width, int height);

    /// <summary>The user closed the window, or the process was asked to stop.</summary>
    void QuitRequested();

    void LowMemory();
}
