namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// Where the sun stands for an instant, a place and an axis tilt, and when it rises and sets that day: the usual
/// low-precision solar approximations, good from 1 March 1900 to 28 February 2100. Angles are in radians unless a name
/// says degrees; all arithmetic is in doubles.
/// </summary>
public static class QvCalculateSunPosition
{
    private const double DegreesToRadians = Math.PI / 180.0;
    private const double DayMs = 86_400_000.0;
    private const double J0 = 0.0009;
    private const double J1970 = 2_440_587.5;
    private const double J2000 = 2_451_545.0;
    private const double JDiff = J1970 - J2000;

    /// <summary>Altitude at which the sun's upper edge meets the horizon, refraction included: -0.8 degrees.</summary>
    private const double RiseAltitude = -0.8 * DegreesToRadians;

    /// <summary>Altitude of dawn and dusk: -10 degrees.</summary>
    private const double TwilightAltitude = -10.0 * DegreesToRadians;

    /// <summary>Perihelion of the planet's orbit: 102.9372 degrees.</summary>
    private const double Perihelion = 1.796593062783907;

    private static readonly DateTime epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Fills every computed field of <paramref name="sun"/> from its instant and place.</summary>
    /// <param name="rotateYDegrees">Turn of the computed direction about the world's up axis, in degrees.</param>
    public static void CalculateSunPosition(SunInfo sun, float rotateYDegrees)
    {
        var d = (sun.DateTime.Ticks - epoch.Ticks) / (double)TimeSpan.TicksPerMillisecond / DayMs + JDiff;
        var m = SolarMeanAnomaly(d);
        var l = EclipticLongitude(m);
        var e = DegreesToRadians * sun.AxisTilt;
        var dec = Declination(e, l, 0);
        var ra = RightAscension(e, l, 0);
        var lw = -DegreesToRadians * sun.Longitude;
        var phi = DegreesToRadians * sun.Latitude;
        var h = SiderealTime(d, lw) - ra;
        var azimuth = Azimuth(h, phi, dec);
        var altitude = Altitude(h, phi, dec);

        ConvertAzimuthAtltitudeToUnitVector(azimuth, altitude, ref sun.UnitVectorUp);
        sun.UnitVectorUp = Quaternion.AngleAxis(rotateYDegrees, Vector3.Up).Rotate(sun.UnitVectorUp);
        sun.UnitVectorDown = -sun.UnitVectorUp;

        sun.JulianDays = d;
        sun.Declination = dec;
        sun.RightAscension = ra;
        sun.Azimuth = azimuth;
        sun.Altitude = altitude;
        sun.SolarMeanAnomaly = m;
        sun.EclipticLongitude = l;
        sun.SiderealTime = h;

        StoreDayTimes(sun, d, lw, phi, dec, m, l);
    }

    public static double SolarMeanAnomaly(double d) => DegreesToRadians * (357.5291 + 0.98560028 * d);

    public static double EclipticLongitude(double m)
    {
        var center = DegreesToRadians * (1.9148 * Math.Sin(m) + 0.02 * Math.Sin(2 * m) + 0.0003 * Math.Sin(3 * m));
        return m + center + Perihelion + Math.PI;
    }

    public static double Declination(double e, double l, double b) =>
        Math.Asin(Math.Sin(b) * Math.Cos(e) + Math.Cos(b) * Math.Sin(e) * Math.Sin(l));

    public static double RightAscension(double e, double l, double b) =>
        Math.Atan2(Math.Sin(l) * Math.Cos(e) - Math.Tan(b) * Math.Sin(e), Math.Cos(l));

    public static double SiderealTime(double d, double lw) => DegreesToRadians * (280.16 + 360.9856235 * d) - lw;

    /// <summary>Radians from south towards west.</summary>
    public static double Azimuth(double h, double phi, double dec) =>
        Math.Atan2(Math.Sin(h), Math.Cos(h) * Math.Sin(phi) - Math.Tan(dec) * Math.Cos(phi));

    public static double Altitude(double h, double phi, double dec) =>
        Math.Asin(Math.Sin(phi) * Math.Sin(dec) + Math.Cos(phi) * Math.Cos(dec) * Math.Cos(h));

    /// <summary>The unit vector towards the given azimuth and altitude: +z is south, +x west.</summary>
    public static void ConvertAzimuthAtltitudeToUnitVector(double azimuth, double altitude, ref Vector3 vector)
    {
        vector.X = (float)(Math.Sin(azimuth) * Math.Cos(altitude));
        vector.Y = (float)Math.Sin(altitude);
        vector.Z = (float)(Math.Cos(azimuth) * Math.Cos(altitude));
    }

    /// <summary>The day number of the solar noon nearest to <paramref name="d"/>; halves go to the even one.</summary>
    public static double JulianCycle(double d, double lw) =>
        Math.Round(d - J0 - lw / (2 * Math.PI), MidpointRounding.ToEven);

    public static double ApproxTransit(double ht, double lw, double n) => (ht + lw) / (2 * Math.PI) + J0 + n;

    public static double SolarTransit(double ds, double m, double l) =>
        J2000 + ds + 0.0053 * Math.Sin(m) - 0.0069 * Math.Sin(2 * l);

    /// <summary>NaN on a day when the sun never reaches <paramref name="h"/> (polar day or night).</summary>
    public static double HourAngle(double h, double phi, double dec) =>
        Math.Acos((Math.Sin(h) - Math.Sin(phi) * Math.Sin(dec)) / (Math.Cos(phi) * Math.Cos(dec)));

    /// <summary>The Julian date after the day's noon at which the sun passes altitude <paramref name="h"/>.</summary>
    public static double JulianDateForSunAltitude(
        double h, double lw, double phi, double dec, double n, double m, double l) =>
        SolarTransit(ApproxTransit(HourAngle(h, phi, dec), lw, n), m, l);

    /// <summary>The universal-time date of a Julian date, to the nearest millisecond.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The date is not a number or lies outside the calendar.</exception>
    public static DateTime JulianToDateTime(double julianDate) =>
        TryJulianToDateTime(julianDate, out var date)
            ? date
            : throw new ArgumentOutOfRangeException(nameof(julianDate), julianDate, "no calendar date");

    /// <summary>
    /// The four day times, each the time of day of a Julian date. On a polar day or night the hour angle has no value,
    /// and that time and the ones after it keep what they held.
    /// </summary>
    private static void StoreDayTimes(SunInfo sun, double d, double lw, double phi, double dec, double m, double l)
    {
        var n = JulianCycle(d, lw);
        var noon = SolarTransit(J0 + lw / (2 * Math.PI) + n, m, l);
        var set = JulianDateForSunAltitude(RiseAltitude, lw, phi, dec, n, m, l);
        var dusk = JulianDateForSunAltitude(TwilightAltitude, lw, phi, dec, n, m, l);

        if (!TryJulianToDateTime(noon - (dusk - noon), out var date))
            return;
        sun.Dawn = date.TimeOfDay;
        if (!TryJulianToDateTime(dusk, out date))
            return;
        sun.Dusk = date.TimeOfDay;
        if (!TryJulianToDateTime(noon - (set - noon), out date))
            return;
        sun.SunRise = date.TimeOfDay;
        if (!TryJulianToDateTime(set, out date))
            return;
        sun.SunSet = date.TimeOfDay;
    }

    private static bool TryJulianToDateTime(double julianDate, out DateTime date)
    {
        var milliseconds = Math.Round((julianDate - J1970) * DayMs, MidpointRounding.AwayFromZero);
        var earliest = (DateTime.MinValue.Ticks - epoch.Ticks) / (double)TimeSpan.TicksPerMillisecond;
        var latest = (DateTime.MaxValue.Ticks - epoch.Ticks) / (double)TimeSpan.TicksPerMillisecond;
        if (!(milliseconds >= earliest && milliseconds <= latest))
        {
            date = default;
            return false;
        }
        date = epoch.AddTicks((long)milliseconds * TimeSpan.TicksPerMillisecond);
        return true;
    }
}
