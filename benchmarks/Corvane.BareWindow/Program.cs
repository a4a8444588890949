/*
 * Turns the arguments into a mode and a size at top level and hands them to BareWindow.Run, whose
 * result becomes the exit code: 0 once a frame has been presented, 4 when SDL gives no video,
 * window or context.
 */
using System.Globalization;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

// Opens the window that the game opens, with the same OpenGL 3.3 core context, clears it once, shows it, prints
// "cleared" on standard output and quits: the floor of any start. Usage: bare-window [--headless] [WIDTHxHEIGHT]
var headless = args.Contains("--headless");
// The first argument with an 'x' in it is the size: "800x600" splits into "800" and "600", while
// "--headless" has no 'x' and is passed over.
var size = args.FirstOrDefault(a => a.Contains('x', StringComparison.Ordinal))?.Split('x') ?? ["1280", "720"];
var width = int.Parse(size[0], CultureInfo.InvariantCulture);
var height = int.Parse(size[1], CultureInfo.InvariantCulture);
return BareWindow.Run(headless, width, height);

internal static unsafe class BareWindow
{
    public static int Run(bool headless, int width, int height)
    {
        // The hint has to come before SDL_Init, which picks the video driver.
        if (headless)
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "offscreen");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
            return Fail("no video");

        // SDL reads these attributes when it creates the window and its context, so they must all
        // be set before then.
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_FLAGS,
            (int)SDL_GLContextFlag.SDL_GL_CONTEXT_FORWARD_COMPATIBLE_FLAG);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE
                                                     | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        var window = SDL_CreateWindow("Bare window", width, height, flags);
        if (window == null)
            return Fail("no window");
        var context = SDL_GL_CreateContext(window);
        if (context == null)
            return Fail("no OpenGL context");
        SDL_GL_MakeCurrent(window, context);
        // Interval 0 keeps the swap from waiting for the display's refresh; it applies to the
        // current context, hence after SDL_GL_MakeCurrent.
        SDL_GL_SetSwapInterval(0);

        // Entry points are looked up with the context current, and the wrapper is disposed before
        // that context is destroyed.
        using (var gl = GL.GetApi(name => SDL_GL_GetProcAddress(name)))
        {
            gl.Viewport(0, 0, (uint)width, (uint)height);
            gl.ClearColor(0.16f, 0.42f, 0.62f, 1f);
            gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit);
            SDL_GL_SwapWindow(window);
        }

        // Written after the swap and before the teardown, so the time to this line leaves the
        // teardown out.
        Console.Out.WriteLine("cleared");
        Console.Out.Flush();
        SDL_GL_DestroyContext(context);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }

    /// <summary>
    /// Call it straight after the failing SDL call, since a later one may replace the text of
    /// SDL_GetError.
    /// </summary>
    private static int Fail(string what)
    {
        Console.Error.WriteLine($"bare-window: {what}: {SDL_GetError()}");
        return 4;
    }
}
