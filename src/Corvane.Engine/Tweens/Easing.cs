/*
 * Turns progress into a blend by pure formulas, with no shared state. Evaluate picks the curve;
 * the power curves go through In, Out and InOut, and the longer formulas have methods of their
 * own. An out curve mirrors its in curve as 1 - in(1 - t), and an in-out curve joins an in half
 * and an out half at 0.5. A value outside the enum counts as linear. Keep t within 0 to 1: beyond
 * it the circular curves can take the root of a negative number and give NaN.
 */
namespace Corvane.Engine.Tweens;

/// <summary>The curves of <see cref="Ease"/>: each maps progress 0..1 to a blend that is 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    /// <summary>How far back the back eases pull before they go.</summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>The overshoot of the in-out back ease, which is scaled so that each half pulls back as far.</summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    /// <summary>The angular step of the elastic swing: a third of a turn per tenth of the tween.</summary>
    private const float ElasticPeriod = MathF.Tau / 3f;

    /// <summary>
    /// The in-out swing counts 20 units over the tween, not 10, so one swing lasts 4.5 / 20 = 0.225
    /// of it, against 3 / 10 = 0.3 for the one-way curves.
    /// </summary>
    private const float ElasticPeriodInOut = MathF.Tau / 4.5f;

    /// <summary>The bounce's parabola, and its divisor: the first drop ends at 1 / 2.75.</summary>
    private const float BounceScale = 7.5625f;

    /// <summary>
    /// BounceScale must stay the square of this, 2.75 * 2.75 = 7.5625, or the arcs no longer meet
    /// at 1.
    /// </summary>
    private const float BounceSpan = 2.75f;

    /// <summary>The blend at progress <paramref name="t"/>, which is not clamped.</summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => In(t, 2),
        Ease.OutQuad => Out(t, 2),
        Ease.InOutQuad => InOut(t, 2),
        Ease.InCubic => In(t, 3),
        Ease.OutCubic => Out(t, 3),
        Ease.InOutCubic => InOut(t, 3),
        Ease.InQuart => In(t, 4),
        Ease.OutQuart => Out(t, 4),
        Ease.InOutQuart => InOut(t, 4),
        Ease.InQuint => In(t, 5),
        Ease.OutQuint => Out(t, 5),
        Ease.InOutQuint => InOut(t, 5),
        Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        Ease.InExpo => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
        Ease.OutExpo => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
        Ease.InOutExpo => InOutExpo(t),
        Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
        Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
        Ease.InOutCirc => t < 0.5f
            ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
            : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f,
        Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
        Ease.OutBack => 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * (t - 1f) * (t - 1f),
        Ease.InOutBack => InOutBack(t),
        Ease.InElastic => t <= 0f ? 0f : t >= 1f ? 1f
            : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod),
        Ease.OutElastic => t <= 0f ? 0f : t >= 1f ? 1f
            : MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f,
        Ease.InOutElastic => InOutElastic(t),
        Ease.InBounce => 1f - OutBounce(1f - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
        _ => t,
    };

    private static float In(float t, int power) => Power(t, power);

    private static float Out(float t, int power) => 1f - Power(1f - t, power);

    /// <summary>
    /// The factor 2^(power - 1) brings the first half to 0.5 at the middle. With power 2, t = 0.25
    /// gives 2 * 0.0625 = 0.125 and t = 0.75 gives 1 - 0.25 / 2 = 0.875.
    /// </summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? Power(2f, power - 1) * Power(t, power) : 1f - Power(2f - 2f * t, power) / 2f;

    /// <summary>
    /// The ends are pinned because the formula only comes near them: at 0 it would give 2^-10 / 2,
    /// about 0.0005.
    /// </summary>
    private static float InOutExpo(float t)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, 10f - 20f * t)) / 2f;
    }

    /// <summary>
    /// Leaves the range on both sides: t = 0.25 gives about -0.1 and t = 0.75 about 1.1.
    /// </summary>
    private static float InOutBack(float t)
    {
        const float c = BackOvershootInOut;
        if (t < 0.5f)
            return 4f * t * t * ((c + 1f) * 2f * t - c) / 2f;
        var u = 2f * t - 2f;
        return (u * u * ((c + 1f) * u + c) + 2f) / 2f;
    }

    private static float InOutElastic(float t)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        // The offset 11.125 puts the sine at -1 when t is 0.5, so both branches give 0.5 there and
        // the curve does not jump.
        var swing = MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut);
        return t < 0.5f
            ? -(MathF.Pow(2f, 20f * t - 10f) * swing) / 2f
            : MathF.Pow(2f, 10f - 20f * t) * swing / 2f + 1f;
    }

    /// <summary>
    /// Four arcs of one parabola, each centred on its own lowest point and raised so that
    /// neighbours meet at 1. For t = 0.5 the second arc applies: t becomes about -0.045, giving
    /// 0.0156 + 0.75 = 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / BounceSpan)
            return BounceScale * t * t;
        if (t < 2f / BounceSpan)
        {
            t -= 1.5f / BounceSpan;
            return BounceScale * t * t + 0.75f;
        }

        if (t < 2.5f / BounceSpan)
        {
            t -= 2.25f / BounceSpan;
            return BounceScale * t * t + 0.9375f;
        }

        t -= 2.625f / BounceSpan;
        return BounceScale * t * t + 0.984375f;
    }

    /// <summary>
    /// Keeps the sign, which OutBack relies on: at t = 0 its terms cancel, 1 - 2.70158 + 1.70158 =
    /// 0.
    /// </summary>
    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Repeated multiplication: 0.5 to the power 3 gives 0.125, and a power of 0 or less gives 1.
    /// </summary>
    private static float Power(float x, int power)
    {
        var result = 1f;
        for (var i = 0; i < power; i++)
            result *= x;
        return result;
    }
}
