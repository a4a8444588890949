using System.Runtime.InteropServices;

namespace Corvane.Engine.UI.Fonts;

/// <summary>
/// Lays a text out in a box and gives its glyph quads in pixels (corners top-left, top-right, bottom-right,
/// bottom-left), its lines, the caret position before every character and its preferred size. It keeps the last
/// layout, so populating again with the same text and settings costs nothing until the font's texture changes. It
/// holds no engine resources: callers may pool generators, invalidating one when it goes back.
/// </summary>
public sealed class TextGenerator
{
    /// <summary>A tab steps to the next multiple of this many spaces from the line's start.</summary>
    private const int SpacesPerTab = 4;

    /// <summary>How far a line may pass the box's bottom and still count as inside it, in pixels.</summary>
    private const float FitTolerance = 0.01f;

    /// <summary>The room for the last layout's characters that a generator starts with.</summary>
    private const int FirstTextLength = 32;

    private readonly RichTextParser parser = new();
    private readonly List<TextUnit> units = [];
    private readonly List<LineSpan> spans = [];
    private readonly List<GlyphVertex> vertices = [];
    private readonly List<TextLineInfo> lines = [];
    private readonly List<TextCharInfo> characters = [];

    /// <summary>The characters of the last layout, copied, since a caller may change its own in place.</summary>
    private char[] lastText = new char[FirstTextLength];
    private int lastLength;
    private TextGenerationSettings lastSettings;
    private int lastVersion;
    private bool valid;

    private struct LineSpan
    {
        public int Start;
        public int End;
        public int Width;
        public int Ascent;
        public int Descent;
        public float Top;

        public readonly int Height => Ascent + Descent;
    }

    /// <summary>The quads of the last layout, four corners each.</summary>
    public IReadOnlyList<GlyphVertex> Vertices => vertices;

    public int VertexCount => vertices.Count;

    /// <summary>The lines that are shown; lines cut off below the box are not among them.</summary>
    public IReadOnlyList<TextLineInfo> Lines => lines;

    public int LineCount => lines.Count;

    /// <summary>The caret before each character of the shown lines, and one more after the last.</summary>
    public IReadOnlyList<TextCharInfo> Characters => characters;

    public int CharacterCount => characters.Count;

    /// <summary>The UTF-16 units of the shown lines, tags and spaces included.</summary>
    public int CharacterCountVisible { get; private set; }

    /// <summary>The box around the shown lines, in pixels about the pivot.</summary>
    public Rect RectExtents { get; private set; }

    /// <summary>The size in units that best fit chose, or the font size.</summary>
    public int FontSizeUsedForBestFit { get; private set; }

    /// <summary>The widest line of the last layout, shown or not, in pixels: the width it needs to wrap no more.</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>The height of all lines of the last layout, shown or not, in pixels.</summary>
    public float PreferredHeight { get; private set; }

    /// <summary>Forgets the last layout, so that the next populate lays out again.</summary>
    public void Invalidate()
    {
        valid = false;
        lastLength = 0;
        lastSettings = default;
    }

    /// <summary>Lays the text out, unless the last layout was of the same text and settings. False with no font.</summary>
    public bool Populate(ReadOnlySpan<char> text, TextGenerationSettings settings)
    {
        if (settings.Font is not { IsMissing: false } font)
        {
            Clear();
            Invalidate();
            return false;
        }

        if (valid && lastVersion == font.TextureVersion && settings == lastSettings
            && text.SequenceEqual(lastText.AsSpan(0, lastLength)))
        {
            return true;
        }

        Generate(text, settings, font);
        if (lastText.Length < text.Length)
            lastText = new char[(int)BitOperations.RoundUpToPowerOf2((uint)text.Length)];
        text.CopyTo(lastText);
        lastLength = text.Length;
        lastSettings = settings;
        lastVersion = font.TextureVersion;
        valid = true;
        return true;
    }

    /// <summary>As <see cref="Populate"/>, logging what kept the text from being laid out against a context.</summary>
    public bool PopulateWithErrors(ReadOnlySpan<char> text, TextGenerationSettings settings, EngineObject? context)
    {
        if (Populate(text, settings))
            return true;
        Log.Warning("A text has no font, so it shows nothing", context);
        return false;
    }

    /// <summary>The width in pixels that the text needs on lines that never wrap; this layout stays.</summary>
    public float GetPreferredWidth(ReadOnlySpan<char> text, TextGenerationSettings settings)
    {
        settings.HorizontalOverflow = HorizontalWrapMode.Overflow;
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        return Populate(text, settings) ? PreferredWidth : 0f;
    }

    /// <summary>The height in pixels of all the text's lines, wrapped at the box's width; this layout stays.</summary>
    public float GetPreferredHeight(ReadOnlySpan<char> text, TextGenerationSettings settings)
    {
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        return Populate(text, settings) ? PreferredHeight : 0f;
    }

    private void Generate(ReadOnlySpan<char> text, TextGenerationSettings settings, Font font)
    {
        var scale = settings.ScaleFactor > 0f ? settings.ScaleFactor : 1f;
        var extents = settings.GenerationExtents * scale;
        var size = settings.FontSize > 0 ? settings.FontSize : font.FontSize;
        if (settings.ResizeTextForBestFit)
            size = BestFit(text, settings, font, extents);
        FontSizeUsedForBestFit = size;

        Layout(text, settings, font, size, extents.X);
        var shown = ShownLines(settings, extents.Y);
        RequestGlyphs(font, shown);
        Emit(settings, font, extents, shown);
    }

    /// <summary>The largest size between the limits whose layout fits the box; the smallest when none does.</summary>
    private int BestFit(ReadOnlySpan<char> text, TextGenerationSettings settings, Font font, Vector2 extents)
    {
        var low = Math.Max(settings.ResizeTextMinSize, 1);
        var high = Math.Max(settings.ResizeTextMaxSize, low);
        var best = low;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            Layout(text, settings, font, middle, extents.X);
            var fits = PreferredHeight <= extents.Y + FitTolerance
                       && (settings.HorizontalOverflow == HorizontalWrapMode.Wrap
                           || PreferredWidth <= extents.X + FitTolerance);
            if (fits)
            {
                best = middle;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return best;
    }

    /// <summary>Reads the tags, measures every unit and breaks the lines; nothing is drawn yet.</summary>
    private void Layout(ReadOnlySpan<char> text, TextGenerationSettings settings, Font font, int size, float width)
    {
        var scale = settings.ScaleFactor > 0f ? settings.ScaleFactor : 1f;
        var pixels = font.PixelSize(Math.Max(1, (int)MathF.Round(size * scale)));
        parser.Parse(text, settings.RichText, pixels, settings.FontStyle, (Color32)settings.Color, scale, font, units);
        Measure(font);
        var limit = settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity;
        BreakLines(font, limit, pixels);
        PlaceLines(settings.LineSpacing);
    }

    private void Measure(Font font)
    {
        foreach (ref var unit in CollectionsMarshal.AsSpan(units))
        {
            unit.Advance = unit.Kind switch
            {
                UnitKind.Glyph => font.Advance(new GlyphKey(unit.CodePoint, unit.Size, unit.Style)),
                UnitKind.Space or UnitKind.NoBreakSpace => font.Advance(new GlyphKey(' ', unit.Size, unit.Style)),
                _ => 0,
            };
        }
    }

    private void BreakLines(Font font, float limit, int baseSize)
    {
        spans.Clear();
        var all = CollectionsMarshal.AsSpan(units);
        var start = 0;
        while (true)
        {
            var end = LineEnd(font, all, start, limit, out var next);
            spans.Add(Measured(font, all, start, end, baseSize));
            if (next < all.Length)
            {
                start = next;
                continue;
            }

            // A final line feed opens an empty last line.
            if (end > start && all[end - 1].Kind == UnitKind.LineFeed)
                spans.Add(Measured(font, all, all.Length, all.Length, baseSize));
            break;
        }
    }

    /// <summary>Where the line from <paramref name="start"/> ends, and where the next one starts.</summary>
    private static int LineEnd(Font font, Span<TextUnit> all, int start, float limit, out int next)
    {
        var x = 0;
        var breakAt = -1;
        var hasContent = false;
        for (var i = start; i < all.Length; i++)
        {
            ref var unit = ref all[i];
            switch (unit.Kind)
            {
                case UnitKind.LineFeed:
                    next = i + 1;
                    return i + 1;
                case UnitKind.Space:
                    x += unit.Advance;
                    breakAt = i + 1;
                    hasContent = true;
                    break;
                case UnitKind.Tab:
                    var stop = SpacesPerTab * font.Advance(new GlyphKey(' ', Math.Max(unit.Size, 1), unit.Style));
                    unit.Advance = stop > 0 ? stop - x % stop : 0;
                    x += unit.Advance;
                    breakAt = i + 1;
                    hasContent = true;
                    break;
                case UnitKind.Glyph or UnitKind.NoBreakSpace:
                    if (i > start && unit.Kind == UnitKind.Glyph && BreaksBefore(all, start, i))
                        breakAt = i;
                    if (hasContent && x + unit.Advance > limit + FitTolerance)
                    {
                        next = breakAt > start ? breakAt : i;
                        return next;
                    }

                    x += unit.Advance;
                    hasContent = true;
                    break;
            }
        }

        next = all.Length;
        return all.Length;
    }

    /// <summary>Whether a line may break before a glyph: beside a Chinese, Japanese or Korean character.</summary>
    private static bool BreaksBefore(Span<TextUnit> all, int start, int i)
    {
        var current = all[i].CodePoint;
        if (ClosesPhrase(current))
            return false;
        if (IsIdeographic(current))
            return true;
        for (var j = i - 1; j >= start; j--)
        {
            if (all[j].Kind == UnitKind.Glyph)
                return IsIdeographic(all[j].CodePoint) && !OpensPhrase(all[j].CodePoint);
            if (all[j].Kind != UnitKind.Tag && all[j].Kind != UnitKind.PairTail)
                return false;
        }

        return false;
    }

    private static bool IsIdeographic(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Punctuation that never starts a line.</summary>
    private static bool ClosesPhrase(int c) => c <= 0xFFFF && "，。、！？；：）」』】》〉…·,.!?;:)]}%".Contains((char)c);

    /// <summary>Punctuation that never ends a line.</summary>
    private static bool OpensPhrase(int c) => c <= 0xFFFF && "（「『【《〈".Contains((char)c);

    private static LineSpan Measured(Font font, Span<TextUnit> all, int start, int end, int baseSize)
    {
        var line = new LineSpan { Start = start, End = end };
        var width = 0;
        var sized = false;
        for (var i = start; i < end; i++)
        {
            var unit = all[i];
            width += unit.Advance;
            if (unit.Kind is UnitKind.Glyph or UnitKind.NoBreakSpace)
                line.Width = width;
            if (unit.Kind is UnitKind.Tag or UnitKind.PairTail or UnitKind.LineFeed or UnitKind.CarriageReturn)
                continue;
            sized = true;
            line.Ascent = Math.Max(line.Ascent, font.GetAscent(unit.Size));
            line.Descent = Math.Max(line.Descent, font.GetDescent(unit.Size));
        }

        if (!sized)
        {
            line.Ascent = font.GetAscent(baseSize);
            line.Descent = font.GetDescent(baseSize);
        }

        return line;
    }

    /// <summary>Tops of the lines down from the text's top, and the preferred size of the whole.</summary>
    private void PlaceLines(float lineSpacing)
    {
        var top = 0f;
        var widest = 0;
        var lines = CollectionsMarshal.AsSpan(spans);
        for (var i = 0; i < lines.Length; i++)
        {
            if (i > 0)
                top += lines[i - 1].Height * lineSpacing;
            lines[i].Top = top;
            widest = Math.Max(widest, lines[i].Width);
        }

        PreferredWidth = widest;
        PreferredHeight = lines.Length == 0 ? 0f : top + lines[^1].Height;
    }

    private int ShownLines(TextGenerationSettings settings, float height)
    {
        if (settings.VerticalOverflow == VerticalWrapMode.Overflow)
            return spans.Count;
        var shown = 0;
        while (shown < spans.Count && spans[shown].Top + spans[shown].Height <= height + FitTolerance)
            shown++;
        return shown;
    }

    /// <summary>Asks for every shown glyph in one batch, so a rebuild that it causes keeps them all.</summary>
    private void RequestGlyphs(Font font, int shown)
    {
        for (var l = 0; l < shown; l++)
        {
            for (var i = spans[l].Start; i < spans[l].End; i++)
            {
                var unit = units[i];
                if (unit.Kind == UnitKind.Glyph)
                    font.AddPending(new GlyphKey(unit.CodePoint, unit.Size, unit.Style));
            }
        }

        font.RequestPending();
    }

    private void Emit(TextGenerationSettings settings, Font font, Vector2 extents, int shown)
    {
        Clear();
        var perCharacter = settings.QuadMode == TextQuadMode.PerCharacter;
        var anchor = (int)settings.TextAnchor;
        var across = anchor % 3 * 0.5f;
        var down = anchor / 3 * 0.5f;
        var left = -settings.Pivot.X * extents.X;
        var boxTop = (1f - settings.Pivot.Y) * extents.Y;
        var blockHeight = shown == 0 ? 0f : spans[shown - 1].Top + spans[shown - 1].Height;
        var blockTop = boxTop - (extents.Y - blockHeight) * down;

        var pen = new Vector2(left, blockTop);
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        for (var l = 0; l < shown; l++)
        {
            var line = spans[l];
            var x = Snap(left + (extents.X - line.Width) * across, settings.PixelSnap);
            var lineTop = blockTop - line.Top;
            var baseline = Snap(lineTop - line.Ascent, settings.PixelSnap);
            var leading = l == 0 ? 0f : spans[l - 1].Height * (settings.LineSpacing - 1f);
            lines.Add(new TextLineInfo(line.Start, line.Height, lineTop, leading));
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x + line.Width);
            for (var i = line.Start; i < line.End; i++)
            {
                var unit = units[i];
                characters.Add(new TextCharInfo(new Vector2(x, lineTop), unit.Advance));
                EmitUnit(font, unit, x, baseline, perCharacter);
                x += unit.Advance;
            }

            pen = new Vector2(x, baseline);
        }

        CharacterCountVisible = shown == 0 ? 0 : spans[shown - 1].End;
        characters.Add(new TextCharInfo(new Vector2(pen.X, shown == 0 ? blockTop : lines[^1].TopY), 0f));
        if (perCharacter)
            Degenerate(pen.X, pen.Y, default);
        RectExtents = shown == 0
            ? new Rect(left, boxTop - extents.Y, extents.X, extents.Y)
            : new Rect(minX, blockTop - blockHeight, maxX - minX, blockHeight);
    }

    private void EmitUnit(Font font, TextUnit unit, float x, float baseline, bool perCharacter)
    {
        switch (unit.Kind)
        {
            case UnitKind.Glyph when Drawn(font, unit, out var glyph):
                Quad(glyph, x, baseline, unit.Color);
                break;
            case UnitKind.Glyph or UnitKind.NoBreakSpace:
                Degenerate(x, baseline, unit.Color);
                break;
            default:
                if (perCharacter)
                    Degenerate(x, baseline, unit.Color);
                break;
        }
    }

    /// <summary>The glyph's place in the texture, unless it has no ink or its request could not keep it.</summary>
    private static bool Drawn(Font font, TextUnit unit, out CharacterInfo glyph) =>
        font.TryGetGlyph(new GlyphKey(unit.CodePoint, unit.Size, unit.Style), out glyph) && glyph.GlyphWidth > 0;

    private void Quad(in CharacterInfo glyph, float x, float baseline, Color32 color)
    {
        var left = x + glyph.MinX;
        var right = x + glyph.MaxX;
        var top = baseline + glyph.MaxY;
        var bottom = baseline + glyph.MinY;
        vertices.Add(new GlyphVertex(new Vector3(left, top, 0f), color, glyph.UvTopLeft));
        vertices.Add(new GlyphVertex(new Vector3(right, top, 0f), color, glyph.UvTopRight));
        vertices.Add(new GlyphVertex(new Vector3(right, bottom, 0f), color, glyph.UvBottomRight));
        vertices.Add(new GlyphVertex(new Vector3(left, bottom, 0f), color, glyph.UvBottomLeft));
    }

    private void Degenerate(float x, float baseline, Color32 color)
    {
        var corner = new GlyphVertex(new Vector3(x, baseline, 0f), color, Vector2.Zero);
        for (var i = 0; i < 4; i++)
            vertices.Add(corner);
    }

    private void Clear()
    {
        vertices.Clear();
        lines.Clear();
        characters.Clear();
        CharacterCountVisible = 0;
    }

    private static float Snap(float value, bool snap) => snap ? MathF.Round(value) : value;
}
