namespace Corvane.Engine.Maths;

/// <summary>
/// Colours over a span of 0..1, from two sets of keys: colour keys give red, green and blue, and alpha keys give
/// opacity, each set at its own times. Keys are kept in time order. A new gradient is opaque white throughout; with
/// no colour keys it is white, and with no alpha keys opaque.
/// </summary>
[Script(AllMembers = true)]
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    /// <summary>What the keys of both sets have: a time.</summary>
    internal interface IKey
    {
        float Time { get; }
    }

    public GradientMode Mode { get; set; }

    /// <summary>A copy of the colour keys, in time order. Setting replaces them, and puts them in order.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => [.. colorKeys];
        set => colorKeys = Sorted<GradientColorKey>(value);
    }

    /// <summary>A copy of the alpha keys, in time order. Setting replaces them, and puts them in order.</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => [.. alphaKeys];
        set => alphaKeys = Sorted<GradientAlphaKey>(value);
    }

    /// <summary>Replaces both sets of keys; each is put in time order, keys at the same time keeping theirs.</summary>
    [NoScript]
    public void SetKeys(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        this.colorKeys = Sorted(colorKeys);
        this.alphaKeys = Sorted(alphaKeys);
    }

    /// <summary>The colour at <paramref name="time"/>, clamped to 0..1 (NaN counts as 0).</summary>
    public Color Evaluate(float time)
    {
        time = time > 0f ? MathF.Min(time, 1f) : 0f;

        var color = Color.White;
        if (colorKeys.Length > 0)
        {
            var (before, after, fraction) = Locate<GradientColorKey>(colorKeys, time);
            color = Mode == GradientMode.Fixed
                ? colorKeys[after].Color
                : Color.LerpUnclamped(colorKeys[before].Color, colorKeys[after].Color, fraction);
        }

        var alpha = 1f;
        if (alphaKeys.Length > 0)
        {
            var (before, after, fraction) = Locate<GradientAlphaKey>(alphaKeys, time);
            alpha = Mode == GradientMode.Fixed
                ? alphaKeys[after].Alpha
                : Scalar.LerpUnclamped(alphaKeys[before].Alpha, alphaKeys[after].Alpha, fraction);
        }

        color.A = alpha;
        return color;
    }

    /// <summary>
    /// The keys on either side of <paramref name="time"/>, and how far it is from one to the other. Before the
    /// first key or after the last, both are that end key.
    /// </summary>
    private static (int Before, int After, float Fraction) Locate<TKey>(ReadOnlySpan<TKey> keys, float time)
        where TKey : struct, IKey
    {
        var after = 0;
        while (after < keys.Length && keys[after].Time < time)
            after++;
        if (after == 0)
            return (0, 0, 0f);
        if (after == keys.Length)
            return (after - 1, after - 1, 0f);

        var before = after - 1;
        var span = keys[after].Time - keys[before].Time;
        var fraction = span > 0f ? (time - keys[before].Time) / span : 1f;
        return (before, after, fraction);
    }

    /// <summary>A copy in time order, by a stable insertion sort: gradients have a handful of keys.</summary>
    private static TKey[] Sorted<TKey>(ReadOnlySpan<TKey> keys)
        where TKey : struct, IKey
    {
        var sorted = keys.ToArray();
        for (var i = 1; i < sorted.Length; i++)
        {
            var key = sorted[i];
            var j = i - 1;
            while (j >= 0 && sorted[j].Time.CompareTo(key.Time) > 0)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }

            sorted[j + 1] = key;
        }

        return sorted;
    }
}
