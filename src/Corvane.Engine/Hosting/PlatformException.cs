namespace Corvane.Engine.Hosting;

/// <summary>
/// The machine cannot give what the engine needs: a display, OpenGL 3.3 or a native library. The message is one line
/// that says what was missing and what to do about it, fit to show the user as it is.
/// </summary>
public sealed class PlatformException : Exception
{
    private PlatformException(string message)
        : base(message)
    {
    }

    public static PlatformException NoDisplay(string detail) =>
        new($"no display to open a window on ({OneLine(detail)}): set DISPLAY to a running X server, " +
            "run under xvfb-run, or run with no window at all with --headless");

    /// <summary>The offscreen driver, which needs no display, could not start either.</summary>
    public static PlatformException NoHeadlessVideo(string detail) =>
        new($"headless rendering is not available ({OneLine(detail)}): run scripts/setup.sh to install EGL and Mesa");

    /// <param name="found">What the machine offers instead, such as "OpenGL 3.0 Mesa 22.3.6 on llvmpipe".</param>
    public static PlatformException NoOpenGl(string found) =>
        new($"OpenGL 3.3 core is needed, but this machine offers {OneLine(found)}: update the graphics driver, " +
            "or run scripts/setup.sh to install Mesa's software renderer");

    /// <param name="library">The library's file name, such as "libEGL.so.1".</param>
    public static PlatformException MissingLibrary(string library, string detail) =>
        new($"the native library {library} could not be loaded ({OneLine(detail)}): run scripts/setup.sh");

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            .TrimEnd('.');
}
