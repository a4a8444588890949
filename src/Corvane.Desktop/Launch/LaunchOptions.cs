namespace Corvane.Desktop.Launch;

/// <summary>What a run of a game is asked to do, as the command line gives it.</summary>
public sealed record LaunchOptions
{
    /// <summary>The package to run.</summary>
    public required string Package { get; init; }

    /// <summary>Where the game writes; null for <see cref="DataFolders.Default"/>.</summary>
    public string? DataFolder { get; init; }

    /// <summary>A settings file laid over the package's own.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>The window's size; null for the settings' "window.width" and "window.height".</summary>
    public WindowSize? Size { get; init; }

    public bool Development { get; init; }

    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window is closed or the process is stopped.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds that every clock advances per frame; null follows real time.</summary>
    public float? FixedStep { get; init; }

    /// <summary>Print "first scripted frame N" on standard output once the first frame that ran the scripts was shown.</summary>
    public bool PrintFirstFrame { get; init; }

    /// <summary>Where to save the last frame as PNG.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>
    /// Prepare the methods that the last start prepared ahead on a worker, and keep this start's in the data folder
    /// for the next (<see cref="StartProfile"/>): for a process that runs one game, as the command line does.
    /// </summary>
    public bool KeepStartProfile { get; init; }
}
