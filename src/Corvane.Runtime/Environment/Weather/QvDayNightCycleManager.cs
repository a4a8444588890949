using Corvane.Engine.Assets;

namespace Corvane.Runtime.Environment.Weather;

/// <summary>
/// Drives the scene's day-night profile each frame. With <see cref="Auto"/> the time of day follows
/// <see cref="Hour"/>, a scene setting, and the suns are turned to match; off, the time and the suns stay.
/// </summary>
public sealed class QvDayNightCycleManager : Component
{
    private const float SecondsPerHour = 60f * 60f;

    private static QvDayNightCycleManager? instance;

    [Stored("DayNightProfile")] private QvDayNightCycleProfile? dayNightProfile;
    [Stored("Auto")] private bool auto = true;

    /// <summary>The time of day in hours, 0 to 24, while <see cref="Auto"/> is on.</summary>
    [Stored("hour")] private float hour = 12f;

    private bool warnedProfile;
    private bool warnedHour;

    /// <summary>The scene's cycle; its absence is logged at each lookup while playing.</summary>
    public static QvDayNightCycleManager? Instance => QvWeather.FindOrCreateInstance(ref instance, required: true);

    public QvDayNightCycleProfile? DayNightProfile { get => dayNightProfile; set => dayNightProfile = value; }

    public bool Auto { get => auto; set => auto = value; }

    public float Hour { get => hour; set => hour = value; }

    /// <summary>The profile's time of day in seconds; 0 without a profile.</summary>
    public float TimeOfDay
    {
        get => dayNightProfile?.TimeOfDay ?? 0f;
        set
        {
            if (dayNightProfile is not null)
                dayNightProfile.TimeOfDay = value;
        }
    }

    protected override void OnStart()
    {
        if (auto && Profile() is { } profile)
            profile.UpdateFromProfile(true);
    }

    protected override void OnUpdate()
    {
        if (!auto || Profile() is not { } profile)
            return;
        if (hour is < 0f or > 24f && !warnedHour)
        {
            warnedHour = true;
            Log.Warning($"The day-night cycle's hour {hour.ToString(System.Globalization.CultureInfo.InvariantCulture)} "
                        + "is outside 0 to 24", this);
        }
        profile.TimeOfDay = hour * SecondsPerHour;
        profile.UpdateFromProfile(true);
    }

    private QvDayNightCycleProfile? Profile()
    {
        if (dayNightProfile is { IsMissing: false } profile)
            return profile;
        if (!warnedProfile)
        {
            warnedProfile = true;
            Log.Warning("The day-night cycle has no DayNightProfile; the suns are not moved", this);
        }
        return null;
    }
}
