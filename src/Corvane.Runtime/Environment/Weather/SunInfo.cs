namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// One sun calculation's question and answer: the instant and the place go in, the sun's direction, its angles and the
/// day's rise and set times come out. The day-night profile keeps one and fills it again for every sun, so nothing is
/// allocated per calculation.
/// </summary>
public sealed class SunInfo
{
    /// <summary>The instant to compute for, read as universal time whatever its kind.</summary>
    public DateTime DateTime;

    /// <summary>Degrees: +90 at the north pole, -90 at the south pole.</summary>
    public double Latitude;

    /// <summary>Degrees from -180 to 180, east positive.</summary>
    public double Longitude;

    /// <summary>The planet's axis tilt (obliquity), in degrees.</summary>
    public double AxisTilt;

    /// <summary>Unit vector from the observer towards the sun, after the turn about the vertical axis.</summary>
    public Vector3 UnitVectorUp;

    /// <summary>The way the sunlight travels: exactly <see cref="UnitVectorUp"/> negated.</summary>
    public Vector3 UnitVectorDown;

    /// <summary>Time of day (universal time) at which the sun rises through -10 degrees.</summary>
    public TimeSpan Dawn;

    /// <summary>Time of day (universal time) at which the sun rises through -0.8 degrees.</summary>
    public TimeSpan SunRise;

    /// <summary>Time of day (universal time) at which the sun sets through -0.8 degrees.</summary>
    public TimeSpan SunSet;

    /// <summary>Time of day (universal time) at which the sun sets through -10 degrees.</summary>
    public TimeSpan Dusk;

    /// <summary>Days since 2000-01-01 12:00 universal time.</summary>
    public double JulianDays;

    /// <summary>Radians.</summary>
    public double Declination;

    /// <summary>Radians.</summary>
    public double RightAscension;

    /// <summary>Radians, measured from south towards west.</summary>
    public double Azimuth;

    /// <summary>Radians above the horizon.</summary>
    public double Altitude;

    /// <summary>Radians.</summary>
    public double SolarMeanAnomaly;

    /// <summary>Radians.</summary>
    public double EclipticLongitude;

    /// <summary>The hour angle: local sidereal time minus the right ascension, in radians.</summary>
    public double SiderealTime;
}
