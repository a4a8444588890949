namespace Corvane.Engine.Maths;

/// <summary>
/// The whole state of a stream of random numbers: 128 bits, stepped by a xoshiro128** generator. Two equal states
/// give the same numbers from then on, so a state can be saved and restored to replay them.
/// </summary>
public struct RandomState : IEquatable<RandomState>
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    /// <summary>The state that <paramref name="seed"/> starts; equal seeds give equal states.</summary>
    public static RandomState FromSeed(int seed)
    {
        // Spread the seed over all 128 bits, so that nearby seeds start far apart and the state is never all zero.
        var mix = (ulong)(uint)seed;
        var state = default(RandomState);
        var low = SplitMix(ref mix);
        var high = SplitMix(ref mix);
        state.s0 = (uint)low;
        state.s1 = (uint)(low >> 32);
        state.s2 = (uint)high;
        state.s3 = (uint)(high >> 32);
        if ((state.s0 | state.s1 | state.s2 | state.s3) == 0)
            state.s0 = 1;
        return state;
    }

    /// <summary>The next 32 random bits.</summary>
    internal uint NextBits()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var shifted = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= shifted;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    public readonly bool Equals(RandomState other) =>
        s0 == other.s0 && s1 == other.s1 && s2 == other.s2 && s3 == other.s3;

    public override readonly bool Equals(object? obj) => obj is RandomState other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(s0, s1, s2, s3);

    public static bool operator ==(RandomState left, RandomState right) => left.Equals(right);

    public static bool operator !=(RandomState left, RandomState right) => !left.Equals(right);

    private static ulong SplitMix(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
