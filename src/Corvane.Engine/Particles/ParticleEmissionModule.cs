namespace Corvane.Engine.Particles;

/// <summary>
/// A number of particles emitted at once, at a time in the system's cycle, and again every
/// <see cref="RepeatInterval"/> seconds for <see cref="CycleCount"/> times in all (0 for as long as the cycle runs).
/// </summary>
[Script]
public sealed class ParticleBurst
{
    [Stored] private float time;
    [Stored] private MinMaxCurve count = new(30f);
    [Stored] private int cycleCount = 1;
    [Stored] private float repeatInterval = 0.01f;

    /// <summary>The chance, 0..1, that each cycle emits at all.</summary>
    [Stored] private float probability = 1f;

    public ParticleBurst()
    {
    }

    [Script]
    public ParticleBurst(float time, float count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = new MinMaxCurve(count);
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
    }

    /// <summary>Seconds into the cycle.</summary>
    [Script] public float Time { get => time; set => time = MathF.Max(value, 0f); }

    [Script] public MinMaxCurve Count { get => count; set => count = value ?? new(0f); }

    [Script] public int CycleCount { get => cycleCount; set => cycleCount = Math.Max(value, 0); }

    [Script] public float RepeatInterval { get => repeatInterval; set => repeatInterval = MathF.Max(value, 0.0001f); }

    [Script] public float Probability { get => probability; set => probability = Scalar.Clamp01(value); }
}

/// <summary>How many particles a system emits: a rate over time, a rate over the distance its emitter moves, and
/// bursts.</summary>
[Script]
public sealed class ParticleEmissionModule
{
    [Stored] private bool enabled = true;

    /// <summary>Particles a second, at the system's time over its duration.</summary>
    [Stored] private MinMaxCurve rateOverTime = new(10f);

    /// <summary>Particles for each unit that the emitter moves in the world.</summary>
    [Stored] private MinMaxCurve rateOverDistance = new(0f);
    [Stored] private ParticleBurst[] bursts = [];

    [Script] public bool Enabled { get => enabled; set => enabled = value; }

    [Script] public MinMaxCurve RateOverTime { get => rateOverTime; set => rateOverTime = value ?? new(0f); }

    [Script]
    public MinMaxCurve RateOverDistance { get => rateOverDistance; set => rateOverDistance = value ?? new(0f); }

    [Script] public int BurstCount => bursts.Length;

    internal ReadOnlySpan<ParticleBurst> BurstSpan => bursts;

    [Script]
    public ParticleBurst GetBurst(int index) => bursts[index];

    [Script]
    public void SetBurst(int index, ParticleBurst burst)
    {
        ArgumentNullException.ThrowIfNull(burst);
        if (index >= bursts.Length)
            Array.Resize(ref bursts, index + 1);
        bursts[index] = burst;
        for (var i = 0; i < bursts.Length; i++)
            bursts[i] ??= new ParticleBurst(0f, 0f);
    }

    /// <summary>Replaces every burst; a copy of the array is kept.</summary>
    [Script]
    public void SetBursts(ParticleBurst[] values) => bursts = values is null ? [] : [.. values];

    /// <summary>A copy of the bursts.</summary>
    [Script]
    public ParticleBurst[] GetBursts() => [.. bursts];
}
