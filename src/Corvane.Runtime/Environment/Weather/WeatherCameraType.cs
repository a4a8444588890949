namespace Corvane.Runtime.Environment.Weather;

/// <summary>What a camera that the weather draws for is used as; every camera here is <see cref="Normal"/>.</summary>
public enum WeatherCameraType
{
    Normal = 0,
    Reflection = 1,
    CubeMap = 2,
    Other = 3,
}
