/*
 * Runs a day-night cycle through whole engine frames and calls its profile directly, to pin how
 * time, date and sun direction follow from each other. The frame tests build a WeatherRig, change
 * its Cycle or Profile and step the engine, then read the sun's Forward, in which a negative Y
 * means the light points down and the sun is up. The profile tests need no rig: they set the
 * fields and call UpdateTimeOfDay themselves. LogCapture is opened before the rig where warnings
 * are counted, so that those of the first frames are included.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Diagnostics;
using Corvane.Runtime.Environment.Weather;

namespace Corvane.Runtime.Tests.Environment.Weather;

public sealed class DayNightCycleTests : IDisposable
{
    /// <summary>
    /// The unit direction in which the sunlight travels at hour 16.9 with the rig's settings. Its Y
    /// of -0.458 puts the sun about 27 degrees above the horizon, since asin(0.458) is 27.3
    /// degrees.
    /// </summary>
    private static readonly Vector3 lateAfternoon = new(0.862f, -0.458f, -0.217f);

    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void The_sample_hour_turns_the_sun_over_the_maps_light_and_it_stays_there_frame_after_frame()
    {
        var rig = new WeatherRig();

        // The start's update turns the sun to the profile's own time; the hour takes over once the interval passes.
        engine.Frames(2);
        var first = rig.Sun.Transform.Forward;
        engine.Frames(300);

        Assert.True(Vector3.Distance(lateAfternoon, first) < 0.01f, $"{first}");
        Assert.True(Vector3.Distance(first, rig.Sun.Transform.Forward) < 0.002f, $"{rig.Sun.Transform.Forward}");
        // Hour 16.9 is 60840 seconds. That the time is still within two seconds of it after 302
        // frames shows that the updates put the hour back instead of letting the clock run on.
        Assert.Equal(16.9f * 3600f, rig.Profile.TimeOfDay, 2f);

        rig.Cycle.Hour = 12f;
        engine.Frames(2);
        Assert.True(rig.Sun.Transform.Forward.Y < -0.7f, "the midday sun stands high");
    }

    [Fact]
    public void Without_auto_neither_the_time_nor_the_suns_move()
    {
        var rig = new WeatherRig();
        rig.Cycle.Auto = false;
        var before = rig.Sun.Transform.Rotation;

        engine.Frames(20);

        Assert.Equal(43200f, rig.Profile.TimeOfDay);
        Assert.Equal(before, rig.Sun.Transform.Rotation);
    }

    [Fact]
    public void The_first_update_after_loading_advances_the_time_by_the_speed_times_the_ten_seconds_gathered()
    {
        var rig = new WeatherRig();
        rig.Cycle.Auto = false;
        engine.Frame();

        rig.Profile.UpdateFromProfile(true);
        // The single frame adds its own step to the ten seconds a loaded profile starts with, and
        // the rig's speed of 10 multiplies the sum. Auto is off, so the frame itself has not used
        // up any of it.
        Assert.Equal(43200f + 10f * (10f + TestEngine.DefaultStep), rig.Profile.TimeOfDay, 0.05f);

        // Once updated, the next update waits for more than the interval to gather.
        rig.Profile.UpdateFromProfile(true);
        Assert.Equal(43200f + 10f * (10f + TestEngine.DefaultStep), rig.Profile.TimeOfDay, 0.05f);
    }

    /// <summary>
    /// In the first row 86390 + 2 x 10 is 86410, which is 10 seconds past midnight and carries the
    /// date over the year's end. Minus 5 wraps back to 86395 and lands on 29 February, 2000 being a
    /// leap year, unless the date is not to be adjusted. Exactly 86400 already belongs to the next
    /// day, as its second 0.
    /// </summary>
    [Theory]
    [InlineData(1999, 12, 31, 86390f, 2f, true, 2000, 1, 1, 10f)]
    [InlineData(2000, 3, 1, -5f, 0f, true, 2000, 2, 29, 86395f)]
    [InlineData(2000, 3, 1, -5f, 0f, false, 2000, 3, 1, 86395f)]
    [InlineData(2000, 6, 10, 86400f, 0f, true, 2000, 6, 11, 0f)]
    [InlineData(2000, 6, 10, 1000f, 1f, true, 2000, 6, 10, 1010f)]
    public void The_time_of_day_wraps_at_midnight_and_turns_the_date(
        int year, int month, int day, float time, float speed, bool adjust,
        int newYear, int newMonth, int newDay, float newTime)
    {
        // A fresh profile has ten seconds gathered.
        var profile = DataAsset.Create<QvDayNightCycleProfile>();
        (profile.Year, profile.Month, profile.Day, profile.TimeOfDay) = (year, month, day, time);
        profile.Speed = speed;
        profile.AdjustDateWhenDayEnds = adjust;

        profile.UpdateTimeOfDay(true);

        Assert.Equal((newYear, newMonth, newDay), (profile.Year, profile.Month, profile.Day));
        Assert.Equal(newTime, profile.TimeOfDay, 0.01f);
        Assert.Equal(TimeSpan.FromSeconds(newTime).TotalSeconds, profile.TimeOfDayTimespan.TotalSeconds, 0.01);
    }

    /// <summary>
    /// Fifteen degrees make one hour, and the fraction is dropped towards zero: -111.891 / 15 is
    /// -7.46, which gives -7 hours or -25200 seconds. The row at -7.5 degrees, half an hour, rules
    /// out both flooring and rounding away from zero.
    /// </summary>
    [Theory]
    [InlineData(7.4, 0)]
    [InlineData(-7.5, 0)]
    [InlineData(15.0, 3600)]
    [InlineData(-30.0, -7200)]
    [InlineData(-111.891, -25200)]
    public void An_offset_to_be_reckoned_is_the_longitudes_whole_hours(double longitude, int offset)
    {
        var profile = DataAsset.Create<QvDayNightCycleProfile>();
        profile.Longitude = longitude;
        profile.TimeZoneOffsetSeconds = QvDayNightCycleProfile.OffsetFromLongitude;

        profile.UpdateTimeOfDay(false);

        Assert.Equal(offset, profile.TimeZoneOffsetSeconds);
    }

    [Fact]
    public void A_destroyed_sun_is_passed_over_and_the_suns_after_it_still_turn()
    {
        using var log = new LogCapture();
        var rig = new WeatherRig();
        var second = rig.AddSun("Moon", 0f);
        engine.Frame();
        var before = second.Transform.Forward;

        EngineObject.DestroyImmediate(rig.Sun.SceneObject);
        rig.Cycle.Hour = 9f;
        engine.Frames(3);

        // The destroyed sun keeps its entry in the list, so a loop over Suns has to cope with a
        // dead one standing before a live one.
        Assert.Equal(2, rig.Lights.Suns.Count);
        Assert.True(Vector3.Distance(before, second.Transform.Forward) > 0.1f, "the second sun froze");
        Assert.Contains(log.OfKind(LogKind.Warning), e => e.Text == "UpdateSuns erro");
    }

    [Fact]
    public void A_custom_orbit_is_never_turned_and_says_so_at_each_update()
    {
        using var log = new LogCapture();
        var rig = new WeatherRig();
        // With no interval to wait for, each frame makes one update, so the three frames further
        // down must add exactly three warnings to those already counted.
        rig.Profile.UpdateInterval = 0f;
        var custom = rig.AddSun("Moon", 0f, WeatherOrbitType.CustomPerspective);
        custom.Transform.Rotation = Quaternion.FromEuler(10f, 20f, 0f);
        engine.Frame();
        var said = log.OfKind(LogKind.Warning).Count(e => e.Text == "位置没有更新");

        engine.Frames(3);

        Assert.Equal(Quaternion.FromEuler(10f, 20f, 0f), custom.Transform.Rotation);
        Assert.Equal(said + 3, log.OfKind(LogKind.Warning).Count(e => e.Text == "位置没有更新"));
    }

    [Theory]
    [InlineData(13, 1)]
    [InlineData(2, 30)]
    [InlineData(0, 5)]
    public void A_date_the_calendar_lacks_warns_once_and_leaves_the_sun_alone(int month, int day)
    {
        using var log = new LogCapture();
        var rig = new WeatherRig();
        (rig.Profile.Month, rig.Profile.Day) = (month, day);
        // Taken before the first frame, so the comparison also covers the update made at the
        // start.
        var before = rig.Sun.Transform.Rotation;

        engine.Frames(10);

        Assert.Equal(before, rig.Sun.Transform.Rotation);
        Assert.Single(log.OfKind(LogKind.Warning), e => e.Text.Contains("not in the calendar", StringComparison.Ordinal));
    }

    [Fact]
    public void An_hour_outside_the_day_warns_once_and_each_update_wraps_it_into_the_next_day()
    {
        using var log = new LogCapture();
        var rig = new WeatherRig();
        rig.Profile.UpdateInterval = 0f;
        // 40.9 hours are 147240 seconds; less one day of 86400 that leaves 60840, which is 16.9
        // hours. The cycle hands over the same hour at each update, so the date moves on every
        // time while the time of day comes out the same.
        rig.Cycle.Hour = 40.9f;

        engine.Frames(5);

        Assert.Single(log.OfKind(LogKind.Warning), e => e.Text.Contains("outside 0 to 24", StringComparison.Ordinal));
        Assert.Equal(16.9f * 3600f, rig.Profile.TimeOfDay, 2f);
        Assert.True(rig.Profile.Day > 22, $"day {rig.Profile.Day}");
        Assert.True(float.IsFinite(rig.Sun.Transform.Forward.Y));
    }

    [Fact]
    public void A_polar_day_goes_round_the_sky_without_setting()
    {
        // At latitude 80 on 21 June the sun's lowest point is about 80 + 23.4 - 90 = 13.4 degrees
        // above the horizon. Forward.Y then stays near -0.23 or below, well clear of the limit of
        // -0.05.
        var rig = new WeatherRig();
        (rig.Profile.Latitude, rig.Profile.Month, rig.Profile.Day) = (80.0, 6, 21);

        for (var hour = 0; hour < 24; hour += 3)
        {
            rig.Cycle.Hour = hour;
            engine.Frames(2);
            Assert.True(rig.Sun.Transform.Forward.Y < -0.05f, $"the sun set at {hour} h");
        }
    }
}
