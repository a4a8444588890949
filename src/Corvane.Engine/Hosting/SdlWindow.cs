using Corvane.Engine.Graphics.Device;
using SDL;
using static SDL.SDL3;

namespace Corvane.Engine.Hosting;

/// <summary>
/// A resizable desktop window with an OpenGL 3.3 core context, or, headless, the same drawn through EGL with no display
/// behind it, so that frames still render and can be read back. One is open at a time; open, use and dispose it on the
/// main thread. A machine that cannot give what it needs raises a <see cref="PlatformException"/>.
/// </summary>
public sealed unsafe partial class SdlWindow : IPlatformWindow
{
    private const int RequiredMajor = GlBackend.RequiredMajor;
    private const int RequiredMinor = GlBackend.RequiredMinor;

    private static int open;

    private SDL_Window* window;
    private SDL_GLContextState* context;
    private bool sdlStarted;
    private int swapInterval = 1;

    public SdlWindow(WindowOptions options)
    {
        if (Interlocked.Exchange(ref open, 1) != 0)
            throw new InvalidOperationException("Only one window can be open at a time.");

        Options = options;
        try
        {
            Open();
        }
        catch (DllNotFoundException e)
        {
            Release();
            throw PlatformException.MissingLibrary("libSDL3.so", e.Message);
        }
        catch
        {
            Release();
            throw;
        }
    }

    public WindowOptions Options { get; }

    public bool HasDisplay => !Options.Headless;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool FullScreen
    {
        get => (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
        set
        {
            // Desktop full screen: the window covers its display at the display's own mode, so nothing flickers.
            SDL_SetWindowFullscreen(window, value);
            SDL_SyncWindow(window);
            ReadSize();
        }
    }

    public DisplayFacts Display
    {
        get
        {
            var headless = DisplayFacts.Headless(Width, Height);
            if (Options.Headless)
                return headless;
            var display = SDL_GetDisplayForWindow(window);
            var mode = display == 0 ? null : SDL_GetCurrentDisplayMode(display);
            if (mode == null)
                return headless;

            // SDL gives a content scale in place of a density: 1 is the desktop's ordinary 96 dots per inch.
            var scale = SDL_GetDisplayContentScale(display);
            return new DisplayFacts(
                mode->w,
                mode->h,
                mode->refresh_rate > 0f ? (int)MathF.Round(mode->refresh_rate) : headless.RefreshRate,
                scale > 0f ? DisplayFacts.StandardDpi * scale : DisplayFacts.StandardDpi);
        }
    }

    public int SwapInterval
    {
        get => swapInterval;
        set
        {
            swapInterval = Math.Max(value, 0);
            SetSwapInterval();
        }
    }

    public string Clipboard
    {
        get => SDL_GetClipboardText() ?? "";
        set => SDL_SetClipboardText(value);
    }

    /// <summary>
    /// Raised in <see cref="Present"/> just before the frame is shown, while the back buffer still holds it: the moment
    /// to read the frame back.
    /// </summary>
    public event Action? Presenting;

    public event Action? Presented;

    public void Present()
    {
        Presenting?.Invoke();
        using (DriverTime.Measure())
            SDL_GL_SwapWindow(window);
        Presented?.Invoke();
    }

    public nint GetProcAddress(string name) => SDL_GL_GetProcAddress(name);

    public void SetSize(int width, int height)
    {
        SDL_SetWindowSize(window, Math.Max(width, 1), Math.Max(height, 1));
        SDL_SyncWindow(window);
        ReadSize();
    }

    public void SetTitle(string title) => SDL_SetWindowTitle(window, title);

    public void SetTextInput(bool enabled)
    {
        if (enabled)
            SDL_StartTextInput(window);
        else
            SDL_StopTextInput(window);
    }

    public void SetTextInputArea(Rect area)
    {
        // SDL counts window points down from the top.
        var rect = new SDL_Rect
        {
            x = (int)MathF.Floor(area.XMin / pixelsPerPoint),
            y = (int)MathF.Floor((Height - area.YMax) / pixelsPerPoint),
            w = Math.Max(1, (int)MathF.Ceiling(area.Width / pixelsPerPoint)),
            h = Math.Max(1, (int)MathF.Ceiling(area.Height / pixelsPerPoint)),
        };
        SDL_SetTextInputArea(window, &rect, 0);
    }

    public void Dispose()
    {
        if (sdlStarted || window != null)
            Release();
    }

    private void Open()
    {
        StartVideo();
        CreateWindow();
        CreateContext();
        SetSwapInterval();
        ReadSize();
    }

    private void StartVideo()
    {
        // Quitting is ours to decide: the process's signal handlers ask the engine to stop at the end of a frame.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        SDL_SetHint(SDL_HINT_APP_NAME, Options.Title);

        // The engine draws the input method's composition itself, in the text field being edited.
        SDL_SetHint(SDL_HINT_IME_IMPLEMENTED_UI, "composition");

        if (Options.Headless)
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "offscreen");
        else
            SDL_ResetHint(SDL_HINT_VIDEO_DRIVER);

        sdlStarted = SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO);
        if (!sdlStarted)
        {
            var error = LastError();
            throw Options.Headless ? PlatformException.NoHeadlessVideo(error) : PlatformException.NoDisplay(error);
        }
    }

    private void CreateWindow()
    {
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, RequiredMajor);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, RequiredMinor);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_FLAGS,
            (int)SDL_GLContextFlag.SDL_GL_CONTEXT_FORWARD_COMPATIBLE_FLAG);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);

        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE
                                                     | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (Options.FullScreen)
            flags |= SDL_WindowFlags.SDL_WINDOW_FULLSCREEN;

        window = SDL_CreateWindow(Options.Title, Math.Max(Options.Width, 1), Math.Max(Options.Height, 1), flags);
        if (window == null)
        {
            var error = LastError();
            throw MissingGlLibrary(error)
                  ?? (Options.Headless ? PlatformException.NoHeadlessVideo(error) : PlatformException.NoOpenGl(error));
        }
    }

    private void CreateContext()
    {
        context = SDL_GL_CreateContext(window);
        if (context == null)
            throw ExplainContextFailure(LastError());

        // What the context offers is the graphics device's to read and judge, once it is made on this context.
        SDL_GL_MakeCurrent(window, context);
    }

    /// <summary>Says why no 3.3 core context could be made, and what the machine offers instead.</summary>
    private PlatformException ExplainContextFailure(string error)
    {
        if (MissingGlLibrary(error) is { } missing)
            return missing;

        SDL_GL_ResetAttributes();
        var fallback = SDL_GL_CreateContext(window);
        if (fallback == null)
            return PlatformException.NoOpenGl($"no OpenGL context at all ({error})");

        try
        {
            SDL_GL_MakeCurrent(window, fallback);
            return PlatformException.NoOpenGl(GlBackend.DescribeContext(GetProcAddress));
        }
        finally
        {
            SDL_GL_DestroyContext(fallback);
        }
    }

    private static PlatformException? MissingGlLibrary(string error)
    {
        if (!error.Contains("load", StringComparison.OrdinalIgnoreCase))
            return null;
        if (error.Contains("EGL", StringComparison.Ordinal))
            return PlatformException.MissingLibrary("libEGL.so.1", error);
        if (error.Contains("GL", StringComparison.Ordinal))
            return PlatformException.MissingLibrary("libGL.so.1", error);
        return null;
    }

    private static string LastError() => SDL_GetError() is { Length: > 0 } error ? error : "SDL gave no reason";

    private void SetSwapInterval()
    {
        // Nothing is shown headless, so there is no refresh to wait for.
        if (!Options.VSync || Options.Headless || swapInterval == 0)
        {
            SDL_GL_SetSwapInterval(0);
            return;
        }

        // Adaptive (negative) where the driver has it: a frame that misses its refresh is shown at once instead of
        // waiting for the next one.
        if (!SDL_GL_SetSwapInterval(-swapInterval) && !SDL_GL_SetSwapInterval(swapInterval))
            SDL_GL_SetSwapInterval(1);
    }

    private void ReadSize()
    {
        int pixelWidth, pixelHeight, pointWidth, pointHeight;
        SDL_GetWindowSizeInPixels(window, &pixelWidth, &pixelHeight);
        SDL_GetWindowSize(window, &pointWidth, &pointHeight);
        Width = pixelWidth;
        Height = pixelHeight;
        pixelsPerPoint = pointWidth > 0 ? (float)pixelWidth / pointWidth : 1f;
    }

    private void Release()
    {
        if (context != null)
            SDL_GL_DestroyContext(context);
        if (window != null)
            SDL_DestroyWindow(window);
        if (sdlStarted)
            SDL_Quit();

        context = null;
        window = null;
        sdlStarted = false;
        Volatile.Write(ref open, 0);
    }
}
