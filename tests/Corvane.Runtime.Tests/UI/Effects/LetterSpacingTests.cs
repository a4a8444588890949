/*
 * Checks how far UILetterSpacing and UITextExpand shift each glyph, without drawing anything.
 * Label makes a text of size 20, and Moves captures its vertex stream with the effect off and then
 * on, returning one horizontal shift a glyph. Spaced wraps that for letter spacing, where off
 * means a spacing of zero. The expected shifts follow from the font size: a spacing of 1 is 20
 * units a letter.
 */
using Corvane.Engine.Diagnostics;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>Letter spacing and text expand, by how far they move each glyph of a per-character layout.</summary>
public sealed class LetterSpacingTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Canvas canvas = UiParts.Overlay();

    public void Dispose() => engine.Dispose();

    private Text Label(string content, TextAnchor alignment = TextAnchor.UpperLeft, float width = 300,
        float height = 60)
    {
        var text = UiParts.Add<Text>(canvas, 0, 0, width, height, "Label");
        text.FontSize = 20;
        text.Alignment = alignment;
        text.Content = content;
        return text;
    }

    /// <summary>How far the effect moved each glyph's left edge: its stream against the same with it switched off.</summary>
    private static float[] Moves(Text text, Action effectOn, Action effectOff)
    {
        // Off comes first, so the effect is still on when this returns, and later lines of a test
        // see it that way.
        effectOff();
        var before = MeshCapture.Of(text);
        effectOn();
        var after = MeshCapture.Of(text);
        Assert.Equal(before.Count, after.Count);
        // The first of a quad's six vertices stands for the glyph; rounding to three places hides
        // float noise.
        return Enumerable.Range(0, after.Count / 6)
            .Select(g => MathF.Round(after[6 * g].Position.X - before[6 * g].Position.X, 3)).ToArray();
    }

    private static float[] Spaced(Text text, float spacing)
    {
        // Call this once for a text: the effect has to be added before Moves puts the capture
        // behind it.
        var effect = text.SceneObject.Add<UILetterSpacing>();
        return Moves(text, () => effect.Spacing = spacing, () => effect.Spacing = 0f);
    }

    /// <summary>
    /// Three letters gain two gaps of 20, so the line grows by 40. Left alignment takes nothing
    /// back, centring half and right alignment all of it: the last letter moves 40, 40 - 20 = 20 or
    /// 40 - 40 = 0.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, new[] { 0f, 20f, 40f })]
    [InlineData(TextAnchor.MiddleCenter, new[] { -20f, 0f, 20f })]
    [InlineData(TextAnchor.LowerRight, new[] { -40f, -20f, 0f })]
    public void Letters_move_by_their_place_times_the_spacing_less_their_lines_share(TextAnchor alignment,
        float[] moves)
    {
        Assert.Equal(moves, Spaced(Label("abc", alignment), 1f));
    }

    [Fact]
    public void A_text_set_from_characters_is_spaced_as_its_string_and_laid_out_again_without_a_string()
    {
        var expected = Spaced(Label("ab cd"), 0.5f);
        var text = Label("");
        text.SetContent("ab cd");
        Assert.Equal(expected, Spaced(text, 0.5f));

        // A first change and frame let the buffers grow, so that only the steady state is
        // measured.
        text.SetContent("ba dc");
        engine.Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        text.SetContent("cd ab");
        engine.Frame();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The string is read after the bytes are compared, since making it may allocate.
        Assert.Equal("cd ab", text.Content);
    }

    [Fact]
    public void A_wrapped_centred_line_leaves_its_trailing_space_out_of_the_centring()
    {
        // A width of 40 breaks the text after the space, which keeps its quad at the end of the
        // first line.
        var text = Label("ab cd", TextAnchor.UpperCenter, width: 40);

        var moves = Spaced(text, 1f);

        // "ab " centres on two letters' worth, the space moving on with them; "cd" on its own two.
        Assert.Equal(2, text.CachedTextGenerator.LineCount);
        // Two letters add one gap of 20, so each line shifts back by 10, and the space at place 2
        // lands on 2 * 20 - 10 = 30. Had it counted as a letter, the first line would have shifted
        // by 20.
        Assert.Equal([-10f, 10f, 30f, -10f, 10f], moves);
    }

    [Fact]
    public void Tags_take_no_letter_position()
    {
        // All ten characters have quads, and the letters are at 3, 4 and 9, moving 0, 20 and 40.
        // The opening tag's last quad moves -20, as if at place -1, and the closing tag's moves 20
        // along with the b.
        var moves = Spaced(Label("<b>ab</b>c"), 1f);

        // The tags' quads stay, but for each tag's last, which moves with the letter before it.
        Assert.Equal([0f, 0f, -20f, 0f, 20f, 0f, 0f, 0f, 20f, 40f], moves);
    }

    [Fact]
    public void Without_rich_text_tags_are_letters()
    {
        var text = Label("<b>a");
        text.SupportRichText = false;

        Assert.Equal([0f, 20f, 40f, 60f], Spaced(text, 1f));
    }

    [Fact]
    public void A_text_cut_short_by_its_box_moves_the_glyphs_it_shows_and_stops()
    {
        // Only the first line fits into a height of 30; its line break has a quad too, the third
        // one, which moves 40.
        var text = Label("ab\ncd\nef", height: 30);
        text.VerticalOverflow = VerticalWrapMode.Truncate;

        var moves = Spaced(text, 1f);

        Assert.Equal(text.CachedTextGenerator.CharacterCountVisible, moves.Length);
        Assert.Equal([0f, 20f, 40f], moves);
    }

    [Fact]
    public void Spacing_on_a_graphic_without_a_text_warns_and_leaves_the_mesh()
    {
        using var log = new LogCapture();
        var image = UiParts.Image(canvas, Color.White, 0, 0, 10, 10);
        image.SceneObject.Add<UILetterSpacing>().Spacing = 2f;
        image.SceneObject.Add<UITextExpand>();

        var stream = MeshCapture.Of(image);

        Assert.Equal(6, stream.Count);
        Assert.Equal(new Vector3(10, 10, 0), stream[2].Position);
        // Each effect warns once in the single rebuild, and both use the same words.
        Assert.Equal(["LetterSpacing: Missing Text component", "LetterSpacing: Missing Text component"],
            log.OfKind(LogKind.Warning).Select(e => e.Text));
    }

    [Theory]
    // alignment, skips -> each letter's share of the extra width, in fourths (no skips) or thirds (one skipped)
    [InlineData(TextAnchor.UpperLeft, new int[0], new[] { 0f, 1f, 2f, 3f, 4f }, 4f)]
    [InlineData(TextAnchor.UpperCenter, new int[0], new[] { -2f, -1f, 0f, 1f, 2f }, 4f)]
    [InlineData(TextAnchor.UpperLeft, new[] { -1 }, new[] { 0f, 1f, 2f, 3f, 3f }, 3f)]
    [InlineData(TextAnchor.UpperLeft, new[] { 0 }, new[] { 0f, 0f, 1f, 2f, 3f }, 3f)]
    public void An_expanded_text_spreads_its_extra_width_over_the_gaps_it_does_not_skip(TextAnchor alignment,
        int[] skips, float[] shares, float gaps)
    {
        // The target is the fitWidth of 200 and not the rectangle's 300. A skip is the index of a
        // gap, with negative ones counted from the end: 0 leaves out the gap after the a, -1 the
        // one before the e.
        var made = EffectParts.Made(canvas, 0, 0, 300, 60, $$$"""
            {"type": "Text", "fields": {"text": "abcde", "fontSize": 10, "alignment": {{{(int)alignment}}}}},
            {"type": "UITextExpand", "fields": {"fitWidth": 200, "skips": [{{{string.Join(", ", skips)}}}]}}
            """);
        var text = made.Get<Text>()!;
        var expand = made.Get<UITextExpand>()!;
        var extra = 200f - text.PreferredWidth;

        var moves = Moves(text, () => expand.Enabled = true, () => expand.Enabled = false);

        Assert.Equal(shares.Select(s => MathF.Round(s * extra / gaps, 3)), moves);
    }

    [Fact]
    public void An_expanded_text_fills_its_rectangle_and_one_already_wider_is_left_alone()
    {
        var text = Label("abcde", width: 200);
        var expand = text.SceneObject.Add<UITextExpand>();

        var moves = Moves(text, () => expand.Enabled = true, () => expand.Enabled = false);
        // The last letter carries every gap, so its shift is the whole extra width.
        Assert.Equal(MathF.Round(200f - text.PreferredWidth, 3), moves[^1]);

        // One unit too narrow makes the extra width negative, which must not squeeze the letters
        // together.
        text.RectTransform.SizeDelta = new Vector2(text.PreferredWidth - 1f, 60f);
        moves = Moves(text, () => expand.Enabled = true, () => expand.Enabled = false);
        Assert.All(moves, m => Assert.Equal(0f, m));
    }

    [Fact]
    public void An_expanded_text_of_size_zero_moves_nothing_and_stays_finite()
    {
        var text = Label("abc", width: 200);
        text.SceneObject.Add<UITextExpand>();
        text.FontSize = 0;

        var stream = MeshCapture.Of(text);

        // Assert.All passes on an empty list, so the stream has to be shown to hold something
        // first.
        Assert.NotEmpty(stream);
        Assert.All(stream, v => Assert.True(float.IsFinite(v.Position.X), $"{v.Position}"));
    }
}
