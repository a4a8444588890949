/*
 * Checks the post-processing parameter types without rendering anything. A parameter is blended
 * with Interp or filled with Override or SetValue, then its public value is read back. The curve
 * tests drive QvSpline through Cache, whose argument is a frame number, and read the sampled array
 * cachedData, in which sample 64 lies at time 0.5. Curves are held by reference, so a key moved
 * after caching shows up at the next refill.
 */
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Maths;
using Corvane.Runtime.Render.PostProcessing.Parameters;

namespace Corvane.Runtime.Tests.Render.PostProcessing;

/// <summary>How parameters blend, take values and cache curves.</summary>
public sealed class ParameterTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    [InlineData(1f, true)]
    public void Switch_parameters_take_the_other_value_at_any_factor_above_zero(float t, bool takesTo)
    {
        var texture = new Texture2D(1, 1);
        var flag = new QvBoolParameter();
        var mode = new QvKernelSizeParameter();
        var image = new QvTextureParameter();

        // Factor 0 keeps the first value, and 0.01 already gives the second one whole, because
        // these types have no value in between.
        flag.Interp(false, true, t);
        mode.Interp(KernelSize.Small, KernelSize.VeryLarge, t);
        image.Interp(null, texture, t);

        Assert.Equal(takesTo, flag.value);
        Assert.Equal(takesTo ? KernelSize.VeryLarge : KernelSize.Small, mode.value);
        Assert.Equal(takesTo ? texture : null, image.value);
    }

    /// <summary>
    /// From 1 to 4 at 0.5 gives 2.5, cut to 2. From 0 to -3 at 0.97 gives -2.91, cut to -2, where
    /// rounding or flooring would give -3.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 0.5f, 2)]
    [InlineData(4, 1, 0.5f, 2)]
    [InlineData(0, -3, 0.97f, -2)]
    public void Integers_blend_in_floating_point_and_truncate_toward_zero(int from, int to, float t, int expected)
    {
        var parameter = new QvIntParameter();
        parameter.Interp(from, to, t);
        Assert.Equal(expected, parameter.value);
    }

    [Fact]
    public void Floats_colors_and_vectors_blend_linearly_without_clamping()
    {
        var number = new QvFloatParameter();
        var color = new QvColorParameter();
        var vector = new QvVector4Parameter();

        number.Interp(1f, 3f, 0.3f);
        // The red channel runs from 0 to 2, so its midpoint 1 shows that the end value is not
        // first limited to 1.
        color.Interp(new Color(0f, 0f, 0f, 0f), new Color(2f, 1f, 1f, 1f), 0.5f);
        vector.Interp(Vector4.Zero, new Vector4(-4f, 2f, 8f, 1f), 0.25f);

        Assert.Equal(1.6f, number.value, 5);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), color.value);
        Assert.Equal(new Vector4(-1f, 0.5f, 2f, 0.25f), vector.value);
    }

    [Fact]
    public void Override_turns_the_flag_on_while_SetValue_leaves_it()
    {
        var parameter = new QvFloatParameter(1f);
        parameter.Override(2f);
        Assert.True(parameter.overrideState);

        var other = new QvFloatParameter(5f);
        // The source has its override flag on here, so the check below shows that SetValue copies
        // the value 2 and not the flag.
        other.SetValue(parameter);
        Assert.False(other.overrideState);
        Assert.Equal(2f, other.value);
    }

    [Fact]
    public void The_hash_mixes_the_flag_and_the_value_with_wrap_around()
    {
        var parameter = new QvFloatParameter(2.5f, overrideState: true);
        // A set flag adds 23 to the sum and the value adds its own hash. With the flag off and the
        // value false, 8993 is what remains.
        Assert.Equal(unchecked(8993 + 23 + 2.5f.GetHashCode()), parameter.GetHash());
        Assert.Equal(8993, new QvBoolParameter().GetHash());
    }

    [Fact]
    public void A_spline_without_keys_caches_its_zero_value_and_one_looping_key_evaluates_the_plain_curve()
    {
        var empty = new QvSpline(new Curve(), 0.5f, false, new Vector2(0f, 1f));
        var looping = new QvSpline(new Curve(new Keyframe(0.2f, 0.7f)), 0f, true, new Vector2(0f, 1f));

        empty.Cache(1);
        looping.Cache(1);

        Assert.All(empty.cachedData, sample => Assert.Equal(0.5f, sample));
        Assert.All(looping.cachedData, sample => Assert.Equal(0.7f, sample, 5));
    }

    [Fact]
    public void A_looping_spline_wraps_one_period_past_both_ends()
    {
        // A rise from 0.25 to 0.75 over the period: past the last key it heads back down to the first's value.
        var curve = new Curve(new Keyframe(0.25f, 0f, 0f, 0f), new Keyframe(0.75f, 1f, 0f, 0f));
        var spline = new QvSpline(curve, 0f, true, new Vector2(0f, 1f));

        spline.Cache(1);

        // Time 0 lies midway between the last key shifted back to -0.25, value 1, and the first
        // key at 0.25, value 0. The sample is therefore near 0.5, and the end of the period meets
        // it there.
        Assert.Equal(spline.cachedData[0], spline.cachedData[QvSpline.Precision - 1], 1);
        Assert.InRange(spline.cachedData[0], 0.3f, 0.7f);
    }

    [Fact]
    public void A_spline_fills_its_cache_once_a_frame_but_always_when_its_parameter_is_enabled()
    {
        var curve = Curve.Linear(0f, 0f, 1f, 1f);
        var spline = new QvSpline(curve, 0f, false, new Vector2(0f, 1f));
        spline.Cache(12345);
        curve.MoveKey(1, new Keyframe(1f, 3f));

        // The same frame number as the last fill skips the refill, so the moved key is not seen
        // yet.
        spline.Cache(spline.frameCount);
        Assert.Equal(0.5f, spline.cachedData[64], 3);

        var parameter = new QvSplineParameter(spline);
        parameter.OnEnable();
        // Half of the new end value 3 is 1.5. The range leaves room for the bend that the key
        // tangents give.
        Assert.InRange(spline.cachedData[64], 1.2f, 1.8f);
    }

    [Fact]
    public void Splines_blend_their_samples_into_the_target_s_own_spline_or_switch_when_one_side_is_missing()
    {
        var low = new QvSpline(Curve.Constant(0f, 1f, 0f), 0f, false, new Vector2(0f, 1f));
        var high = new QvSpline(Curve.Constant(0f, 1f, 1f), 0f, false, new Vector2(0f, 1f));
        var target = new QvSplineParameter(low);

        // The target holds the low spline itself, so the blend overwrites the samples of its own
        // first input: 0 + (1 - 0) x 0.25 = 0.25.
        target.Interp(low, high, 0.25f);
        Assert.Same(low, target.value);
        Assert.All(low.cachedData, sample => Assert.Equal(0.25f, sample, 5));

        var switching = new QvSplineParameter(high);
        switching.Interp(high, null, 0.1f);
        Assert.Null(switching.value);
        Assert.All(high.cachedData, sample => Assert.Equal(1f, sample, 5));
    }
}
