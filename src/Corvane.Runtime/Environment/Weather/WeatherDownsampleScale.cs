namespace Corvane.Runtime.Environment.Weather;

/// <summary>The divisor of the screen size at which a weather effect works.</summary>
public enum WeatherDownsampleScale
{
    Disabled = 0,
    FullResolution = 1,
    HalfResolution = 2,
    QuarterResolution = 4,
    EighthResolution = 8,
    SixteenthResolution = 16,
}
