using System.Runtime.CompilerServices;
using Corvane.Engine.UI.Fonts;

namespace Corvane.Engine.Gui;

/// <summary>
/// Lays out and draws the GUI's texts with the UI's text generator and font atlases. Each text drawn in a repaint
/// has a generator of its own by its place in the pass, so a text that reads the same as in the last frame is not
/// laid out again. Sizes are kept by the text's instance and the style's font settings, so a layout pass over texts
/// that it measured before lays none of them out.
/// </summary>
internal static class GuiText
{
    /// <summary>Sizes kept before the cache starts again, so that ever new texts do not make it grow for ever.</summary>
    private const int MeasuredLimit = 4096;

    private static readonly List<TextGenerator> generators = [];
    private static readonly TextGenerator measuring = new();
    private static readonly Dictionary<MeasureKey, Vector2> measured = new(new MeasureKeyComparer());
    private static int next;

    /// <summary>Starts a repaint: texts take their generators from the first again.</summary>
    public static void BeginRepaint() => next = 0;

    /// <summary>The size in pixels of <paramref name="text"/> in <paramref name="style"/>, wrapped at <paramref name="width"/>.</summary>
    public static Vector2 Measure(string text, GuiStyle style, float width)
    {
        if (string.IsNullOrEmpty(text))
            return Vector2.Zero;
        var wraps = style.WordWrap && float.IsFinite(width);
        var font = style.Font ?? GuiControls.Skin.Font;
        var key = new MeasureKey(text, font, style.FontSize, style.FontStyle, style.RichText, wraps ? width : -1f);
        if (measured.TryGetValue(key, out var size))
            return size;
        var settings = Settings(style, new Vector2(wraps ? width : 0f, 0f), Color.White, wraps);
        var w = wraps ? width : measuring.GetPreferredWidth(text, settings);
        size = new Vector2(w, measuring.GetPreferredHeight(text, settings));
        if (measured.Count >= MeasuredLimit)
            measured.Clear();
        measured.Add(key, size);
        return size;
    }

    /// <summary>Draws <paramref name="text"/> inside <paramref name="area"/> (GUI pixels), aligned as the style says.</summary>
    public static void Draw(GuiDrawList list, Rect area, string text, GuiStyle style, Color color)
    {
        if (next == generators.Count)
            generators.Add(new TextGenerator());
        var generator = generators[next++];
        var settings = Settings(style, new Vector2(area.Width, area.Height), color, style.WordWrap);
        if (!generator.Populate(text, settings))
            return;
        var texture = settings.Font!.Texture;
        if (style.Clipping)
            list.PushClip(area);
        var vertices = generator.Vertices;
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> coords = stackalloc Vector2[4];
        for (var q = 0; q + 3 < vertices.Count; q += 4)
        {
            // The generator gives corners top-left, top-right, bottom-right, bottom-left, y up from the box's bottom.
            for (var i = 0; i < 4; i++)
            {
                var v = vertices[q + i];
                corners[i] = new Vector2(area.X + v.Position.X, area.YMax - v.Position.Y);
                coords[i] = v.Uv;
            }

            list.AddQuad(corners, coords, texture, vertices[q].Color);
        }

        if (style.Clipping)
            list.PopClip();
    }

    private static TextGenerationSettings Settings(GuiStyle style, Vector2 extents, Color color, bool wrap) => new()
    {
        Font = style.Font ?? GuiControls.Skin.Font,
        FontSize = style.FontSize,
        FontStyle = style.FontStyle,
        Color = color,
        RichText = style.RichText,
        TextAnchor = style.Alignment,
        HorizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
        VerticalOverflow = VerticalWrapMode.Overflow,
        GenerationExtents = extents,
        Pivot = Vector2.Zero,
    };

    /// <summary>What a text's measured size depends on: the text itself (by instance, as texts cannot change) and the font.</summary>
    private readonly record struct MeasureKey(
        string Text, Font? Font, int FontSize, FontStyle FontStyle, bool RichText, float WrapWidth);

    private sealed class MeasureKeyComparer : IEqualityComparer<MeasureKey>
    {
        public bool Equals(MeasureKey a, MeasureKey b) =>
            ReferenceEquals(a.Text, b.Text) && ReferenceEquals(a.Font, b.Font) && a.FontSize == b.FontSize
            && a.FontStyle == b.FontStyle && a.RichText == b.RichText && a.WrapWidth.Equals(b.WrapWidth);

        public int GetHashCode(MeasureKey key) => HashCode.Combine(
            RuntimeHelpers.GetHashCode(key.Text), key.Font is null ? 0 : RuntimeHelpers.GetHashCode(key.Font),
            key.FontSize, key.FontStyle, key.RichText, key.WrapWidth);
    }
}
