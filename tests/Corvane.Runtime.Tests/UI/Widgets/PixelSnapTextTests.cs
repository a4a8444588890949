/*
 * Compares PixelSnapText with a plain Text vertex by vertex, follows its generators through their
 * pool, and counts the letters it draws. The first class reads meshes through MeshCapture, whose
 * capture makes a text generate, while disabling a text hands its generators back. The order of
 * capture, disable and next capture therefore decides which text holds which generator. The second
 * class renders a real frame and looks for ink in the pixels.
 */
using Corvane.Engine.Diagnostics;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Tests.UI.Effects;
using Corvane.Runtime.UI.Widgets;

namespace Corvane.Runtime.Tests.UI.Widgets;

/// <summary>A text of pooled generators whose mesh holds only the glyphs that cover something.</summary>
public sealed class PixelSnapTextTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Canvas canvas = UiParts.Overlay();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData("AB", 2)]
    [InlineData("A B", 2)]
    [InlineData("A\nB", 2)]
    [InlineData("<b>A</b>B", 2)]
    [InlineData("   ", 0)]
    [InlineData("", 0)]
    public void Its_quads_are_a_plain_texts_less_the_empty_glyphs_and_the_end(string content, int quads)
    {
        // Both texts get the same fractional corner, (10.3, 20.6), so rounding that differed
        // between them would show in the positions.
        var plain = UiParts.Add<Text>(canvas, 10.3f, 20.6f, 200, 80, "Plain");
        var snapped = UiParts.Add<PixelSnapText>(canvas, 10.3f, 20.6f, 200, 80, "Snapped");
        foreach (var text in new Text[] { plain, snapped })
        {
            text.FontSize = 20;
            text.Content = content;
        }

        var expected = MeshCapture.Of(plain).Select(v => (v.Position, v.Uv0)).ToList();
        var drawn = MeshCapture.Of(snapped).Select(v => (v.Position, v.Uv0)).ToList();

        // A quad is two triangles of three vertices, so "A B" gives 6 * 2 = 12. The count is
        // checked apart from the comparison below, which would also pass if both lists held the
        // same surplus vertices.
        Assert.Equal(6 * quads, drawn.Count);
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void A_text_disabled_before_it_took_a_generator_gives_the_pool_nothing_and_the_next_text_draws()
    {
        using var log = new LogCapture();
        var early = UiParts.Add<PixelSnapText>(canvas, 0, 0, 200, 40, "Early");
        early.Content = "AB";
        // Disabled before a frame or a capture, so it has no generator to return; returning a null
        // would surface in the next text that draws.
        early.Enabled = false;
        engine.Frame();

        var used = UiParts.Add<PixelSnapText>(canvas, 0, 40, 200, 40, "Used");
        used.Content = "AB";
        Assert.Equal(12, MeshCapture.Of(used).Count);
        // Both references are kept before the text is disabled, because that is when they go back
        // to the pool.
        var taken = new[] { used.CachedTextGenerator, used.CachedTextGeneratorForLayout };
        used.Enabled = false;

        // The two that went back are the next two handed out, each to one text.
        var next = UiParts.Add<PixelSnapText>(canvas, 0, 80, 200, 40, "Next");
        next.Content = "AB";
        Assert.Equal(12, MeshCapture.Of(next).Count);
        Assert.Contains(next.CachedTextGenerator, taken);
        Assert.Contains(next.CachedTextGeneratorForLayout, taken);
        // The two checks above would pass if one generator served both roles, so the pair must
        // also differ.
        Assert.NotSame(next.CachedTextGenerator, next.CachedTextGeneratorForLayout);
        Assert.Empty(log.OfKind(LogKind.Error));
        Assert.Empty(log.OfKind(LogKind.Exception));
    }
}

/// <summary>A pixel-snapped text as drawn.</summary>
public sealed class PixelSnapTextRenderTests
{
    [GraphicsFact]
    public void Both_letters_of_AB_are_drawn()
    {
        using var scene = new RenderScene();
        var text = UiParts.Add<PixelSnapText>(UiParts.Overlay(), 4, 8, 56, 32);
        text.FontSize = 24;
        text.Content = "AB";
        scene.Host.RunFrame();

        // Columns with ink, in runs from left to right: one a letter.
        var runs = 0;
        var inked = false;
        for (var x = 0; x < RenderScene.Width; x++)
        {
            // A column counts as inked when one of its pixels has red above 100, which ignores
            // faint edge pixels.
            var column = Enumerable.Range(0, RenderScene.Height).Any(y => scene.Pixel(x, y).R > 100);
            // A run is counted at its first inked column: blank, ink, ink, blank, ink gives 2.
            // Touching letters, or a missing one, would give 1.
            if (column && !inked)
                runs++;
            inked = column;
        }

        Assert.Equal(2, runs);
    }
}
