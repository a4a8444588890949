namespace Corvane.Runtime.Environment.Weather;

/// <summary>How a celestial object is placed. <see cref="FromEarth"/> and <see cref="CustomPerspective"/> are the
/// perspective orbits: those objects stand in the sky of a perspective camera.</summary>
[Script("Corvane")]
public enum WeatherOrbitType
{
    /// <summary>Turned by the day-night cycle from the date, the time and the place.</summary>
    FromEarth = 0,
    OrthographicXY = 1,
    OrthographicXZ = 2,

    /// <summary>Placed by its own content; the day-night cycle leaves it alone.</summary>
    CustomOrthographic = 42,
    CustomPerspective = 43,
}
