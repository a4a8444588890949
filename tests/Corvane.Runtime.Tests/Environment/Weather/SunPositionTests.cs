/*
 * Checks the sun calculation against known instants and places. The Sun helper fills a SunInfo
 * with an instant in universal time and with latitude, longitude and axis tilt in degrees;
 * CalculateSunPosition then writes its results into that same object, where the asserts read them.
 * Its second argument turns the result about the vertical, in degrees, while the angles in the
 * results are in radians. Without a turn +z is south and +x is west, and UnitVectorUp points to
 * the sun.
 */
using Corvane.Runtime.Environment.Weather;

namespace Corvane.Runtime.Tests.Environment.Weather;

public sealed class SunPositionTests
{
    private const double SaltFlatsLatitude = 40.7608;
    private const double SaltFlatsLongitude = -111.891;
    private const double EarthTilt = 23.439;

    [Fact]
    public void The_reference_instant_is_day_zero_and_the_mean_anomaly_its_constant()
    {
        var sun = Sun(new DateTime(2000, 1, 1, 12, 0, 0, DateTimeKind.Utc), 0, 0, EarthTilt);

        // The day count starts at this instant, so the constant term of the mean anomaly is what
        // is left, converted from degrees to radians.
        QvCalculateSunPosition.CalculateSunPosition(sun, 0f);

        Assert.Equal(0.0, sun.JulianDays);
        Assert.Equal(357.5291 * Math.PI / 180.0, sun.SolarMeanAnomaly, 1e-12);
    }

    [Fact]
    public void A_september_late_afternoon_in_the_mountains_puts_the_sun_low_in_the_south_west()
    {
        // 16.9 h local time at six hours behind universal time, turned -140 degrees about the vertical.
        var instant = new DateTime(2000, 9, 21, 0, 0, 0, DateTimeKind.Utc).AddSeconds(16.9 * 3600 + 21600);
        var sun = Sun(instant, SaltFlatsLatitude, SaltFlatsLongitude, EarthTilt);

        QvCalculateSunPosition.CalculateSunPosition(sun, -140f);

        // A down vector with y = -0.458 means the sun stands about 27 degrees high. Undoing the
        // turn gives an up vector near (0.80, 0.46, 0.39), which is west and south.
        Assert.Equal(0.862f, sun.UnitVectorDown.X, 0.002f);
        Assert.Equal(-0.458f, sun.UnitVectorDown.Y, 0.002f);
        Assert.Equal(-0.217f, sun.UnitVectorDown.Z, 0.002f);

        // Rise and set near the equinox, in universal time: about 13:15 and 01:25, a little over twelve hours apart.
        Assert.InRange(sun.SunRise, new TimeSpan(13, 5, 0), new TimeSpan(13, 25, 0));
        // Sunset falls after midnight in universal time, so the time of day it holds is smaller
        // than that of sunrise.
        Assert.InRange(sun.SunSet, new TimeSpan(1, 15, 0), new TimeSpan(1, 35, 0));
        Assert.InRange(sun.Dawn, new TimeSpan(12, 0, 0), sun.SunRise);
        Assert.InRange(sun.Dusk, sun.SunSet, new TimeSpan(3, 0, 0));
    }

    [Fact]
    public void At_local_noon_a_northern_sun_stands_due_south_along_plus_z()
    {
        // Solar noon at longitude 0 is near 12:00 universal time; the equation of time moves it by minutes only.
        var sun = Sun(new DateTime(2010, 6, 15, 12, 0, 0, DateTimeKind.Utc), 51.5, 0, EarthTilt);

        QvCalculateSunPosition.CalculateSunPosition(sun, 0f);

        Assert.True(sun.UnitVectorUp.Z > 0.4f, $"up {sun.UnitVectorUp}");
        Assert.InRange(sun.UnitVectorUp.X, -0.05f, 0.05f);
        // At noon the height is 90 degrees minus the latitude plus the June declination: 90 - 51.5
        // + 23.3 = 61.8. The cosine of that, about 0.47, is why z above must exceed 0.4.
        Assert.Equal(90 - 51.5 + 23.3, sun.Altitude * 180 / Math.PI, 0.5);
    }

    [Fact]
    public void The_turn_about_the_vertical_is_clockwise_from_above_and_the_down_vector_its_exact_negation()
    {
        // The instants lie on both sides of the day count's start, so a negative count is covered
        // too.
        var instants = new[]
        {
            new DateTime(1999, 3, 20, 6, 30, 0, DateTimeKind.Utc),
            new DateTime(2024, 12, 21, 18, 0, 0, DateTimeKind.Utc),
            new DateTime(2060, 7, 4, 23, 59, 59, DateTimeKind.Utc),
        };
        foreach (var instant in instants)
        {
            var plain = Sun(instant, -33.9, 18.4, EarthTilt);
            var turned = Sun(instant, -33.9, 18.4, EarthTilt);

            QvCalculateSunPosition.CalculateSunPosition(plain, 0f);
            QvCalculateSunPosition.CalculateSunPosition(turned, 90f);

            // A quarter turn takes forward (+z) to right (+x) and right to back.
            var expected = new Vector3(plain.UnitVectorUp.Z, plain.UnitVectorUp.Y, -plain.UnitVectorUp.X);
            Assert.True(Vector3.Distance(expected, turned.UnitVectorUp) < 1e-5f, $"{instant}: {turned.UnitVectorUp}");
            Assert.Equal(-plain.UnitVectorUp, plain.UnitVectorDown);
            Assert.Equal(-turned.UnitVectorUp, turned.UnitVectorDown);
            Assert.Equal(1f, plain.UnitVectorUp.Length(), 1e-5f);
        }
    }

    [Fact]
    public void Without_an_axis_tilt_the_declination_is_zero_all_year()
    {
        // Steps of 17 days give 22 instants across the year, and day % 24 shifts the hour along
        // with them.
        for (var day = 0; day < 365; day += 17)
        {
            var sun = Sun(new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddDays(day).AddHours(day % 24), 10, 20, 0);

            QvCalculateSunPosition.CalculateSunPosition(sun, 0f);

            Assert.Equal(0.0, sun.Declination, 1e-12);
        }
    }

    /// <summary>
    /// Rounding halves up would turn 2.5 into 3, and rounding them away from zero would turn -2.5
    /// into -3; 2.51 is no tie and goes to 3.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2.0)]
    [InlineData(3.5, 4.0)]
    [InlineData(-2.5, -2.0)]
    [InlineData(2.51, 3.0)]
    public void The_julian_cycle_rounds_halves_to_the_even_day(double cycle, double expected)
    {
        // With lw = -2 pi j0 the offset cancels exactly, so the rounding sees the cycle itself.
        var lw = -2 * Math.PI * 0.0009;
        var d = cycle + 0.0009 + lw / (2 * Math.PI);

        Assert.Equal(expected, QvCalculateSunPosition.JulianCycle(d, lw));
    }

    /// <summary>
    /// In the first row the sun does not set that day; in the other three it does not rise.
    /// </summary>
    [Theory]
    [InlineData(90.0, 6)]
    [InlineData(-90.0, 6)]
    [InlineData(80.0, 12)]
    [InlineData(-80.0, 6)]
    public void A_polar_day_or_night_keeps_the_day_times_and_still_places_the_sun(double latitude, int month)
    {
        var sun = Sun(new DateTime(2000, month, 21, 12, 0, 0, DateTimeKind.Utc), latitude, 0, EarthTilt);
        // A preset value in all four times shows whether the calculation wrote to them; with no
        // rise or set to report, it must leave them as they are.
        var marker = TimeSpan.FromMinutes(7);
        sun.Dawn = sun.SunRise = sun.SunSet = sun.Dusk = marker;

        QvCalculateSunPosition.CalculateSunPosition(sun, 0f);

        Assert.Equal([marker, marker, marker, marker], new[] { sun.Dawn, sun.SunRise, sun.SunSet, sun.Dusk });
        Assert.Equal(1f, sun.UnitVectorUp.Length(), 1e-5f);
    }

    [Fact]
    public void A_julian_date_turns_into_a_universal_date_to_the_millisecond()
    {
        // Julian days begin at noon, which is why midnight ends in .5. The second case lies 0.6 ms
        // after noon and has to round up to 1 ms, where cutting off would give 0.
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), QvCalculateSunPosition.JulianToDateTime(2440587.5));
        Assert.Equal(
            new DateTime(2000, 1, 1, 12, 0, 0, 1, DateTimeKind.Utc),
            QvCalculateSunPosition.JulianToDateTime(2451545 + 0.0006 / 86400));
        Assert.Throws<ArgumentOutOfRangeException>(() => QvCalculateSunPosition.JulianToDateTime(double.NaN));
    }

    private static SunInfo Sun(DateTime instant, double latitude, double longitude, double tilt) =>
        new() { DateTime = instant, Latitude = latitude, Longitude = longitude, AxisTilt = tilt };
}
