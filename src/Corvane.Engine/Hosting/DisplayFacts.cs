namespace Corvane.Engine.Hosting;

/// <summary>What a display says of itself: its current mode and its density.</summary>
/// <param name="Width">The mode's width, in pixels.</param>
/// <param name="Height">The mode's height, in pixels.</param>
/// <param name="RefreshRate">Frames a second that the display shows, rounded to whole hertz.</param>
/// <param name="Dpi">Dots per inch.</param>
public readonly record struct DisplayFacts(int Width, int Height, int RefreshRate, float Dpi)
{
    /// <summary>The density of a desktop display at its ordinary scale.</summary>
    public const float StandardDpi = 96f;

    /// <summary>The refresh rate of a surface with no display behind it.</summary>
    public const int HeadlessRefreshRate = 60;

    /// <summary>A surface of <paramref name="width"/> by <paramref name="height"/> with no display behind it.</summary>
    public static DisplayFacts Headless(int width, int height) => new(width, height, HeadlessRefreshRate, StandardDpi);
}
