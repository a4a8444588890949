namespace Corvane.Scripting.Binding;

/// <summary>
/// A composite format ("Health {0} / {1,4:F1}") cut once into its parts, for <see cref="ScriptArguments"/> to write
/// a script's values into without boxing them. It reads the plain forms only: literal text with doubled braces, and
/// places of an index, an alignment and a format of their own without braces. Any other text, the faulty ones among
/// them, is no format here, and its caller formats the boxed way, which reads or refuses it as it always did.
/// </summary>
internal sealed class ScriptFormat
{
    /// <summary>Scripts pass the same few formats over and over; a script that made new ones forever empties this.</summary>
    private const int MostKept = 256;

    /// <summary>The longest index or alignment read, in digits; the runtime refuses a million and more.</summary>
    private const int MostDigits = 6;

    [ThreadStatic] private static Dictionary<string, ScriptFormat?>? kept;

    private ScriptFormat(Part[] parts, int leastValues)
    {
        Parts = parts;
        LeastValues = leastValues;
    }

    /// <summary>
    /// A run of the format: literal text from <see cref="Start"/> when <see cref="Value"/> is -1, else the place of
    /// value <see cref="Value"/>, padded to <see cref="Alignment"/>, with the format text from <see cref="Start"/>.
    /// </summary>
    public readonly record struct Part(int Start, int Length, int Value, int Alignment);

    public Part[] Parts { get; }

    /// <summary>How many values the format's places read: one more than the highest index.</summary>
    public int LeastValues { get; }

    /// <summary>The parts of <paramref name="format"/>, cut once; null when it is no plain composite format.</summary>
    public static ScriptFormat? Parsed(string format)
    {
        kept ??= new Dictionary<string, ScriptFormat?>(MostKept, StringComparer.Ordinal);
        if (kept.TryGetValue(format, out var known))
            return known;
        if (kept.Count >= MostKept)
            kept.Clear();
        known = Parse(format);
        kept.Add(format, known);
        return known;
    }

    private static ScriptFormat? Parse(string format)
    {
        var parts = new List<Part>();
        var least = 0;
        var literal = 0;
        var i = 0;
        while (i < format.Length)
        {
            var c = format[i];
            if (c is not ('{' or '}'))
            {
                i++;
                continue;
            }

            // A doubled brace is one brace of text: the run so far ends with the first.
            if (i + 1 < format.Length && format[i + 1] == c)
            {
                parts.Add(new Part(literal, i + 1 - literal, -1, 0));
                i += 2;
                literal = i;
                continue;
            }

            if (c == '}')
                return null;
            if (literal < i)
                parts.Add(new Part(literal, i - literal, -1, 0));
            if (!TryPlace(format, ref i, out var place))
                return null;
            parts.Add(place);
            least = Math.Max(least, place.Value + 1);
            literal = i;
        }

        if (literal < format.Length)
            parts.Add(new Part(literal, format.Length - literal, -1, 0));
        return new ScriptFormat([.. parts], least);
    }

    /// <summary>Reads "{index[,alignment][:format]}" from the brace at <paramref name="i"/>, leaving i past it.</summary>
    private static bool TryPlace(string format, ref int i, out Part place)
    {
        place = default;
        i++;
        if (!TryDigits(format, ref i, out var index))
            return false;
        SkipSpaces(format, ref i);
        var alignment = 0;
        if (i < format.Length && format[i] == ',')
        {
            i++;
            SkipSpaces(format, ref i);
            var negative = i < format.Length && format[i] == '-';
            if (negative)
                i++;
            if (!TryDigits(format, ref i, out alignment))
                return false;
            alignment = negative ? -alignment : alignment;
            SkipSpaces(format, ref i);
        }

        var start = i;
        if (i < format.Length && format[i] == ':')
        {
            start = ++i;
            while (i < format.Length && format[i] is not ('{' or '}'))
                i++;

            // A brace right after a place's format may be read as part of it or as text: left to the boxed road.
            if (i + 1 < format.Length && format[i] == '}' && format[i + 1] == '}')
                return false;
        }

        if (i >= format.Length || format[i] != '}')
            return false;
        place = new Part(start, i - start, index, alignment);
        i++;
        return true;
    }

    private static bool TryDigits(string format, ref int i, out int value)
    {
        value = 0;
        var start = i;
        while (i < format.Length && char.IsAsciiDigit(format[i]))
        {
            if (i - start == MostDigits)
                return false;
            value = value * 10 + (format[i] - '0');
            i++;
        }

        return i > start;
    }

    private static void SkipSpaces(string format, ref int i)
    {
        while (i < format.Length && format[i] == ' ')
            i++;
    }
}
