using Corvane.Engine.Diagnostics;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>Vertical text: where each character's quad is centred, column by column.</summary>
public sealed class VirticalTextTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Canvas canvas = UiParts.Overlay();

    public void Dispose() => engine.Dispose();

    /// <summary>A text of font size 20 in a rectangle 100 wide and 60 high about its centre, set vertically.</summary>
    private Text Vertical(string content, string fields = "{}", float height = 60)
    {
        var escaped = content.Replace("\n", "\\n", StringComparison.Ordinal);
        var made = EffectParts.Made(canvas, 200, 200, 100, height, $$$"""
            {"type": "Text", "fields": {"text": "{{{escaped}}}", "fontSize": 20, "verticalOverflow": "Overflow"}},
            {"type": "VirticalText", "fields": {{{fields}}}}
            """, 0.5f, 0.5f);
        return made.Get<Text>()!;
    }

    /// <summary>The centre of each quad, rounded to a tenth of a unit.</summary>
    private static Vector2[] Centres(Text text)
    {
        var stream = MeshCapture.Of(text);
        return Enumerable.Range(0, stream.Count / 6).Select(q =>
        {
            var (a, c) = (stream[6 * q].Position, stream[6 * q + 2].Position);
            return new Vector2(MathF.Round((a.X + c.X) * 5f) / 10f, MathF.Round((a.Y + c.Y) * 5f) / 10f);
        }).ToArray();
    }

    [Theory]
    [InlineData("{}", new[] { -40f, -40f, -40f, -20f, -20f })]
    [InlineData("""{"orientation": "righTotLeft"}""", new[] { 40f, 40f, 40f, 20f, 20f })]
    public void Characters_run_down_columns_of_as_many_as_fit_from_the_chosen_side(string fields, float[] xs)
    {
        var centres = Centres(Vertical("abcde", fields));

        Assert.Equal(xs, centres.Select(c => c.X));
        Assert.Equal([20f, 0f, -20f, 20f, 0f], centres.Select(c => c.Y));
    }

    [Theory]
    // text -> the column of its last character: a break right after a full column opens none, each other one does
    [InlineData("abc\nd", -20f)]
    [InlineData("ab\nd", -20f)]
    [InlineData("ab\n\nd", 0f)]
    [InlineData("abc\n\nd", 0f)]
    public void A_line_break_opens_a_column_unless_wrapping_has_just_filled_one(string content, float x)
    {
        var centres = Centres(Vertical(content));

        Assert.Equal(new Vector2(x, 20f), centres[^1]);
    }

    [Fact]
    public void Column_steps_follow_the_texts_line_spacing_and_rows_the_spacing()
    {
        var text = Vertical("abcde", """{"spacing": 0.75}""");
        text.LineSpacing = 1.5f;

        // Rows 15 apart, so 60 holds four a column; columns 30 apart.
        Assert.Equal([new(-40, 20), new(-40, 5), new(-40, -10), new(-40, -25), new(-10, 20)], Centres(text));
    }

    [Theory]
    [InlineData("""{"spacing": 0}""", 60f)]
    [InlineData("{}", 10f)]
    public void A_rectangle_that_holds_no_character_a_column_leaves_the_text_and_warns_once(string fields,
        float height)
    {
        using var log = new LogCapture();
        var text = Vertical("abc", fields, height);
        var effect = text.Get<VirticalText>()!;
        effect.Enabled = false;
        var laidOut = Centres(text);
        effect.Enabled = true;

        Assert.Equal(laidOut, Centres(text));
        Assert.Equal(laidOut, Centres(text));
        Assert.Single(log.OfKind(LogKind.Warning));
    }

    [Fact]
    public void An_empty_text_or_a_buffer_short_of_its_characters_moves_what_there_is()
    {
        Assert.Empty(Centres(Vertical("")));

        var text = UiParts.Add<Text>(canvas, 200, 200, 100, 60);
        text.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        text.FontSize = 20;
        text.Content = "abcde";
        text.SceneObject.Add<FirstQuadOnly>();
        text.SceneObject.Add<VirticalText>();

        Assert.Equal([new Vector2(-40, 20)], Centres(text));
    }

    /// <summary>Leaves only the first quad of the mesh, for the effects after it.</summary>
    private sealed class FirstQuadOnly : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vertices)
        {
            var quad = new UIVertex[4];
            for (var i = 0; i < 4; i++)
                quad[i] = vertices.GetVertex(i);
            vertices.Clear();
            vertices.AddUIVertexQuad(quad);
        }
    }
}
