namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>Vertical text as drawn: which columns get ink.</summary>
public sealed class VirticalTextRenderTests
{
    [GraphicsTheory]
    // text -> whether the columns at x 18, 30 and 42 have ink; three characters fill a column
    [InlineData("lll\nll", true, true, false)]
    [InlineData("l\n\nl", true, false, true)]
    public void Breaks_open_columns_but_not_after_a_column_that_wrapping_filled(string content, bool first,
        bool second, bool third)
    {
        using var scene = new RenderScene();

        // Font size 12 in a rectangle 40 by 36 about (32, 24): columns 12 apart from x = 18, rows from y = 36 down.
        var escaped = content.Replace("\n", "\\n", StringComparison.Ordinal);
        EffectParts.Made(UiParts.Overlay(), 32, 24, 40, 36, $$$"""
            {"type": "Text", "fields": {"text": "{{{escaped}}}", "fontSize": 12, "verticalOverflow": "Overflow",
              "horizontalOverflow": "Overflow"}},
            {"type": "VirticalText"}
            """, 0.5f, 0.5f);
        scene.Host.RunFrame();

        bool Inked(int middle) =>
            Enumerable.Range(middle - 4, 9).Any(x => Enumerable.Range(4, 40).Any(y => scene.Pixel(x, y).R > 100));

        Assert.Equal((first, second, third), (Inked(18), Inked(30), Inked(42)));
    }
}
