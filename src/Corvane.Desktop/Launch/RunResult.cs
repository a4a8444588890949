namespace Corvane.Desktop.Launch;

/// <summary>How a run ended.</summary>
/// <param name="Frames">The frames that were run.</param>
/// <param name="ScreenshotSaved">Whether the last frame was saved, where a screenshot was asked for.</param>
public readonly record struct RunResult(int Frames, bool ScreenshotSaved);
