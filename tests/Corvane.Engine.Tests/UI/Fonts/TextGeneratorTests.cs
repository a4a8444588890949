/*
 * Lays strings out with TextGenerator and checks the vertices, lines, character positions and
 * preferred sizes that come out. A test takes the font, size and box from Settings(), changes the
 * part under test, calls Populate or a GetPreferred method and then reads the results left in the
 * generator. xUnit builds a new instance for each case, so the font and generator fields start
 * fresh. Where an expected value depends on the face, it is worked out from the font's own
 * measures.
 */
using Corvane.Engine.UI.Fonts;

namespace Corvane.Engine.Tests.UI.Fonts;

public sealed class TextGeneratorTests
{
    private const int Size = 20;

    private readonly Font font = Font.CreateDynamicFontFromOSFont("Arial", Size);
    private readonly TextGenerator generator = new();

    /// <summary>
    /// A quad has four vertices. Compact gives one quad to each visible glyph: spaces, tabs and
    /// line breaks get none, a no-break space gets one, and so does a surrogate pair. Tags that do
    /// not pair up stay text: the closing and opening tags around x show all 8 characters, and of
    /// the crossed tags one pair is taken, leaving 15 - 7 = 8. PerCharacter gives one quad to each
    /// UTF-16 unit, tags included, and one at the end: (9 + 1) * 4 = 40, or 4 for an empty text.
    /// </summary>
    [Theory]
    [InlineData("ab", TextQuadMode.Compact, 8)]
    [InlineData("a b\tc\r\nd", TextQuadMode.Compact, 16)]
    [InlineData("a\u00A0b", TextQuadMode.Compact, 12)]
    [InlineData("<b>a</b><color=red>b</color><size=30>c</size><i>d</i><material=1>e</material>", TextQuadMode.Compact,
        20)]
    [InlineData("</b>x<b>", TextQuadMode.Compact, 32)]
    [InlineData("<size=big>x</size>", TextQuadMode.Compact, 72)]
    [InlineData("<b><i>x</b></i>", TextQuadMode.Compact, 32)]
    [InlineData("a\U0001D400", TextQuadMode.Compact, 8)]
    [InlineData("", TextQuadMode.Compact, 0)]
    [InlineData("ab", TextQuadMode.PerCharacter, 12)]
    [InlineData("a b\n", TextQuadMode.PerCharacter, 20)]
    [InlineData("<b>ab</b>", TextQuadMode.PerCharacter, 40)]
    [InlineData("a\U0001D400", TextQuadMode.PerCharacter, 16)]
    [InlineData("", TextQuadMode.PerCharacter, 4)]
    public void Gives_quads_by_the_rules_of_its_mode(string text, TextQuadMode mode, int vertices)
    {
        generator.Populate(text, Settings() with { QuadMode = mode });

        Assert.Equal(vertices, generator.VertexCount);
    }

    /// <summary>
    /// The pivot (0, 1) puts the origin at the top left of the box with y going up, so the first
    /// baseline lies one ascent below zero. The fourth corner of the second quad, v[7], is the
    /// bottom left of y; its x is just the advance of T plus MinX, without kerning.
    /// </summary>
    [Fact]
    public void Quads_run_clockwise_from_the_top_left_tight_to_each_glyph_on_the_pen()
    {
        generator.Populate("Ty", Settings() with { Pivot = new Vector2(0f, 1f) });
        font.GetCharacterInfo('T', out var t);
        font.GetCharacterInfo('y', out var y);
        var baseline = -font.GetAscent(Size);
        var v = generator.Vertices;

        Assert.Equal(new Vector3(t.MinX, baseline + t.MaxY, 0), v[0].Position);
        Assert.Equal(new Vector3(t.MaxX, baseline + t.MaxY, 0), v[1].Position);
        Assert.Equal(new Vector3(t.MaxX, baseline + t.MinY, 0), v[2].Position);
        Assert.Equal(new Vector3(t.MinX, baseline + t.MinY, 0), v[3].Position);
        Assert.Equal(new Vector3(t.Advance + y.MinX, baseline + y.MinY, 0), v[7].Position);
        Assert.True(y.MinY < 0, "the descender reaches below the baseline");
        Assert.Equal([t.UvTopLeft, t.UvTopRight, t.UvBottomRight, t.UvBottomLeft], v.Take(4).Select(c => c.Uv));
    }

    /// <summary>
    /// The text has 10 characters: the space is quad 1, the opening tag quads 2 to 4, b quad 5. A
    /// character that is not drawn puts all four corners on the pen, and tags do not move the pen,
    /// so quad and text indexes stay equal.
    /// </summary>
    [Fact]
    public void Per_character_quads_of_what_is_not_drawn_sit_at_the_pen_and_one_more_ends_the_text()
    {
        generator.Populate("a <b>b</b>", Settings() with { QuadMode = TextQuadMode.PerCharacter, Pivot = new(0, 1) });
        font.RequestCharactersInTexture(" ");
        font.GetCharacterInfo('a', out var a);
        font.GetCharacterInfo(' ', out var space);
        font.GetCharacterInfo('b', out var b, 0, FontStyle.Bold);
        var v = generator.Vertices;
        var baseline = -font.GetAscent(Size);

        Assert.Equal(4 * 10 + 4, v.Count);
        Assert.All(v.Skip(4).Take(4), c => Assert.Equal(new Vector3(a.Advance, baseline, 0), c.Position));
        var afterSpace = new Vector3(a.Advance + space.Advance, baseline, 0);
        Assert.All(v.Skip(8).Take(12), c => Assert.Equal(afterSpace, c.Position));
        Assert.All(v.TakeLast(4), c => Assert.Equal(new Vector3(a.Advance + space.Advance + b.Advance, baseline, 0),
            c.Position));
        // The end position counts in CharacterCount but not in CharacterCountVisible, which takes
        // in the tag characters.
        Assert.Equal(10, generator.CharacterCountVisible);
        Assert.Equal(11, generator.CharacterCount);
    }

    /// <summary>
    /// The whole-number sum matches only if layout steps by the same advances that the font reports
    /// for each style, with size 0 standing for the font's own size. Characters can be read without
    /// Populate because GetPreferredWidth leaves its layout behind.
    /// </summary>
    [Fact]
    public void Advances_are_whole_pixels_and_the_same_that_layout_steps_by()
    {
        const string text = "Hello, 世界 <b>bold</b> <i>it</i>";
        var width = generator.GetPreferredWidth(text, Settings());
        var sum = 0;
        foreach (var (run, style) in new[] { ("Hello, 世界 ", FontStyle.Normal), ("bold", FontStyle.Bold),
                     (" ", FontStyle.Normal), ("it", FontStyle.Italic) })
        {
            font.RequestCharactersInTexture(run, 0, style);
            foreach (var c in run)
            {
                font.GetCharacterInfo(c, out var info, 0, style);
                sum += info.Advance;
            }
        }

        Assert.Equal(sum, width);
        Assert.Equal(generator.Characters[1].CursorPos.X - generator.Characters[0].CursorPos.X,
            generator.Characters[0].CharWidth);
    }

    /// <summary>
    /// Starts index the whole string, tags included, hence 11 in the bold case. Spaces at a break
    /// stay on the upper line even past the edge: aaa and two spaces take 5 columns of 4, and bbb
    /// starts at 5. A word wider than the box is split. The full-width comma does not open a line,
    /// so 文 goes down with it, and a closing line feed opens an empty line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 7, new[] { 0, 8 })]
    [InlineData("aaa  bbb", 4, new[] { 0, 5 })]
    [InlineData("abcdefgh", 3, new[] { 0, 3, 6 })]
    [InlineData("中文字符测试", 3, new[] { 0, 3 })]
    [InlineData("ab中文", 3, new[] { 0, 3 })]
    [InlineData("中文，好", 2, new[] { 0, 1, 3 })]
    [InlineData("a\nb\n", 9, new[] { 0, 2, 4 })]
    [InlineData("<b>aaa</b> bbb", 4, new[] { 0, 11 })]
    public void Wraps_between_words_and_between_Chinese_characters(string text, int columns, int[] starts)
    {
        // A monospaced face makes the width a count of columns; Chinese characters take two.
        var mono = Font.CreateDynamicFontFromOSFont("Courier New", Size);
        mono.RequestCharactersInTexture("a");
        mono.GetCharacterInfo('a', out var column);
        var settings = Settings() with
        {
            Font = mono,
            GenerationExtents = new Vector2(column.Advance * columns, 1000),
            VerticalOverflow = VerticalWrapMode.Overflow,
        };
        // The Chinese characters and the full-width comma lie above U+2E80, so their boxes are
        // measured in advances of 中 instead.
        if (text.Any(c => c > 0x2E80))
        {
            mono.RequestCharactersInTexture("中");
            mono.GetCharacterInfo('中', out var wide);
            settings = settings with { GenerationExtents = new Vector2(wide.Advance * columns, 1000) };
        }

        generator.Populate(text, settings);

        Assert.Equal(starts, generator.Lines.Select(l => l.StartCharIdx));
    }

    [Fact]
    public void Overflowing_lines_run_on_and_only_line_feeds_break_them()
    {
        generator.Populate("one two three\nfour", Settings() with
        {
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            GenerationExtents = new Vector2(10, 1000),
        });

        Assert.Equal([0, 14], generator.Lines.Select(l => l.StartCharIdx));
    }

    /// <summary>
    /// The box of 200 by 100 with pivot (0.25, 0.75) has its left edge at -0.25 * 200 = -50 and its
    /// top at 0.25 * 100 = 25. The anchor moves the text by a share of the room left over, and
    /// RectExtents counts Y from the bottom, so its top is Y plus Height.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Aligns_the_lines_in_the_box_by_its_anchor(TextAnchor anchor, float across, float down)
    {
        var settings = Settings() with
        {
            TextAnchor = anchor,
            GenerationExtents = new Vector2(200, 100),
            Pivot = new(0.25f, 0.75f),
        };
        var width = generator.GetPreferredWidth("wide line\nab", settings);
        var lineHeight = font.GetLineHeight(Size);

        generator.Populate("wide line\nab", settings);
        var box = generator.RectExtents;

        Assert.Equal(MathF.Round(-50 + (200 - width) * across), box.X);
        Assert.Equal(width, box.Width);
        Assert.Equal(MathF.Round(25 - (100 - 2 * lineHeight) * down), box.Y + box.Height, 1f);
        Assert.Equal(2 * lineHeight, box.Height);
        // Each line is aligned by its own width. Index 10 is the a after the line feed, and 12 the
        // end position after b.
        var shortLine = generator.Characters[10].CursorPos.X;
        var abWidth = generator.Characters[12].CursorPos.X - shortLine;
        Assert.Equal(MathF.Round(-50 + (200 - abWidth) * across), shortLine);
    }

    /// <summary>
    /// Only the five letters give quads, so they start at vertices 0, 4, 8, 12 and 16. Hexadecimal
    /// 80 in the colour is an alpha of 128. The x of v[16] shows that four advances, each of its
    /// own size or style, come before the last letter and that tags add nothing.
    /// </summary>
    [Fact]
    public void Tags_color_size_embolden_and_slant_their_runs_and_take_no_room()
    {
        var settings = Settings() with { Color = Color.White, Pivot = new(0, 1) };
        generator.Populate("<color=#FF000080>a</color><size=40>a</size><b>a</b><i>a</i>a", settings);
        font.GetCharacterInfo('a', out var plain);
        font.GetCharacterInfo('a', out var large, 40);
        font.GetCharacterInfo('a', out var bold, 0, FontStyle.Bold);
        font.GetCharacterInfo('a', out var italic, 0, FontStyle.Italic);
        var v = generator.Vertices;

        Assert.Equal(new Color32(255, 0, 0, 128), v[0].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), v[4].Color);
        Assert.Equal(large.GlyphHeight, v[4].Position.Y - v[7].Position.Y);
        Assert.Equal(bold.UvTopLeft, v[8].Uv);
        Assert.Equal(italic.UvTopLeft, v[12].Uv);
        Assert.Equal(plain.Advance + large.Advance + bold.Advance + italic.Advance + plain.MinX, v[16].Position.X);
        Assert.Equal(font.GetLineHeight(40), generator.Lines[0].Height);
    }

    /// <summary>
    /// The unpaired half counts as one character, so there are three quads, or four with the end
    /// quad; vertex 4 starts the second in both modes.
    /// </summary>
    [Theory]
    [InlineData(TextQuadMode.Compact, 12)]
    [InlineData(TextQuadMode.PerCharacter, 16)]
    public void A_lone_surrogate_shows_as_the_replacement_character(TextQuadMode mode, int vertices)
    {
        generator.Populate("a\uDC00b", Settings() with { QuadMode = mode, Pivot = new(0, 1) });
        font.GetCharacterInfo('\uFFFD', out var replacement);

        Assert.Equal(vertices, generator.VertexCount);
        Assert.Equal(replacement.UvTopLeft, generator.Vertices[4].Uv);
    }

    [Fact]
    public void Rich_text_off_shows_tags_as_text()
    {
        generator.Populate("<b>a</b>", Settings() with { RichText = false });

        Assert.Equal(8 * 4, generator.VertexCount);
    }

    /// <summary>
    /// Spacing applies between lines and not after the last: at 1.5 and line height h, three lines
    /// take 2 * 1.5h + h = 4h. Leading is what the step adds to h, so it is -0.2h at 0.8.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(0.8f)]
    public void Lines_step_down_by_their_height_times_the_line_spacing(float spacing)
    {
        var height = font.GetLineHeight(Size);

        var total = generator.GetPreferredHeight("one\ntwo\nthree", Settings() with { LineSpacing = spacing });

        Assert.Equal(height * spacing, generator.Lines[0].TopY - generator.Lines[1].TopY, 0.001f);
        Assert.Equal(height * spacing * 2 + height, total, 0.001f);
        Assert.Equal(height * (spacing - 1f), generator.Lines[1].Leading, 0.001f);
    }

    /// <summary>
    /// The b at index 2 lands on the first stop and the tab at 3 carries index 4 to the second. A
    /// tab that begins on a stop still moves a whole one, which puts c on the third.
    /// </summary>
    [Fact]
    public void A_tab_steps_to_the_next_stop_of_four_spaces()
    {
        font.RequestCharactersInTexture(" ");
        font.GetCharacterInfo(' ', out var space);
        var stop = 4 * space.Advance;

        generator.Populate("a\tb\t\tc", Settings());
        var x = generator.Characters.Select(c => c.CursorPos.X - generator.Characters[0].CursorPos.X).ToList();

        Assert.Equal([stop, 2 * stop, 3 * stop], new[] { x[2], x[4], x[5] });
    }

    /// <summary>
    /// Room for two and a half lines holds two. Their 6 visible characters include both line feeds,
    /// but only the four letters give vertices. The preferred height still counts all three lines.
    /// </summary>
    [Fact]
    public void Lines_below_the_box_are_cut_off_whole_and_give_no_quads()
    {
        var lineHeight = font.GetLineHeight(Size);
        var settings = Settings() with { GenerationExtents = new Vector2(500, lineHeight * 2.5f) };

        generator.Populate("ab\ncd\nef", settings);

        Assert.Equal(2, generator.LineCount);
        Assert.Equal(16, generator.VertexCount);
        Assert.Equal(6, generator.CharacterCountVisible);
        Assert.Equal(3 * lineHeight, generator.GetPreferredHeight("ab\ncd\nef", settings));
    }

    /// <summary>
    /// The chosen size is checked from both sides: the wrapped text fits 90 at that size and is
    /// taller one size up. The range 9 to 59 shows that neither limit made the choice, and the quad
    /// count that no letter was cut off.
    /// </summary>
    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits_the_box()
    {
        const string text = "The quick brown fox jumps over the lazy dog";
        var settings = Settings() with
        {
            GenerationExtents = new Vector2(160, 90),
            ResizeTextForBestFit = true,
            ResizeTextMinSize = 8,
            ResizeTextMaxSize = 60,
        };

        generator.Populate(text, settings);
        var chosen = generator.FontSizeUsedForBestFit;
        var plain = settings with { ResizeTextForBestFit = false, VerticalOverflow = VerticalWrapMode.Overflow };

        Assert.InRange(chosen, 9, 59);
        Assert.Equal(text.Length - text.Count(c => c == ' '), generator.VertexCount / 4);
        Assert.True(new TextGenerator().GetPreferredHeight(text, plain with { FontSize = chosen }) <= 90);
        Assert.True(new TextGenerator().GetPreferredHeight(text, plain with { FontSize = chosen + 1 }) > 90);
    }

    /// <summary>
    /// Extents are multiplied by the scale factor, while widths and vertices come out in pixels.
    /// Advances are rounded at each size, so the doubled width may be off by a few pixels; 3 allows
    /// one for each letter.
    /// </summary>
    [Fact]
    public void Works_in_pixels_of_the_scale_factor_and_can_snap_lines_to_whole_pixels()
    {
        var settings = Settings() with
        {
            GenerationExtents = new Vector2(101, 51),
            TextAnchor = TextAnchor.MiddleCenter,
            ScaleFactor = 2f,
            Pivot = new Vector2(0.3f, 0.5f),
        };
        var single = generator.GetPreferredWidth("abc", settings with { ScaleFactor = 1f });
        var doubled = generator.GetPreferredWidth("abc", settings);

        generator.Populate("abc", settings);
        var snapped = generator.Vertices.Select(v => v.Position).ToList();
        generator.Populate("abc", settings with { PixelSnap = false, GenerationExtents = new Vector2(101.3f, 51) });

        Assert.InRange(doubled, single * 2 - 3, single * 2 + 3);
        Assert.All(snapped, p => Assert.True(p.X == MathF.Floor(p.X) && p.Y == MathF.Floor(p.Y)));
        Assert.Contains(generator.Vertices, v => v.Position.X != MathF.Floor(v.Position.X));
    }

    /// <summary>
    /// Populate returns true for a repeated text as well, and false without a font, when it also
    /// leaves no vertices.
    /// </summary>
    [Fact]
    public void Populating_the_same_text_again_keeps_the_layout_until_invalidated()
    {
        var settings = Settings();
        generator.Populate("same", settings);
        var vertices = generator.Vertices.ToList();

        Assert.True(generator.Populate("same", settings));
        Assert.Equal(vertices, generator.Vertices);
        generator.Invalidate();
        Assert.True(generator.Populate("same", settings with { Color = Color.Red }));
        Assert.Equal((Color32)Color.Red, generator.Vertices[0].Color);
        Assert.False(generator.Populate("same", settings with { Font = null }));
        Assert.Equal(0, generator.VertexCount);
    }

    /// <summary>
    /// The two calls before the count bring in the glyphs of both texts. The loop then alternates
    /// the texts, so that no call can answer with the layout kept from an equal one before it. The
    /// counter covers the current thread only.
    /// </summary>
    [Fact]
    public void Laying_out_again_allocates_nothing_once_its_glyphs_are_known()
    {
        var settings = Settings() with { QuadMode = TextQuadMode.PerCharacter };
        const string first = "Score <color=#FFD700>1200</color>, 第三关";
        const string second = "Score <color=#FFD700>1250</color>, 第四关";
        generator.Populate(first, settings);
        generator.Populate(second, settings);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            generator.Populate(first, settings);
            generator.Populate(second, settings);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The box is wide and high enough that short texts neither wrap nor lose lines unless a test
    /// shrinks it.
    /// </summary>
    private TextGenerationSettings Settings() => new()
    {
        Font = font,
        FontSize = Size,
        GenerationExtents = new Vector2(1000, 500),
        Pivot = new Vector2(0.5f, 0.5f),
    };
}
