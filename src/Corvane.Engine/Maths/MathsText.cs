using System.Globalization;
using System.Text;

namespace Corvane.Engine.Maths;

/// <summary>
/// The printed forms of maths values, such as "(1.0, 2.0, 3.0)": numbers in the invariant culture, written and read
/// by one pair of helpers so that whatever is printed parses back.
/// </summary>
internal static class MathsText
{
    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    /// <summary>Prints "(a, b, ...)" with each number in <paramref name="format"/>.</summary>
    public static string Tuple(ReadOnlySpan<float> values, string format)
    {
        var builder = new StringBuilder(values.Length * 8);
        AppendTuple(builder, values, format);
        return builder.ToString();
    }

    public static void AppendTuple(StringBuilder builder, ReadOnlySpan<float> values, string format)
    {
        builder.Append('(');
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0)
                builder.Append(", ");
            builder.Append(values[i].ToString(format, Culture));
        }

        builder.Append(')');
    }

    /// <summary>
    /// Splits "(a, b, ...)" at its commas into exactly as many numbers as <paramref name="parts"/> holds: false for a
    /// text of another shape, while a part that is no number throws. The vectors' <c>TryParse(text, ref v)</c> read so.
    /// </summary>
    /// <exception cref="FormatException">A part is not a number.</exception>
    public static bool TrySplit(string text, Span<float> parts)
    {
        if (text.Length <= 1 || text[0] != '(' || text[^1] != ')')
            return false;
        var inside = text[1..^1].Split(',');
        if (inside.Length != parts.Length)
            return false;
        for (var i = 0; i < parts.Length; i++)
            parts[i] = float.Parse(inside[i], NumberStyles.Float, Culture);
        return true;
    }

    /// <summary>
    /// A cursor over printed text. Spaces between tokens are skipped, labels match in any case, and numbers take
    /// any invariant float form, "NaN" and "-Infinity" too.
    /// </summary>
    public ref struct Scanner(ReadOnlySpan<char> text)
    {
        private ReadOnlySpan<char> rest = text;

        /// <summary>True when nothing but spaces is left.</summary>
        public bool IsAtEnd()
        {
            rest = rest.TrimStart();
            return rest.IsEmpty;
        }

        /// <summary>Takes <paramref name="token"/>, a character or a label such as "Center:", if it comes next.</summary>
        public bool Take(ReadOnlySpan<char> token)
        {
            rest = rest.TrimStart();
            if (!rest.StartsWith(token, StringComparison.OrdinalIgnoreCase))
                return false;
            rest = rest[token.Length..];
            return true;
        }

        /// <summary>Takes a number, which runs up to the next separator of the printed forms.</summary>
        public bool TakeNumber(out float value)
        {
            var end = rest.IndexOfAny(',', ')');
            var number = end < 0 ? rest : rest[..end];
            rest = rest[number.Length..];
            return float.TryParse(number.Trim(), NumberStyles.Float, Culture, out value);
        }

        /// <summary>Takes "(a, b, ...)" with exactly as many numbers as <paramref name="values"/> holds.</summary>
        public bool TakeTuple(scoped Span<float> values)
        {
            if (!Take("("))
                return false;
            for (var i = 0; i < values.Length; i++)
            {
                if (i > 0 && !Take(","))
                    return false;
                if (!TakeNumber(out values[i]))
                    return false;
            }

            return Take(")");
        }
    }
}
