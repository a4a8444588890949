using System.Globalization;
using Corvane.Engine.Assets;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// A simulated local date and time of day, how fast they run and where on the planet they are, and the work of
/// pointing the scene's suns accordingly: the time advances, wraps at midnight and turns the date, and each sun of
/// the light manager is turned towards where the sun stands.
/// </summary>
/// <remarks>
/// What is not stored (the gathered time, the sun record, the last date) starts fresh each time the asset is loaded.
/// A date the calendar lacks, or an instant outside it, skips the step with one warning and no exception.
/// </remarks>
public sealed class QvDayNightCycleProfile : DataAsset
{
    public const float SecondsPerDay = 86400f;

    /// <summary>A <see cref="TimeZoneOffsetSeconds"/> that asks for the offset to be reckoned from the longitude.</summary>
    public const int OffsetFromLongitude = -1111;

    private const string NoDate = "The day-night cycle's date is not in the calendar; the sun is not moved";

    /// <summary>Seconds of simulated time per second of real time.</summary>
    [Stored("Speed")] private float speed = 10f;

    /// <summary>The same, while <see cref="NightMultiplier"/> is 1.</summary>
    [Stored("NightSpeed")] private float nightSpeed = 10f;

    /// <summary>Real seconds to gather before the next update.</summary>
    [Stored("UpdateInterval")] private float updateInterval = 0.03f;

    /// <summary>The current time of day in seconds (local time).</summary>
    [Stored("TimeOfDay")] private float timeOfDay = 43200f;

    [Stored("Year")] private int year = 2000;
    [Stored("Month")] private int month = 9;
    [Stored("Day")] private int day = 21;

    [Stored("AdjustDateWhenDayEnds")] private bool adjustDateWhenDayEnds = true;

    /// <summary>Local time less universal time, in seconds; <see cref="OffsetFromLongitude"/> reckons it.</summary>
    [Stored("TimeZoneOffsetSeconds")] private int timeZoneOffsetSeconds = -21600;

    /// <summary>Degrees, +90 at the north pole.</summary>
    [Stored("Latitude")] private double latitude = 40.7608;

    /// <summary>Degrees, east positive.</summary>
    [Stored("Longitude")] private double longitude = -111.891;

    [Stored("AxisTilt")] private float axisTilt = 23.439f;

    /// <summary>Real seconds gathered since the last update; starts high so that the first frame updates.</summary>
    private float accumulatedTime = 10f;

    private DateTime prevDt;
    private bool warnedDate;

    /// <summary>The record every sun calculation of this profile fills.</summary>
    public SunInfo SunData { get; } = new();

    public float Speed { get => speed; set => speed = value; }

    public float NightSpeed { get => nightSpeed; set => nightSpeed = value; }

    public float UpdateInterval { get => updateInterval; set => updateInterval = value; }

    public float TimeOfDay { get => timeOfDay; set => timeOfDay = value; }

    public int Year { get => year; set => year = value; }

    public int Month { get => month; set => month = value; }

    public int Day { get => day; set => day = value; }

    public bool AdjustDateWhenDayEnds { get => adjustDateWhenDayEnds; set => adjustDateWhenDayEnds = value; }

    public int TimeZoneOffsetSeconds { get => timeZoneOffsetSeconds; set => timeZoneOffsetSeconds = value; }

    public double Latitude { get => latitude; set => latitude = value; }

    public double Longitude { get => longitude; set => longitude = value; }

    public float AxisTilt { get => axisTilt; set => axisTilt = value; }

    /// <summary>1 selects <see cref="NightSpeed"/>; nothing here writes it.</summary>
    public float NightMultiplier { get; set; }

    /// <summary>The time of day as a span, written after each time update.</summary>
    public TimeSpan TimeOfDayTimespan { get; set; }

    /// <summary>The local date-time taken at the start of the last time update.</summary>
    public DateTime PreviousDateTime => prevDt;

    public TimeSpan TimeOfDayTimeSpan
    {
        get => TimeSpan.FromSeconds(timeOfDay);
        set => timeOfDay = (float)value.TotalSeconds;
    }

    /// <summary>
    /// The local date and time of day. Set, the date-time is taken as local time: its date and its time of day.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The stored date is not in the calendar.</exception>
    public DateTime DateTime
    {
        get => TryLocalDateTime(out var local)
            ? local
            : throw new ArgumentOutOfRangeException(nameof(DateTime), NoDate);
        set
        {
            var local = value.Kind == DateTimeKind.Utc ? value.AddSeconds(timeZoneOffsetSeconds) : value;
            year = local.Year;
            month = local.Month;
            day = local.Day;
            timeOfDay = (float)local.TimeOfDay.TotalSeconds;
        }
    }

    /// <summary>One step of the cycle: once more real time than the interval has gathered, the time and the suns.</summary>
    public void UpdateFromProfile(bool updateTimeOfDay)
    {
        if (QvWeather.Instance is null)
            return;
        if (QvLightManager.Instance is not { SunPerspective: not null } manager)
        {
            Log.Warning("UpdateFromProfile fail");
            return;
        }

        accumulatedTime += Time.Delta;
        if (accumulatedTime <= updateInterval)
            return;
        UpdateTimeOfDay(updateTimeOfDay);
        UpdateSuns(QvWeather.ResolveCameraMode(), manager.Suns);
        accumulatedTime = 0f;
    }

    /// <summary>Advances the time of day by the gathered time, wrapping at midnight at most once.</summary>
    public void UpdateTimeOfDay(bool updateTimeOfDay)
    {
        if (timeZoneOffsetSeconds == OffsetFromLongitude)
            UpdateTimeZone();
        if (TryLocalDateTime(out var local))
            prevDt = local;
        if (!updateTimeOfDay || !Application.IsPlaying)
            return;

        var rate = NightMultiplier == 1f ? nightSpeed : speed;
        if (rate != 0f)
            timeOfDay += rate * accumulatedTime;

        if (timeOfDay < 0f)
        {
            timeOfDay += SecondsPerDay;
            if (adjustDateWhenDayEnds)
                TurnDate(-1);
        }
        else if (timeOfDay >= SecondsPerDay)
        {
            timeOfDay -= SecondsPerDay;
            if (adjustDateWhenDayEnds)
                TurnDate(1);
        }
        TimeOfDayTimespan = TimeSpan.FromSeconds(timeOfDay);
    }

    /// <summary>Turns every listed object towards the sun of this date, time and place; a gone entry is passed over.</summary>
    /// <param name="mode">Not consulted.</param>
    public void UpdateSuns(CameraMode mode, IReadOnlyList<QvCelestialObject> suns)
    {
        for (var i = 0; i < suns.Count; i++)
        {
            var sun = suns[i];
            if (sun is not { IsMissing: false })
            {
                // The list never shrinks, so ending the walk here would freeze every later sun for good.
                Log.Warning("UpdateSuns erro");
                continue;
            }
            if (!TryUniversalDateTime(out var instant))
                return;
            SunData.DateTime = instant;
            SunData.Latitude = latitude;
            SunData.Longitude = longitude;
            SunData.AxisTilt = axisTilt;
            if (sun.OrbitType == WeatherOrbitType.FromEarth)
                QvCalculateSunPosition.CalculateSunPosition(SunData, sun.RotateYDegrees);
            SetCelestialObjectPosition(sun, SunData.UnitVectorDown);
        }
    }

    /// <summary>Points a non-custom object along <paramref name="direction"/>; a zero direction changes nothing.</summary>
    public void SetCelestialObjectPosition(QvCelestialObject sun, Vector3 direction)
    {
        if (sun.OrbitType is WeatherOrbitType.CustomOrthographic or WeatherOrbitType.CustomPerspective)
        {
            Log.Warning("位置没有更新");
            return;
        }
        if (direction.LengthSquared() < 1e-10f)
            return;
        sun.Transform.Rotation = Quaternion.LookRotation(direction);
    }

    /// <summary>Whole hours of the longitude, towards zero: 15 degrees an hour.</summary>
    public void UpdateTimeZone()
    {
        if (timeZoneOffsetSeconds == OffsetFromLongitude)
            timeZoneOffsetSeconds = (int)(longitude * 24.0 / 360.0) * 3600;
    }

    protected override void OnEnable()
    {
        accumulatedTime = 10f;
        warnedDate = false;
    }

    private bool TryLocalDateTime(out DateTime local)
    {
        local = default;
        if (!TryDate(out var date))
            return false;
        var milliseconds = Math.Truncate(timeOfDay * 1000.0);
        var ticks = date.Ticks + milliseconds * TimeSpan.TicksPerMillisecond;
        if (!(ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks))
            return Unreckonable();
        local = new DateTime((long)ticks, DateTimeKind.Local);
        return true;
    }

    /// <summary>Midnight of the stored date, universal time, plus the time of day less the zone's offset.</summary>
    private bool TryUniversalDateTime(out DateTime instant)
    {
        instant = default;
        if (!TryDate(out var date))
            return false;
        var seconds = (double)timeOfDay - timeZoneOffsetSeconds;
        var ticks = date.Ticks + seconds * TimeSpan.TicksPerSecond;
        if (!(ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks))
            return Unreckonable();
        instant = new DateTime((long)ticks, DateTimeKind.Utc);
        return true;
    }

    private bool TryDate(out DateTime date)
    {
        date = default;
        if (year is < 1 or > 9999 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
            return Unreckonable();
        date = new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc);
        return true;
    }

    private void TurnDate(int days)
    {
        if (!TryDate(out var date)
            || (days < 0 && date == DateTime.MinValue.Date)
            || (days > 0 && date == DateTime.MaxValue.Date))
            return;
        var turned = date.AddDays(days).AddSeconds(timeOfDay).Date;
        year = turned.Year;
        month = turned.Month;
        day = turned.Day;
    }

    private bool Unreckonable()
    {
        if (!warnedDate)
        {
            warnedDate = true;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: {1}-{2}-{3}, {4} s.",
                NoDate, year, month, day, timeOfDay));
        }
        return false;
    }
}
