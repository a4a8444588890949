/*
 * Checks the grading formulas and the tone curve as plain arithmetic, with no engine or graphics
 * device. The colour helpers are static and take their whole input as arguments, while the curve
 * has to be given its shape through `Init` before it is evaluated.
 */
using Corvane.Runtime.Render.PostProcessing.Effects;

namespace Corvane.Runtime.Tests.Render.PostProcessing;

/// <summary>The colour formulas that the grading bake is given, and the tone curve kept beside them.</summary>
public sealed class ColorGradingMathTests
{
    [Fact]
    public void Neutral_values_give_a_neutral_balance_and_trackballs()
    {
        var balance = QvColorUtilities.ComputeColorBalance(0f, 0f);
        var neutral = new Vector4(1f, 1f, 1f, 0f);

        Assert.Equal(1f, balance.X, 4);
        Assert.Equal(1f, balance.Y, 4);
        Assert.Equal(1f, balance.Z, 4);
        // Zero leaves a picture alone as an added term, and one does so as a factor, hence the
        // different neutral results.
        Assert.Equal(Vector3.Zero, QvColorUtilities.ColorToLift(neutral));
        Assert.Equal(Vector3.One, QvColorUtilities.ColorToInverseGamma(neutral));
        Assert.Equal(Vector3.One, QvColorUtilities.ColorToGain(neutral));
    }

    [Fact]
    public void Cooling_moves_the_white_point_twice_as_far_as_warming()
    {
        var cool = QvColorUtilities.ComputeColorBalance(-60f, 0f);
        var warm = QvColorUtilities.ComputeColorBalance(60f, 0f);

        // A cooler picture takes red down against blue, a warmer one the other way, and less far.
        Assert.True(cool.X / cool.Z < 1f);
        Assert.True(warm.X / warm.Z > 1f);
        // Logarithms make the two directions comparable: ratios of 0.5 and 2 lie equally far from
        // neutral. The factor of 1.5 leaves room, since channel ratios are measured here and not
        // the white point itself.
        Assert.True(-MathF.Log(cool.X / cool.Z) > MathF.Log(warm.X / warm.Z) * 1.5f);
    }

    [Fact]
    public void Colors_go_to_hex_and_back()
    {
        var color = new Color(1f, 0.5f, 0f, 1f);
        var hex = QvColorUtilities.ToHex(color);

        // Alpha is the top byte, then red, green and blue. Half green is 127.5, cut down to 127 or
        // 7F, so the way back gives 127/255 and not 0.5.
        Assert.Equal(0xFFFF7F00u, hex);
        Assert.Equal(new Color(1f, 127f / 255f, 0f, 1f), QvColorUtilities.ToRGBA(hex));
    }

    [Fact]
    public void The_tone_curve_rises_from_black_to_one_at_its_white_point()
    {
        var curve = new QvHableCurve();
        curve.Init(0.3f, 0.5f, 0.5f, 0.5f, 0.2f, 1f);

        var previous = curve.Eval(0f);
        for (var i = 1; i <= 20; i++)
        {
            var value = curve.Eval(curve.WhitePoint * i / 20f);
            // The small allowance absorbs float rounding between neighbouring samples; the last of
            // the 20 steps falls on the white point.
            Assert.True(value >= previous - 1e-4f, $"falls at step {i}");
            previous = value;
        }

        Assert.Equal(0f, curve.Eval(0f), 3);
        Assert.Equal(1f, curve.Eval(curve.WhitePoint), 3);
    }
}
