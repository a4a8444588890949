/*
 * Checks the easing curves, both through running tweens and by direct evaluation. The tweens run
 * for one second from 0, so what the setter last received is the eased fraction, multiplied by the
 * end value. The engine steps by 0.05 seconds, which divides the sampled times of 0.25, 0.5 and
 * 0.75 evenly, so a sample falls on a frame.
 */
using Corvane.Engine.Tweens;

namespace Corvane.Engine.Tests.Tweens;

public sealed class EasingTests : IDisposable
{
    private readonly TestEngine engine = new(step: 0.05f);

    public void Dispose() => engine.Dispose();

    /// <summary>Values worked out by hand from each curve's formula, read from a one-second tween of 0 to 1.</summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.4726563f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void A_tween_follows_its_ease(Ease ease, float seconds, float expected)
    {
        var value = 0f;
        // With a range of 0 to 1 the value is the curve itself: OutQuad at 0.25 gives 1 - 0.75 *
        // 0.75 = 0.4375.
        Tweening.FromTo(0f, 1f, 1f, v => value = v).WithEase(ease);

        engine.Advance(seconds);

        Assert.Equal(expected, value, 1e-4f);
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        // Goes through the enum itself, so an ease added later is checked without a new case here.
        // The ends need care in some curves: the bare power of InExpo, 2^(10t - 10), is about
        // 0.001 at 0, far outside the tolerance.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-5f);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-5f);
        }
    }

    [Fact]
    public void Without_an_ease_a_tween_eases_in_and_out_quadratically()
    {
        var value = 0f;
        var tween = Tweening.FromTo(0f, 8f, 1f, v => value = v);

        engine.Advance(0.25f);

        Assert.Equal(Ease.InOutQuad, tween.Ease);
        // InOutQuad at a quarter is 2 * 0.25 * 0.25 = 0.125, and an eighth of 8 is 1; a linear
        // tween would have reached 2.
        Assert.Equal(1f, value, 1e-4f);
    }
}
