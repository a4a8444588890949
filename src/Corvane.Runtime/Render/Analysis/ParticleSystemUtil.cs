using Corvane.Engine.Maths;
using Corvane.Engine.Particles;

namespace Corvane.Runtime.Render.Analysis;

/// <summary>
/// Estimates of what an effect costs to draw: how many particles it shows and how large they are over its run.
/// For authoring and diagnostic tools; empty and destroyed systems count for nothing.
/// </summary>
public static class ParticleSystemUtil
{
    /// <summary>How many times the run is sampled for the largest total size.</summary>
    private const int Samples = 10;

    /// <summary>The largest summed particle size of the effect over its run, sampled ten times.</summary>
    public static float CaleParticleMaxTotalSize(IReadOnlyList<ParticleSystem?> particelList)
    {
        var end = 0f;
        foreach (var system in particelList)
        {
            if (!system.IsMissing)
                end = MathF.Max(end, Start(system!) + system!.Main.StartLifetime.ConstantMax);
        }

        if (end <= 0f)
            return 0f;
        var largest = 0f;
        for (var step = 0; step * end / Samples < end; step++)
        {
            var time = step * end / Samples;
            var total = 0f;
            foreach (var system in particelList)
            {
                if (system.IsMissing)
                    continue;
                var start = Start(system!);
                if (time >= start && time <= start + system!.Main.StartLifetime.ConstantMax)
                    total += CalcParticleCountInPerSecond(system) * EvaluateParticlePlanSize(system, time - start);
            }

            largest = MathF.Max(largest, total);
        }

        return largest;
    }

    /// <summary>
    /// The particles alive at once: the first burst's largest count, or else the rate over time, over the average
    /// lifetime, rounded up and capped by the system's limit. Emission off, none.
    /// </summary>
    public static int CalcParticleCountInPerSecond(ParticleSystem? particle)
    {
        if (particle.IsMissing || !particle!.Emission.Enabled)
            return 0;
        var emission = particle.Emission;
        var rate = emission.BurstCount > 0 ? emission.GetBurst(0).Count.ConstantMax : Middle(emission.RateOverTime);
        var count = (int)MathF.Ceiling(rate * CalcParitcleAvgLifeTime(particle));
        return Math.Min(count, particle.Main.MaxParticles);
    }

    /// <summary>The particle size <paramref name="emitPassTime"/> seconds after the system starts emitting.</summary>
    public static float EvaluateParticlePlanSize(ParticleSystem? particle, float emitPassTime)
    {
        if (particle.IsMissing)
            return 0f;
        var size = StartSize(particle!);
        var overLifetime = particle!.SizeOverLifetime;
        if (!overLifetime.Enabled)
            return size;
        var curve = overLifetime.Size;
        return size * (curve.CurveMax is { } max ? max.Evaluate(emitPassTime) : curve.ConstantMax);
    }

    /// <summary>The largest particle size: the start size times the size curve's largest key.</summary>
    public static float CalcParticlePlanMaxSize(ParticleSystem? particle)
    {
        if (particle.IsMissing)
            return 0f;
        var size = StartSize(particle!);
        var overLifetime = particle!.SizeOverLifetime;
        if (!overLifetime.Enabled)
            return size;
        var curve = overLifetime.Size;
        return size * MathF.Max(curve.CurveMax is { } max ? LargestKey(max) : curve.ConstantMax, 0f);
    }

    /// <summary>The average start lifetime in seconds.</summary>
    public static float CalcParitcleAvgLifeTime(ParticleSystem? particle) =>
        particle.IsMissing ? 0f : Middle(particle!.Main.StartLifetime);

    private static float Start(ParticleSystem system) => system.Main.StartDelay.ConstantMax;

    private static float StartSize(ParticleSystem system) =>
        MathF.Max(system.Main.StartSize.ConstantMin, system.Main.StartSize.ConstantMax);

    /// <summary>A constant's value, or the middle of the constant range.</summary>
    private static float Middle(MinMaxCurve curve) =>
        curve.Mode == MinMaxCurveMode.Constant ? curve.ConstantMax : (curve.ConstantMin + curve.ConstantMax) / 2f;

    private static float LargestKey(Curve curve)
    {
        var largest = 0f;
        for (var i = 0; i < curve.Count; i++)
            largest = MathF.Max(largest, curve[i].Value);
        return largest;
    }
}
