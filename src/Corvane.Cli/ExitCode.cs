namespace Corvane.Cli;

/// <summary>How <c>corvane</c> ends, for scripts that call it.</summary>
internal static class ExitCode
{
    public const int Done = 0;

    /// <summary>Errors were logged and --strict was given, an output that was asked for was not made, or the sources
    /// to pack have faults.</summary>
    public const int Errors = 1;

    /// <summary>The command line itself is wrong.</summary>
    public const int Usage = 2;

    /// <summary>The package, a settings file or the data folder cannot be used.</summary>
    public const int Package = 3;

    /// <summary>The machine lacks a display, OpenGL 3.3 or a native library.</summary>
    public const int Platform = 4;

    /// <summary>Corvane itself failed: a fault of ours, reported with its stack.</summary>
    public const int Crash = 70;
}
