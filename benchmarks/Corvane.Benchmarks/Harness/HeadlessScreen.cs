using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Hosting;
using SDL;
using static SDL.SDL3;
using GL = Silk.NET.OpenGL.GL;

namespace Corvane.Benchmarks.Harness;

/// <summary>
/// A headless window with its graphics device, on which the rendered pairs draw: bare loops through GL entry points of
/// their own, engine frames through an engine and its renderer once <see cref="StartEngine"/> has made them. With
/// <see cref="Windowed"/> it is a real window on the display instead, which shows each frame.
/// </summary>
internal sealed unsafe class HeadlessScreen : IDisposable
{
    private readonly SDL_Window* sdlWindow;
    private readonly SDL_GLContextState* ownContext;
    private SDL_GLContextState* bareContext;

    public HeadlessScreen(int width, int height)
    {
        Window = new SdlWindow(new WindowOptions { Headless = !Windowed, VSync = false, Width = width, Height = height });
        sdlWindow = SDL_GL_GetCurrentWindow();
        ownContext = SDL_GL_GetCurrentContext();
        Device = new GraphicsDevice(Window);
        Gl = GL.GetApi(Window.GetProcAddress);
    }

    /// <summary>Whether the drawn pairs open real windows (<c>--window</c>, on a display such as a virtual one).</summary>
    public static bool Windowed { get; set; }

    public SdlWindow Window { get; }

    public GraphicsDevice Device { get; }

    /// <summary>
    /// GL entry points of the harness's own, loaded from the window's context, for the bare loops that share nothing
    /// with the engine and for waiting on the GPU.
    /// </summary>
    public GL Gl { get; }

    /// <summary>The engine, at 60 fixed frames a second; null until <see cref="StartEngine"/>.</summary>
    public EngineHost? Host { get; private set; }

    public SceneRenderer? Renderer { get; private set; }

    public void StartEngine()
    {
        Host = new EngineHost(new EngineOptions { Window = Window, FixedFrameStep = 1f / 60f });
        Renderer = new SceneRenderer(Host, Device);
    }

    /// <summary>Runs an engine frame and waits for the GPU to finish it, so that its whole cost falls in the frame.</summary>
    public void RunFrame()
    {
        Host!.RunFrame();
        Gl.Finish();
    }

    /// <summary>Sends the GL calls to the window's own context, where the device and the engine draw.</summary>
    public void UseOwnContext() => Use(ownContext);

    /// <summary>
    /// Sends the GL calls to a second context on the same window, made on the first call: a bare loop drawing there
    /// shares the window's buffers but none of the device's state, so that neither side's state has to be set again
    /// after the other's frame when a pair alternates them. Only one window can be open, so this is the bare side's
    /// screen.
    /// </summary>
    public void UseBareContext()
    {
        if (bareContext == null)
        {
            bareContext = SDL_GL_CreateContext(sdlWindow);
            if (bareContext == null)
                throw new InvalidOperationException("No second GL context: " + SDL_GetError());
        }

        Use(bareContext);
    }

    private void Use(SDL_GLContextState* context)
    {
        if (SDL_GL_GetCurrentContext() != context)
            SDL_GL_MakeCurrent(sdlWindow, context);
    }

    /// <summary>
    /// Pixels of two pictures, 4 bytes a pixel, in which some colour channel differs by more than
    /// <paramref name="tolerance"/>; pictures of different sizes differ in every pixel that one lacks.
    /// </summary>
    public static int DifferingPixels(byte[] a, byte[] b, int tolerance)
    {
        var differing = Math.Abs(a.Length - b.Length) / 4;
        for (var i = 0; i + 3 < a.Length && i + 3 < b.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) > tolerance || Math.Abs(a[i + 1] - b[i + 1]) > tolerance
                || Math.Abs(a[i + 2] - b[i + 2]) > tolerance)
                differing++;
        }

        return differing;
    }

    public void Dispose()
    {
        UseOwnContext();
        if (bareContext != null)
            SDL_GL_DestroyContext(bareContext);
        Renderer?.Dispose();
        Host?.Dispose();
        Device.Dispose();
        Gl.Dispose();
        Window.Dispose();
    }
}
