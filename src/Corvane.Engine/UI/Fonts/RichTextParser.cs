/*
 * Turns a string into styled text units in two passes: the first lists whatever reads as a tag and
 * pairs openers with closers, the second walks the characters and gives each the style of the tags
 * then in force. Parse drives both and refills the caller's list, and TextGenerator then measures,
 * breaks and draws from those units. Unit i stands for character i of the text, so line bounds and
 * caret entries can index either. The working lists are fields reused from call to call, so one
 * instance can serve only one parse at a time.
 */
using System.Buffers;
using System.Globalization;

namespace Corvane.Engine.UI.Fonts;

/// <summary>
/// Splits a text into units and applies its tags: b, i, size=N, color=#RRGGBB[AA] or a colour name, and material=N,
/// each closed by its own end tag. Only a tag closed in order is one; any other, and any tag with a value that
/// cannot be read, is shown as the text it is.
/// </summary>
internal sealed class RichTextParser
{
    /// <summary>A longer run between '&lt;' and '&gt;' is never a tag.</summary>
    private const int LongestTag = 64;

    /// <summary>
    /// The comparer makes names match in any letter case. It must also support lookup by character
    /// span, which TryColor relies on.
    /// </summary>
    private static readonly Dictionary<string, Color32> namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0, 255, 255, 255),
        ["black"] = new(0, 0, 0, 255),
        ["blue"] = new(0, 0, 255, 255),
        ["brown"] = new(165, 42, 42, 255),
        ["cyan"] = new(0, 255, 255, 255),
        ["darkblue"] = new(0, 0, 160, 255),
        ["fuchsia"] = new(255, 0, 255, 255),
        ["green"] = new(0, 128, 0, 255),
        ["grey"] = new(128, 128, 128, 255),
        ["lightblue"] = new(173, 216, 230, 255),
        ["lime"] = new(0, 255, 0, 255),
        ["magenta"] = new(255, 0, 255, 255),
        ["maroon"] = new(128, 0, 0, 255),
        ["navy"] = new(0, 0, 128, 255),
        ["olive"] = new(128, 128, 0, 255),
        ["orange"] = new(255, 165, 0, 255),
        ["purple"] = new(128, 0, 128, 255),
        ["red"] = new(255, 0, 0, 255),
        ["silver"] = new(192, 192, 192, 255),
        ["teal"] = new(0, 128, 128, 255),
        ["white"] = new(255, 255, 255, 255),
        ["yellow"] = new(255, 255, 0, 255),
    };

    private static readonly SearchValues<char> brackets = SearchValues.Create("<>");

    /// <summary>
    /// In text order and never overlapping, since the search resumes after each accepted tag; Parse
    /// depends on this to walk them with a single cursor.
    /// </summary>
    private readonly List<Candidate> candidates = [];
    /// <summary>
    /// Indices into the candidates of openers still waiting for their closer, innermost last.
    /// </summary>
    private readonly List<int> open = [];
    /// <summary>
    /// Matched openers in force at the current character, outermost first.
    /// </summary>
    private readonly List<Candidate> active = [];

    private enum TagName : byte
    {
        Bold,
        Italic,
        Size,
        Color,
        Material,
    }

    private struct Candidate
    {
        /// <summary>
        /// Start is the index of '&lt;' and End that of '&gt;', both inclusive.
        /// </summary>
        public int Start;
        public int End;
        public TagName Name;
        public bool Closes;
        /// <summary>
        /// Set on both halves of a pair; a candidate left without it is shown as plain text.
        /// </summary>
        public bool Matched;
        /// <summary>
        /// The size in units before scaling, or the material number; it stays 0 for other tags.
        /// </summary>
        public int Number;
        public Color32 Color;
    }

    /// <summary>Fills <paramref name="units"/> with one unit per UTF-16 unit of the text.</summary>
    /// <param name="size">The size in pixels outside size tags.</param>
    /// <param name="scale">Pixels per unit, which size tags are multiplied by.</param>
    /// <param name="font">Caps the sizes that size tags ask for.</param>
    public void Parse(ReadOnlySpan<char> text, bool richText, int size, FontStyle style, Color32 color, float scale, Font font,
        List<TextUnit> units)
    {
        units.Clear();
        candidates.Clear();
        if (richText)
            FindTags(text);

        active.Clear();
        var next = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (next < candidates.Count && candidates[next].Start == i)
            {
                var tag = candidates[next++];
                // An unmatched candidate falls through, so its '<' and the characters after it
                // become ordinary units.
                if (tag.Matched)
                {
                    // Matched pairs nest, so the opener of this closer is the last one active.
                    if (tag.Closes)
                        active.RemoveAt(active.Count - 1);
                    else
                        active.Add(tag);
                    // Each character of the tag still gets a unit, which keeps the indices
                    // aligned; with no size or advance set, it takes no room on the line.
                    for (var j = tag.Start; j <= tag.End; j++)
                        units.Add(new TextUnit { Kind = UnitKind.Tag, CodePoint = text[j] });
                    i = tag.End;
                    continue;
                }
            }

            var unit = Styled(size, style, color, scale, font);
            Classify(text, i, ref unit);
            units.Add(unit);
        }
    }

    private TextUnit Styled(int size, FontStyle style, Color32 color, float scale, Font font)
    {
        var unit = new TextUnit { Size = size, Style = style, Color = color };
        // Outer tags apply first, so an inner size, colour or material replaces the outer one,
        // while bold and italic add up.
        foreach (var tag in active)
        {
            switch (tag.Name)
            {
                case TagName.Bold:
                    unit.Style |= FontStyle.Bold;
                    break;
                case TagName.Italic:
                    unit.Style |= FontStyle.Italic;
                    break;
                case TagName.Size:
                    // At scale 1.5, size=20 asks for 30 pixels. The floor of 1 matters when
                    // rounding gives 0, as for size=1 at scale 0.25.
                    unit.Size = font.PixelSize(Math.Max(1, (int)MathF.Round(tag.Number * scale)));
                    break;
                case TagName.Color:
                    unit.Color = tag.Color;
                    break;
                case TagName.Material:
                    unit.Material = tag.Number;
                    break;
            }
        }

        return unit;
    }

    private static void Classify(ReadOnlySpan<char> text, int i, ref TextUnit unit)
    {
        var c = text[i];
        unit.CodePoint = c;
        unit.Kind = c switch
        {
            ' ' => UnitKind.Space,
            '\u00A0' => UnitKind.NoBreakSpace,
            '\t' => UnitKind.Tab,
            '\n' => UnitKind.LineFeed,
            '\r' => UnitKind.CarriageReturn,
            _ => UnitKind.Glyph,
        };
        if (!char.IsSurrogate(c))
            return;

        // The first half of a surrogate pair carries the whole code point and is drawn; the second
        // becomes a PairTail with no advance, so the pair still fills two units.
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            unit.CodePoint = char.ConvertToUtf32(c, text[i + 1]);
        else if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]))
            unit.Kind = UnitKind.PairTail;
        else
            unit.CodePoint = Font.CodePointOf(c);
    }

    /// <summary>Finds every run that reads as a tag, then keeps as tags those closed in order.</summary>
    private void FindTags(ReadOnlySpan<char> text)
    {
        for (var i = text.IndexOf('<'); i >= 0 && i < text.Length; i = NextOpening(text, i + 1))
        {
            var end = text[(i + 1)..].IndexOfAny(brackets);
            // With no bracket left after this '<', no later tag can exist either.
            if (end < 0)
                break;
            end += i + 1;
            // Another '<' before any '>' drops this one, so "<b<i>" yields only the tag i. The
            // distance includes the '>', so at most 63 characters fit between the brackets.
            if (text[end] != '>' || end - i > LongestTag)
                continue;
            if (TryRead(text.Slice(i + 1, end - i - 1), out var candidate))
            {
                candidate.Start = i;
                candidate.End = end;
                candidates.Add(candidate);
                i = end;
            }
        }

        open.Clear();
        for (var c = 0; c < candidates.Count; c++)
        {
            var tag = candidates[c];
            if (!tag.Closes)
            {
                open.Add(c);
                continue;
            }

            // A closer pairs only with the innermost open tag. In "<b><i>x</b></i>" the closing b
            // meets i and is passed over, then i pairs up, so x is italic and both b tags show as
            // text. An opener that is never closed likewise blocks those outside it.
            if (open.Count == 0 || candidates[open[^1]].Name != tag.Name)
                continue;
            // The list holds structs, so the copy must be written back for the mark to last.
            var opener = candidates[open[^1]];
            opener.Matched = true;
            candidates[open[^1]] = opener;
            tag.Matched = true;
            candidates[c] = tag;
            open.RemoveAt(open.Count - 1);
        }
    }

    /// <summary>The next '&lt;' from <paramref name="start"/> on, or -1.</summary>
    private static int NextOpening(ReadOnlySpan<char> text, int start)
    {
        if (start >= text.Length)
            return -1;
        var found = text[start..].IndexOf('<');
        return found < 0 ? -1 : start + found;
    }

    private static bool TryRead(ReadOnlySpan<char> body, out Candidate tag)
    {
        tag = default;
        tag.Closes = body.StartsWith("/");
        if (tag.Closes)
            body = body[1..];

        var equals = body.IndexOf('=');
        var name = equals < 0 ? body : body[..equals];
        var value = equals < 0 ? [] : Unquote(body[(equals + 1)..]);
        if (!TryName(name, out tag.Name))
            return false;

        var takesValue = tag.Name is TagName.Size or TagName.Color or TagName.Material;
        // Closers, b and i must carry no '=', so "</size=3>" and "<b=1>" stay text.
        if (tag.Closes || !takesValue)
            return equals < 0;
        // Only plain digits pass: a sign, a space, an empty value or an overflow makes the tag
        // text. Material 0 is accepted, size 0 is not.
        return tag.Name switch
        {
            TagName.Color => TryColor(value, out tag.Color),
            _ => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out tag.Number)
                 && (tag.Name == TagName.Material || tag.Number > 0),
        };
    }

    private static bool TryName(ReadOnlySpan<char> name, out TagName tag)
    {
        tag = default;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            tag = TagName.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
            tag = TagName.Italic;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
            tag = TagName.Size;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
            tag = TagName.Color;
        else if (name.Equals("material", StringComparison.OrdinalIgnoreCase))
            tag = TagName.Material;
        else
            return false;
        return true;
    }

    /// <summary>
    /// The length check keeps a lone quote from counting as both ends. Quotes that differ stay in
    /// the value, which then fails to read.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0] ? value[1..^1] : value;

    private static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.StartsWith("#"))
        {
            if (!Color.TryParseHex(value, out var parsed))
                return false;
            color = (Color32)parsed;
            return true;
        }

        // The span lookup finds the name without allocating a string for it.
        return namedColors.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }
}
