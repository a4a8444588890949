namespace Corvane.Engine.Hosting;

/// <summary>How an engine is set up.</summary>
public sealed record EngineOptions
{
    /// <summary>The window to draw into; none runs with no graphics at all, as unit tests do.</summary>
    public IPlatformWindow? Window { get; init; }

    /// <summary>When set, every clock advances by exactly this many seconds per frame, and frames never wait.</summary>
    public float? FixedFrameStep { get; init; }

    /// <summary>The folder that the runtime writes to: preferences, caches, logs.</summary>
    public string DataFolder { get; init; } = "";

    /// <summary>The package's folder: packaged content, read only.</summary>
    public string PackageFolder { get; init; } = "";

    public Settings Settings { get; init; } = Settings.Empty;

    /// <summary>A development build: developer tools are available and more is logged.</summary>
    public bool Development { get; init; }

    /// <summary>
    /// Hands an address to the system, which opens it with the program that the user chose for it: a browser for a web
    /// page, a viewer for a file: address. False when the system could not. None where nothing opens addresses, as in
    /// tests.
    /// </summary>
    public Func<string, bool>? OpenUrl { get; init; }
}
