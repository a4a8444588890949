namespace Corvane.Engine.Maths;

/// <summary>
/// The shared source of random numbers, for the main thread. Seeded with <see cref="InitState"/>, it gives the same
/// numbers in the same order every time; <see cref="State"/> saves and restores where it has got to. Until it is
/// seeded it starts from a seed that differs from run to run. The source is the running engine's: a new engine starts
/// unseeded, as a new run of the game would.
/// </summary>
public static class RandomSource
{
    /// <summary>Values have 24 random bits: as many as a float holds between 0 and 1.</summary>
    private const int ValueBits = 24;
    private const float LargestValueBits = (1 << ValueBits) - 1;

    private static Source Now => EngineModules.Current.Get<Source>();

    /// <summary>Where the source has got to: setting a saved state replays the numbers that followed it.</summary>
    public static RandomState State
    {
        get => Now.State;
        set => Now.State = value;
    }

    /// <summary>A number in 0..1, both ends included.</summary>
    public static float Value => (Now.State.NextBits() >> (32 - ValueBits)) / LargestValueBits;

    /// <summary>A point inside the circle of radius 1 (or on its edge), evenly spread over its area.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var (sine, cosine) = MathF.SinCos(Value * MathF.Tau);
            return new Vector2(cosine, sine) * MathF.Sqrt(Value);
        }
    }

    /// <summary>A point on the sphere of radius 1, evenly spread over its surface.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            // Equal bands of height have equal areas on a sphere, so an even height and an even longitude will do.
            var height = Value * 2f - 1f;
            var (sine, cosine) = MathF.SinCos(Value * MathF.Tau);
            var radius = MathF.Sqrt(MathF.Max(0f, 1f - height * height));
            return new Vector3(cosine * radius, height, sine * radius);
        }
    }

    /// <summary>A point inside the sphere of radius 1 (or on its surface), evenly spread through its volume.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            var direction = OnUnitSphere;
            return direction * MathF.Cbrt(Value);
        }
    }

    /// <summary>A rotation drawn evenly from all rotations.</summary>
    public static Quaternion Rotation
    {
        get
        {
            var split = Value;
            var (sineA, cosineA) = MathF.SinCos(Value * MathF.Tau);
            var (sineB, cosineB) = MathF.SinCos(Value * MathF.Tau);
            var a = MathF.Sqrt(1f - split);
            var b = MathF.Sqrt(split);
            return Quaternion.Normalize(new Quaternion(a * sineA, a * cosineA, b * sineB, b * cosineB));
        }
    }

    /// <summary>Starts the numbers over from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => Now.State = RandomState.FromSeed(seed);

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="max"/>, every one
    /// equally likely; <paramref name="min"/> when <paramref name="max"/> is not above it.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
            return min;

        // Multiply-and-shift maps 32 bits onto the range; redrawing the few values that would favour some numbers
        // keeps every one equally likely.
        var source = Now;
        var span = (uint)(max - min);
        var product = (ulong)source.State.NextBits() * span;
        var low = (uint)product;
        if (low < span)
        {
            var threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)source.State.NextBits() * span;
                low = (uint)product;
            }
        }

        return (int)(min + (long)(product >> 32));
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included; the ends may come in
    /// either order.</summary>
    public static float Range(float min, float max)
    {
        var t = Value;
        var value = min * (1f - t) + max * t;
        return Scalar.Clamp(value, MathF.Min(min, max), MathF.Max(min, max));
    }

    /// <summary>One engine's place in the numbers.</summary>
    private sealed class Source
    {
        public RandomState State = RandomState.FromSeed(Random.Shared.Next());
    }
}
