using System.Runtime.InteropServices;

namespace Corvane.Engine.Maths;

/// <summary>
/// A value that changes over time, given by keys and drawn between them as cubic Hermite segments shaped by each
/// key's tangents. The keys are always in time order, however they are added or moved. Before the first key and
/// after the last the curve wraps as <see cref="PreWrap"/> and <see cref="PostWrap"/> say, clamped unless asked.
/// </summary>
/// <remarks>
/// An empty curve is 0 everywhere and a curve of one key is that key's value. NaN or infinite times, values and
/// tangents never throw: the result may be NaN, but evaluation always ends. Evaluation allocates nothing.
/// </remarks>
public sealed class Curve
{
    private readonly List<Keyframe> keys = [];

    public Curve()
    {
    }

    /// <summary>A curve of these keys, put in time order; keys with the same time keep their order.</summary>
    public Curve(params ReadOnlySpan<Keyframe> keys)
    {
        foreach (var key in keys)
            this.keys.Insert(IndexAfter(key.Time), key);
    }

    /// <summary>How the curve goes on before its first key.</summary>
    public CurveWrap PreWrap { get; set; }

    /// <summary>How the curve goes on after its last key.</summary>
    public CurveWrap PostWrap { get; set; }

    public int Count => keys.Count;

    public Keyframe this[int index] => keys[index];

    /// <summary>A copy of the keys, in time order. Setting replaces them all, and puts them in order.</summary>
    public Keyframe[] Keys
    {
        get => [.. keys];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            keys.Clear();
            foreach (var key in value)
                keys.Insert(IndexAfter(key.Time), key);
        }
    }

    /// <summary>A flat curve of <paramref name="value"/> from one time to another.</summary>
    public static Curve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A straight line from one key to another.</summary>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new Curve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Adds a key in its place in time; -1 when a key at that very time is already there.</summary>
    /// <returns>The index of the new key.</returns>
    public int AddKey(Keyframe key)
    {
        var index = IndexAfter(key.Time);
        if (index > 0 && keys[index - 1].Time.CompareTo(key.Time) == 0)
            return -1;
        keys.Insert(index, key);
        return index;
    }

    /// <summary>Adds a key whose tangents keep the curve smooth through it; -1 when a key at that very time is
    /// already there.</summary>
    public int AddKey(float time, float value)
    {
        var index = AddKey(new Keyframe(time, value));
        if (index >= 0)
            SmoothTangents(index);
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/> with <paramref name="key"/>, which moves to its place
    /// in time.</summary>
    /// <returns>The key's index after the move.</returns>
    public int MoveKey(int index, Keyframe key)
    {
        keys.RemoveAt(index);
        var moved = IndexAfter(key.Time);
        keys.Insert(moved, key);
        return moved;
    }

    public void RemoveKey(int index) => keys.RemoveAt(index);

    /// <summary>Sets both tangents of a key to the slope between its neighbours (or its one neighbour, at an end),
    /// so that the curve passes through it without a kink.</summary>
    public void SmoothTangents(int index)
    {
        var key = keys[index];
        var before = keys[Math.Max(index - 1, 0)];
        var after = keys[Math.Min(index + 1, keys.Count - 1)];
        var span = after.Time - before.Time;
        var slope = span > 0f ? (after.Value - before.Value) / span : 0f;
        keys[index] = key with { InTangent = slope, OutTangent = slope };
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var span = CollectionsMarshal.AsSpan(keys);
        if (span.Length == 0)
            return 0f;
        if (span.Length == 1)
            return span[0].Value;
        if (float.IsNaN(time))
            return float.NaN;

        var start = span[0].Time;
        var end = span[^1].Time;
        if (time < start)
        {
            if (PreWrap == CurveWrap.Clamp)
                return span[0].Value;
            time = Wrap(PreWrap, time, start, end);
        }
        else if (time > end)
        {
            if (PostWrap == CurveWrap.Clamp)
                return span[^1].Value;
            time = Wrap(PostWrap, time, start, end);
        }

        return Interpolate(span, time);
    }

    /// <summary>Brings a time outside start..end back within it.</summary>
    private static float Wrap(CurveWrap wrap, float time, float start, float end)
    {
        var length = end - start;
        if (!(length > 0f))
            return start;
        return wrap == CurveWrap.PingPong
            ? start + Scalar.PingPong(time - start, length)
            : start + Scalar.Repeat(time - start, length);
    }

    private static float Interpolate(ReadOnlySpan<Keyframe> span, float time)
    {
        if (time <= span[0].Time)
            return span[0].Value;
        if (time >= span[^1].Time)
            return span[^1].Value;

        // The segment that starts at the last key at or before this time. Every step halves the range, so this
        // ends whatever the times hold, NaN included.
        var low = 0;
        var high = span.Length - 1;
        while (high - low > 1)
        {
            var middle = (low + high) >>> 1;
            if (span[middle].Time <= time)
                low = middle;
            else
                high = middle;
        }

        return Hermite(span[low], span[high], time);
    }

    private static float Hermite(in Keyframe from, in Keyframe to, float time)
    {
        var span = to.Time - from.Time;
        if (!(span > 0f))
            return to.Value;
        if (float.IsInfinity(from.OutTangent) || float.IsInfinity(to.InTangent))
            return from.Value;

        var t = (time - from.Time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * from.Value
            + (t3 - 2f * t2 + t) * from.OutTangent * span
            + (3f * t2 - 2f * t3) * to.Value
            + (t3 - t2) * to.InTangent * span;
    }

    /// <summary>Where a key at <paramref name="time"/> goes: after every key at or before that time. Times are
    /// ordered as <see cref="float.CompareTo(float)"/> orders them, which puts NaN first.</summary>
    private int IndexAfter(float time)
    {
        var low = 0;
        var high = keys.Count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (keys[middle].Time.CompareTo(time) <= 0)
                low = middle + 1;
            else
                high = middle;
        }

        return low;
    }
}
