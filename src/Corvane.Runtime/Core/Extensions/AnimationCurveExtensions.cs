using System.Globalization;
using System.Text;

namespace Corvane.Runtime.Core.Extensions;

/// <summary>
/// The one-line text form of a curve: the pre-wrap and post-wrap numbers and the key count, then per key its time,
/// value, in and out tangents and tangent mode, all joined by ",". Key weights are not kept.
/// </summary>
public static class AnimationCurveExtensions
{
    private const int KeyParts = 5;
    private const int HeadParts = 3;

    public static string ToData(this Curve curve)
    {
        var builder = new StringBuilder();
        builder.Append(WrapNumber(curve.PreWrap).ToString(CultureInfo.InvariantCulture)).Append(',');
        builder.Append(WrapNumber(curve.PostWrap).ToString(CultureInfo.InvariantCulture)).Append(',');
        builder.Append(curve.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var key in curve.Keys)
        {
            builder.Append(',').Append(key.Time.ToString(CultureInfo.InvariantCulture));
            builder.Append(',').Append(key.Value.ToString(CultureInfo.InvariantCulture));
            builder.Append(',').Append(key.InTangent.ToString(CultureInfo.InvariantCulture));
            builder.Append(',').Append(key.OutTangent.ToString(CultureInfo.InvariantCulture));

            // Our keys carry no tangent mode: they are always free.
            builder.Append(",0");
        }

        return builder.ToString();
    }

    /// <summary>The curve of a text form, or null for any fault.</summary>
    public static Curve? TryParseFromData(string? text)
    {
        if (text is null)
            return null;
        var parts = text.Split(',');
        if (parts.Length < HeadParts
            || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var preWrap)
            || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var postWrap)
            || !int.TryParse(parts[2], CultureInfo.InvariantCulture, out var count)
            || count < 0 || (long)count * KeyParts + HeadParts != parts.Length)
            return null;

        var keys = new Keyframe[count];
        for (var i = 0; i < count; i++)
        {
            var at = HeadParts + i * KeyParts;
            if (!TryFloat(parts[at], out var time) || !TryFloat(parts[at + 1], out var value)
                || !TryFloat(parts[at + 2], out var inTangent) || !TryFloat(parts[at + 3], out var outTangent)
                || !int.TryParse(parts[at + 4], CultureInfo.InvariantCulture, out _))
                return null;
            keys[i] = new Keyframe(time, value, inTangent, outTangent);
        }

        return new Curve(keys) { PreWrap = WrapOf(preWrap), PostWrap = WrapOf(postWrap) };
    }

    /// <summary>The wrap numbers of the text form: 1 holds the end value, 2 loops, 4 goes back and forth.</summary>
    private static int WrapNumber(CurveWrap wrap) => wrap switch
    {
        CurveWrap.Loop => 2,
        CurveWrap.PingPong => 4,
        _ => 1,
    };

    private static CurveWrap WrapOf(int number) => number switch
    {
        2 => CurveWrap.Loop,
        4 => CurveWrap.PingPong,
        _ => CurveWrap.Clamp,
    };

    private static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
