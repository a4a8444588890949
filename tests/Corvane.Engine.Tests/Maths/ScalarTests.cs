/*
 * Pins down the scalar maths helpers at the inputs where a plain formula goes wrong: halves, zero,
 * NaN, wrap-around points, inverted bounds and results beyond the int range. The tests call static
 * Scalar methods and compare against worked numbers, so they share no state and need no order.
 * SmoothDamp is the exception in style: its velocity travels by reference from one call to the
 * next, so it is checked over a run of frames.
 */
namespace Corvane.Engine.Tests.Maths;

public class ScalarTests
{
    /// <summary>
    /// A half goes to the even neighbour, so 1.5 and 2.5 both give 2. NaN gives 0, and 1e20
    /// saturates at int.MaxValue instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    [InlineData(float.NaN, 0)]
    [InlineData(1e20f, int.MaxValue)]
    public void Rounds_halves_to_the_even_integer(float value, int expected) =>
        Assert.Equal(expected, Scalar.RoundToInt(value));

    [Theory]
    [InlineData(-0.5f, -1, 0)]
    [InlineData(0.5f, 0, 1)]
    [InlineData(-2f, -2, -2)]
    public void Floors_and_ceils_to_integers(float value, int floor, int ceiling)
    {
        Assert.Equal(floor, Scalar.FloorToInt(value));
        Assert.Equal(ceiling, Scalar.CeilToInt(value));
    }

    /// <summary>
    /// A length of 0 gives 0 rather than a division by zero. For -1e-8 and 360, adding the length
    /// rounds to exactly 360 in a float, which lies outside the range, so 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 3f, 1.5f)]
    [InlineData(-0.5f, 3f, 2.5f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(2f, 0f, 0f)]
    [InlineData(-1e-8f, 360f, 0f)]
    public void Repeat_wraps_into_the_length_and_never_reaches_it(float t, float length, float expected) =>
        Assert.Equal(expected, Scalar.Repeat(t, length), 1e-5f);

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(-0.25f, 0.25f)]
    public void Ping_pong_runs_back_and_forth(float t, float expected) =>
        Assert.Equal(expected, Scalar.PingPong(t, 1f), 1e-5f);

    /// <summary>
    /// The result lies above -180 and up to 180, so a half turn comes out as +180 whichever sign
    /// the target has.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 30f, 30f)]
    public void Delta_angle_takes_the_short_way_round(float current, float target, float expected) =>
        Assert.Equal(expected, Scalar.DeltaAngle(current, target), 1e-4f);

    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 50f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void Move_towards_angle_crosses_zero_and_stops_at_the_target(float from, float to, float step,
        float expected) =>
        Near.Angle(expected, Scalar.MoveTowardsAngle(from, to, step));

    [Fact]
    public void Lerps_clamp_their_fraction_unless_unclamped()
    {
        Assert.Equal(10f, Scalar.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Scalar.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(1f, Scalar.InverseLerp(0f, 10f, 20f));
        // Equal ends would divide 0 by 0; the fraction is defined as 0 there.
        Assert.Equal(0f, Scalar.InverseLerp(5f, 5f, 5f));
        // The short way from 350 to 10 is +20, so three quarters of it reaches 365, which is 5.
        Near.Angle(5f, Scalar.LerpAngle(350f, 10f, 0.75f));
        // With the bounds the wrong way round the lower one wins, for values on either side.
        Assert.Equal(2f, Scalar.Clamp(5f, 2f, 1f));
        Assert.Equal(2f, Scalar.Clamp(0f, 2f, 1f));
    }

    [Fact]
    public void Smooth_step_eases_at_both_ends()
    {
        Assert.Equal(5f, Scalar.SmoothStep(0f, 10f, 0.5f), 1e-5f);
        // At 0.1 the easing curve gives 3 * 0.01 - 2 * 0.001 = 0.028, so 0.28 where a straight
        // line would give 1.
        Assert.True(Scalar.SmoothStep(0f, 10f, 0.1f) < 1f);
        Assert.Equal(10f, Scalar.SmoothStep(0f, 10f, 3f));
    }

    [Fact]
    public void Smooth_damp_arrives_without_overshooting()
    {
        var value = 0f;
        var velocity = 0f;
        for (var frame = 0; frame < 200; frame++)
        {
            // The velocity must be carried over between calls. The 200 steps make 4 seconds, over
            // thirteen smoothing times, which is enough to settle.
            value = Scalar.SmoothDamp(value, 10f, ref velocity, 0.3f, 0.02f);
            Assert.InRange(value, 0f, 10f);
        }

        Assert.Equal(10f, value, 1e-3f);
    }

    [Fact]
    public void Smooth_damp_keeps_to_its_speed_limit_and_ignores_an_empty_step()
    {
        var velocity = 0f;
        var value = Scalar.SmoothDamp(0f, 100f, ref velocity, 0.1f, 0.02f, maxSpeed: 5f);
        // At 5 units a second, 0.02 seconds allow a move of 0.1 at most.
        Assert.InRange(value, 0f, 5f * 0.02f + 1e-4f);

        velocity = 3f;
        // A step of zero time must leave both the value and the velocity as they were.
        Assert.Equal(4f, Scalar.SmoothDamp(4f, 4f, ref velocity, 0.1f, 0f));
        Assert.Equal(3f, velocity);
    }

    /// <summary>
    /// Values below 1 give 1. The largest power of two in an int is 1 &lt;&lt; 30, so int.MaxValue
    /// gets that although it is smaller than the input.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(64, 64)]
    [InlineData(65, 128)]
    [InlineData(int.MaxValue, 1 << 30)]
    public void Next_power_of_two_is_at_or_above(int value, int expected) =>
        Assert.Equal(expected, Scalar.NextPowerOfTwo(value));

    /// <summary>
    /// int.MinValue has a single bit set, and 0 also passes the usual x &amp; (x - 1) test, so both
    /// need the sign or zero ruled out.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(96, false)]
    [InlineData(1 << 30, true)]
    [InlineData(int.MinValue, false)]
    public void Tells_powers_of_two(int value, bool expected) => Assert.Equal(expected, Scalar.IsPowerOfTwo(value));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.1f, -1f)]
    public void Sign_of_zero_is_one(float value, float expected) => Assert.Equal(expected, Scalar.Sign(value));

    /// <summary>
    /// The allowance grows with the values: 0.5 is accepted at a million, while 1e-30 is refused
    /// next to zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(0f, 0f, true)]
    public void Approximately_allows_a_relative_error(float a, float b, bool expected) =>
        Assert.Equal(expected, Scalar.Approximately(a, b));

    /// <summary>
    /// The curve has a straight part near black, where 0.02 / 12.92 = 0.001548, and a power curve
    /// above it. The pairs are checked in both directions.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.21404f)]
    [InlineData(0.02f, 0.0015480f)]
    [InlineData(1f, 1f)]
    public void Converts_channels_between_gamma_and_linear(float gamma, float linear)
    {
        Assert.Equal(linear, Scalar.GammaToLinear(gamma), 1e-5f);
        Assert.Equal(gamma, Scalar.LinearToGamma(linear), 1e-4f);
    }
}
