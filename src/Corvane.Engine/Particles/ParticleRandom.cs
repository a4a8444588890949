namespace Corvane.Engine.Particles;

/// <summary>
/// A particle system's own stream of random numbers, apart from the shared one, so that a system given a seed
/// emits the same particles whatever else draws numbers; and the fixed fractions that each particle derives from
/// its seed, one for each setting, so that a range picks the same value for it every time it is read.
/// </summary>
internal struct ParticleRandom
{
    private RandomState state;

    public ParticleRandom(uint seed) => state = RandomState.FromSeed((int)seed);

    /// <summary>A number in 0..1.</summary>
    public float Value() => (state.NextBits() >> 8) / (float)((1 << 24) - 1);

    public uint NextSeed() => state.NextBits();

    public Vector3 OnUnitSphere()
    {
        var height = Value() * 2f - 1f;
        var (sine, cosine) = MathF.SinCos(Value() * MathF.Tau);
        var across = MathF.Sqrt(MathF.Max(0f, 1f - height * height));
        return new Vector3(cosine * across, height, sine * across);
    }

    /// <summary>The fraction, 0..1, that a particle of <paramref name="seed"/> takes for the setting numbered
    /// <paramref name="salt"/>; the same every time.</summary>
    public static float Fraction(uint seed, uint salt)
    {
        var mixed = seed ^ (salt * 0x9E3779B9u);
        mixed ^= mixed >> 16;
        mixed *= 0x7FEB352Du;
        mixed ^= mixed >> 15;
        mixed *= 0x846CA68Bu;
        mixed ^= mixed >> 16;
        return (mixed >> 8) / (float)((1 << 24) - 1);
    }
}
