using System.Runtime.CompilerServices;

namespace Corvane.Engine.Animations;

/// <summary>
/// The keys of one property of one bone, named by its path below the animated object ("Hips/Spine"; empty for the
/// object itself). Values lie flat, a key's numbers one after another; a cubic-spline key holds its in tangent, its
/// value and its out tangent, in that order, with tangents in units a second. Sampling allocates nothing.
/// </summary>
public sealed class ClipCurve
{
    private readonly float[] times;
    private readonly float[] values;

    /// <exception cref="ArgumentException">The values do not fit the count of keys, or the times are out of order.</exception>
    public ClipCurve(string path, BoneProperty property, KeyInterpolation interpolation, float[] times, float[] values)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        Path = path;
        Property = property;
        Interpolation = interpolation;
        Width = property == BoneProperty.Rotation ? 4 : 3;
        Stride = interpolation == KeyInterpolation.CubicSpline ? Width * 3 : Width;
        if (times.Length == 0 || values.Length != times.Length * Stride)
            throw new ArgumentException($"A curve of {times.Length} keys needs {times.Length * Stride} values, not {values.Length}.");
        for (var i = 1; i < times.Length; i++)
        {
            if (!(times[i] >= times[i - 1]))
                throw new ArgumentException("The key times of a curve must not go backwards.");
        }

        this.times = times;
        this.values = values;
    }

    public string Path { get; }

    public BoneProperty Property { get; }

    public KeyInterpolation Interpolation { get; }

    public int KeyCount => times.Length;

    /// <summary>Numbers a value: 3 for positions and scales, 4 for rotations.</summary>
    public int Width { get; }

    /// <summary>Numbers a key.</summary>
    public int Stride { get; }

    public float FirstTime => times[0];

    public float LastTime => times[^1];

    internal ReadOnlySpan<float> Times => times;

    internal ReadOnlySpan<float> Values => values;

    /// <summary>
    /// The value at <paramref name="time"/> seconds, held at the first and last keys outside them; a rotation comes
    /// back normalised. Positions and scales leave <see cref="Vector4.W"/> 0.
    /// </summary>
    public Vector4 Sample(float time)
    {
        var hint = 1;
        return Sample(time, ref hint);
    }

    /// <summary>
    /// As <see cref="Sample(float)"/>, starting the search for the key at <paramref name="hint"/>, the key after the
    /// time of the caller's last sample, and leaving it there for the next: players sample each curve at a time that
    /// moves a little each frame, so the key is usually the same one or the next.
    /// </summary>
    internal Vector4 Sample(float time, ref int hint) => SampleAt(Locate(time, ref hint));

    /// <summary>
    /// Where <paramref name="time"/> falls among the keys, starting the search at <paramref name="hint"/>: curves that
    /// share their key times, as an exporter's channels of one bone usually do, find it once for all of them.
    /// </summary>
    internal KeySpan Locate(float time, ref int hint)
    {
        var last = times.Length - 1;
        if (!(time > times[0]) || last == 0)
            return new KeySpan(0, 0, 0f, 0f);
        if (time >= times[last])
            return new KeySpan(last, last, 0f, 0f);

        var next = (uint)(hint - 1) < (uint)last && times[hint - 1] <= time && time < times[hint] ? hint
            : hint < last && times[hint] <= time && time < times[hint + 1] ? hint + 1
            : FirstAfter(time);
        hint = next;
        var previous = next - 1;
        var span = times[next] - times[previous];
        return new KeySpan(previous, next, span > 0f ? (time - times[previous]) / span : 0f, span);
    }

    /// <summary>The value at a place that <see cref="Locate"/> found, on this curve or one with the same key times.</summary>
    internal Vector4 SampleAt(KeySpan at)
    {
        if (at.Previous == at.Next)
            return ValueAt(at.Previous);
        return Interpolation switch
        {
            KeyInterpolation.Step => ValueAt(at.Previous),
            KeyInterpolation.Linear => Linear(ValueAt(at.Previous), ValueAt(at.Next), at.T),
            _ => Cubic(at.Previous, at.Next, at.T, at.Span),
        };
    }

    /// <summary>Whether this curve's keys fall at exactly the times of <paramref name="other"/>'s.</summary>
    internal bool SharesTimesWith(ClipCurve other) =>
        ReferenceEquals(times, other.times) || times.AsSpan().SequenceEqual(other.times);

    private int FirstAfter(float time)
    {
        // The first key later than the time, found by halving; the callers keep the time inside the keys.
        int low = 1, high = times.Length - 1;
        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (times[middle] > time)
                high = middle;
            else
                low = middle + 1;
        }

        return low;
    }

    private Vector4 ValueAt(int key)
    {
        var offset = key * Stride + (Interpolation == KeyInterpolation.CubicSpline ? Width : 0);
        return Read(offset);
    }

    /// <summary>A value's numbers read in one go; the constructor made sure that every key's numbers are there.</summary>
    private Vector4 Read(int offset)
    {
        _ = values[offset + Width - 1];
        ref var first = ref values[offset];
        return Width == 4
            ? Unsafe.As<float, Vector4>(ref first)
            : new Vector4(Unsafe.As<float, Vector3>(ref first), 0f);
    }

    private Vector4 Linear(Vector4 from, Vector4 to, float t)
    {
        if (Width == 3)
            return Vector4.Lerp(from, to, t);
        var rotation = Quaternion.Slerp(AsRotation(from), AsRotation(to), t);
        return new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W);
    }

    /// <summary>The Hermite basis over one segment, its tangents scaled by the segment's length in seconds.</summary>
    private Vector4 Cubic(int previous, int next, float t, float span)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        var start = Read(previous * Stride + Width);
        var outgoing = Read(previous * Stride + Width * 2) * span;
        var incoming = Read(next * Stride) * span;
        var end = Read(next * Stride + Width);
        var value = start * (2f * t3 - 3f * t2 + 1f) + outgoing * (t3 - 2f * t2 + t)
                    + end * (-2f * t3 + 3f * t2) + incoming * (t3 - t2);
        return Property == BoneProperty.Rotation ? Normalised(value) : value;
    }

    private static Quaternion AsRotation(Vector4 value) => new(value.X, value.Y, value.Z, value.W);

    private static Vector4 Normalised(Vector4 value)
    {
        var length = value.Length();
        return length > 0f ? value / length : new Vector4(0f, 0f, 0f, 1f);
    }
}

/// <summary>
/// A place among a curve's keys: between <see cref="Previous"/> and <see cref="Next"/> at the fraction
/// <see cref="T"/> of a segment <see cref="Span"/> seconds long, or held at one key when both are the same.
/// </summary>
internal readonly record struct KeySpan(int Previous, int Next, float T, float Span);
