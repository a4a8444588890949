/*
 * Checks the estimates ParticleSystemUtil makes from a particle system's settings: live count,
 * size, average lifetime and largest total size. Each test starts an engine, builds systems
 * through System, changes the settings in question and calls the utility directly. No frame is
 * run, so the results come from the settings alone.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.Particles;
using Corvane.Runtime.Render.Analysis;

namespace Corvane.Runtime.Tests.Render.Analysis;

public sealed class ParticleSystemUtilTests
{
    /// <summary>
    /// At 10 a second over 1.5 s, 15 particles live, or 12 under a maximum of 12. With a burst the
    /// rate drops out: 4 x 1.5 = 6.
    /// </summary>
    [Theory]
    [InlineData(1000, 0f, 15)]
    [InlineData(12, 0f, 12)]
    [InlineData(1000, 4f, 6)]
    public void Live_particles_are_the_rate_or_first_burst_over_the_lifetime_rounded_up_and_capped(
        int maximum, float burst, int count)
    {
        using var engine = new TestEngine();
        var system = System(delay: 0f, lifetime: 1.5f, rate: 10f);
        system.Main.MaxParticles = maximum;
        // The burst's count lies between 1 and 4, and the larger is used.
        if (burst > 0f)
            system.Emission.SetBursts([new ParticleBurst(0f, 0f) { Count = new MinMaxCurve(1f, burst) }]);

        Assert.Equal(count, ParticleSystemUtil.CalcParticleCountInPerSecond(system));

        system.Emission.Enabled = false;
        Assert.Equal(0, ParticleSystemUtil.CalcParticleCountInPerSecond(system));
    }

    [Fact]
    public void Sizes_follow_the_larger_start_size_and_the_size_curve()
    {
        using var engine = new TestEngine();
        var system = System(delay: 0f, lifetime: 2f, rate: 1f);
        // The larger constant comes first, so 3 is the maximum and not just the second value.
        system.Main.StartSize = new MinMaxCurve(3f, 2f);
        Assert.Equal(3f, ParticleSystemUtil.EvaluateParticlePlanSize(system, 0.5f));

        system.SizeOverLifetime.Enabled = true;
        // At 0.5 the curve gives 1, so the size is 3 x 1; its peak of 2 gives 6.
        system.SizeOverLifetime.Size = new MinMaxCurve(1f, Curve.Linear(0f, 0f, 1f, 2f));

        Assert.Equal(3f, ParticleSystemUtil.EvaluateParticlePlanSize(system, 0.5f), 1e-4f);
        Assert.Equal(6f, ParticleSystemUtil.CalcParticlePlanMaxSize(system), 1e-4f);
        system.Main.StartLifetime = new MinMaxCurve(1f, 3f);
        Assert.Equal(2f, ParticleSystemUtil.CalcParitcleAvgLifeTime(system));
    }

    [Fact]
    public void The_largest_total_size_samples_until_the_latest_end_and_skips_missing_systems()
    {
        using var engine = new TestEngine();
        var lasting = System(delay: 0f, lifetime: 2f, rate: 2f);
        var brief = System(delay: 0.2f, lifetime: 0.5f, rate: 4f);
        // Its rate and lifetime far exceed the others', so counting it would show in the total.
        var gone = System(delay: 0f, lifetime: 50f, rate: 100f);
        EngineObject.DestroyImmediate(gone.SceneObject);
        lasting.SizeOverLifetime.Enabled = true;
        // The curve spans 2 because it is read at elapsed seconds, not at a share of the lifetime:
        // 1.8 s gives size 1.8.
        lasting.SizeOverLifetime.Size = new MinMaxCurve(1f, Curve.Linear(0f, 0f, 2f, 2f));

        // Sampled at 0, 0.2, ... 1.8 s: the long system alone grows to 4 particles x 1.8 at the last sample, past
        // the short one's end at 0.7 s, where both together give at most 4 x 0.6 + 2 x 1.
        var total = ParticleSystemUtil.CaleParticleMaxTotalSize([lasting, brief, gone, null]);

        Assert.Equal(4f * 1.8f, total, 1e-3f);
        Assert.Equal(0f, ParticleSystemUtil.CaleParticleMaxTotalSize([gone]));
    }

    /// <summary>
    /// With a start size of 1, a size curve's value is the particle's size.
    /// </summary>
    private static ParticleSystem System(float delay, float lifetime, float rate)
    {
        var system = new SceneObject("Effect").Add<ParticleSystem>();
        system.Main.StartDelay = delay;
        system.Main.StartLifetime = lifetime;
        system.Main.StartSize = 1f;
        system.Emission.RateOverTime = rate;
        return system;
    }
}
