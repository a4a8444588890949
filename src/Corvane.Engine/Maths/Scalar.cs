using System.Runtime.CompilerServices;

namespace Corvane.Engine.Maths;

/// <summary>
/// Single-precision helpers on plain numbers: clamping, interpolation, angles in degrees, easing towards a target,
/// rounding to integers, and the conversion of one colour channel between gamma and linear space.
/// </summary>
public static class Scalar
{
    public const float RadiansPerDegree = MathF.PI / 180f;
    public const float DegreesPerRadian = 180f / MathF.PI;

    /// <summary>Relative tolerance of <see cref="Approximately"/>: about eight units in the last place.</summary>
    private const float RelativeTolerance = 1e-6f;

    /// <summary>Absolute tolerance of <see cref="Approximately"/>, for values near zero.</summary>
    private const float AbsoluteTolerance = float.Epsilon * 8f;

    /// <summary>The shortest time that <see cref="SmoothDamp"/> accepts, in seconds.</summary>
    private const float ShortestSmoothTime = 1e-4f;

    /// <summary>Keeps a value within [min, max]. Unlike <see cref="Math.Clamp(float, float, float)"/> it never throws:
    /// when min exceeds max, min wins.</summary>
    public static float Clamp(float value, float min, float max)
    {
        value = value > max ? max : value;
        return value < min ? min : value;
    }

    /// <inheritdoc cref="Clamp(float, float, float)"/>
    public static int Clamp(int value, int min, int max) => Math.Max(min, Math.Min(value, max));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>Blends from one value to another, with <paramref name="t"/> clamped to 0..1.</summary>
    public static float Lerp(float from, float to, float t) => from + (to - from) * Clamp01(t);

    /// <summary>Blends from one value to another; a <paramref name="t"/> outside 0..1 extrapolates.</summary>
    public static float LerpUnclamped(float from, float to, float t) => from + (to - from) * t;

    /// <summary>Where <paramref name="value"/> lies between two ends, as 0..1 (clamped); 0 when the ends are equal.</summary>
    public static float InverseLerp(float from, float to, float value) =>
        from == to ? 0f : Clamp01((value - from) / (to - from));

    /// <summary>Wraps <paramref name="t"/> into [0, length), so that it repeats; 0 for a length that is not positive.</summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f))
            return 0f;
        var wrapped = t - MathF.Floor(t / length) * length;
        // Rounding can land a tiny negative input on length itself.
        return wrapped >= length ? 0f : Clamp(wrapped, 0f, length);
    }

    /// <summary>Moves <paramref name="t"/> back and forth between 0 and <paramref name="length"/>.</summary>
    public static float PingPong(float t, float length)
    {
        if (!(length > 0f))
            return 0f;
        var wrapped = Repeat(t, length * 2f);
        return length - MathF.Abs(wrapped - length);
    }

    /// <summary>The shortest turn from one angle to another, in degrees within (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Blends between two angles in degrees the short way round; <paramref name="t"/> is clamped.</summary>
    public static float LerpAngle(float from, float to, float t) => from + DeltaAngle(from, to) * Clamp01(t);

    /// <summary>Steps from <paramref name="current"/> towards <paramref name="target"/> by at most
    /// <paramref name="maxDelta"/>, never past it. A negative step moves away.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        var delta = target - current;
        if (MathF.Abs(delta) <= maxDelta)
            return target;
        return current + MathF.Sign(delta) * maxDelta;
    }

    /// <summary>Like <see cref="MoveTowards"/>, for angles in degrees: it takes the short way round.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
            return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Blends from one value to another with an ease at both ends (a cubic that is flat at 0 and 1);
    /// <paramref name="t"/> is clamped.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }

    /// <summary>
    /// Eases <paramref name="current"/> towards <paramref name="target"/> like a critically damped spring, never
    /// overshooting it. <paramref name="velocity"/> carries the motion from call to call.
    /// </summary>
    /// <param name="smoothTime">Roughly the seconds it takes to arrive.</param>
    /// <param name="deltaTime">Seconds since the last call; a step that is not positive changes nothing.</param>
    /// <param name="maxSpeed">The fastest it may move, in units a second.</param>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (!(deltaTime > 0f))
            return current;

        var spring = new Spring(smoothTime, deltaTime);
        var maxChange = maxSpeed * spring.SmoothTime;
        var change = Clamp(current - target, -maxChange, maxChange);
        var limitedTarget = current - change;

        var temp = (velocity + spring.Omega * change) * deltaTime;
        velocity = (velocity - spring.Omega * temp) * spring.Decay;
        var result = limitedTarget + (change + temp) * spring.Decay;

        // The approximation can carry past the target; arrive there instead, at rest.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }

    /// <summary>True when two values differ by no more than a few units in the last place of the larger.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) <= MathF.Max(RelativeTolerance * MathF.Max(MathF.Abs(a), MathF.Abs(b)), AbsoluteTolerance);

    /// <summary>Rounds to the nearest integer; halves go to the even one, so 0.5 gives 0 and 1.5 gives 2.
    /// Values beyond the range of <see cref="int"/> saturate, and NaN gives 0.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    public static int FloorToInt(float value) => (int)MathF.Floor(value);

    public static int CeilToInt(float value) => (int)MathF.Ceiling(value);

    /// <summary>The smallest power of two at or above <paramref name="value"/>: 1 for values up to 1, and at most
    /// 2^30, the largest that an <see cref="int"/> holds.</summary>
    public static int NextPowerOfTwo(int value)
    {
        const int largest = 1 << 30;
        if (value <= 1)
            return 1;
        return value >= largest ? largest : (int)BitOperations.RoundUpToPowerOf2((uint)value);
    }

    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    /// <summary>Converts a colour channel from gamma (sRGB) to linear space.</summary>
    public static float GammaToLinear(float channel) =>
        channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);

    /// <summary>Converts a colour channel from linear to gamma (sRGB) space.</summary>
    public static float LinearToGamma(float channel) =>
        channel <= 0.0031308f ? channel * 12.92f : 1.055f * MathF.Pow(channel, 1f / 2.4f) - 0.055f;

    /// <summary>The constants of one step of the damped spring behind the smooth-damp helpers.</summary>
    internal readonly struct Spring
    {
        public readonly float SmoothTime;
        public readonly float Omega;

        /// <summary>How much of the motion survives this step: a close fit to e^-(omega * dt).</summary>
        public readonly float Decay;

        public Spring(float smoothTime, float deltaTime)
        {
            SmoothTime = MathF.Max(ShortestSmoothTime, smoothTime);
            Omega = 2f / SmoothTime;
            var x = Omega * deltaTime;
            Decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        }
    }

    /// <summary>
    /// A float's bits as an integer that orders as the float does, for sort keys: negative floats have theirs turned.
    /// A NaN lands where its bits put it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int OrderedBits(float value)
    {
        var bits = BitConverter.SingleToInt32Bits(value);
        return bits >= 0 ? bits : bits ^ int.MaxValue;
    }
}
