/*
 * Checks the colours that UIGradient gives to vertices and how they look when drawn. The vertex
 * tests run under TestEngine and either capture a text's stream with MeshCapture or hand a small
 * list straight to Modify. The pixel tests render a RenderScene and use Box to find where a glyph
 * lies on screen before sampling near its edges. Samples are compared with loose limits, since a
 * pixel just inside an edge is already a little way along the gradient.
 */
using System.Text;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>The two-colour gradient over quads or over an area, and how it meets the vertex colour.</summary>
public sealed class GradientTests
{
    /// <summary>
    /// A full block fills its glyph box, so pixels sampled just inside the box show the gradient
    /// and not the background.
    /// </summary>
    private const string Block = "\u2588";

    [Fact]
    public void By_default_every_glyph_is_white_at_its_top_and_black_at_its_bottom_keeping_its_alpha()
    {
        using var engine = new TestEngine();
        var text = Label("ab", new Color(1f, 1f, 1f, 0.5f));
        text.SceneObject.Add<UIGradient>();

        var stream = MeshCapture.Of(text);

        Assert.Equal(12, stream.Count);
        foreach (var quad in stream.Chunk(6))
        {
            // The maximum is one of the quad's own values, so the exact float comparison below is
            // sound: vertices at that height are white, the others black.
            var top = quad.Max(v => v.Position.Y);
            Assert.All(quad, v => Assert.Equal(v.Position.Y == top ? (byte)255 : (byte)0, v.Color.R));
            // An alpha of 0.5 is 127.5 out of 255, stored as 128; the gradient must leave it
            // alone.
            Assert.All(quad, v => Assert.Equal(128, v.Color.A));
        }
    }

    /// <summary>
    /// Each row gives the mode, whether the vertex alpha is used, the vertex colour and the result.
    /// The gradient colour (0.2, 0.4, 0.6) is (51, 102, 153) in bytes. Without the vertex alpha the
    /// result takes the gradient's own, 255; adding to white stops at 255 instead of wrapping
    /// round.
    /// </summary>
    public static TheoryData<string, UIGradient.ColorModeEnum, bool, Color32, Color32> Mixes() => new()
    {
        { "override keeps the vertex alpha", UIGradient.ColorModeEnum.Override, true, new(10, 20, 30, 128),
            new(51, 102, 153, 128) },
        { "override without it", UIGradient.ColorModeEnum.Override, false, new(10, 20, 30, 128), new(51, 102, 153, 255) },
        { "multiply by white is override", UIGradient.ColorModeEnum.Multiply, true, new(255, 255, 255, 255),
            new(51, 102, 153, 255) },
        { "white added is white", UIGradient.ColorModeEnum.Additive, false, new(255, 255, 255, 255),
            new(255, 255, 255, 255) },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void The_gradient_colour_meets_the_vertex_colour_by_its_mode(string name, UIGradient.ColorModeEnum mode,
        bool graphicAlpha, Color32 vertex, Color32 expected)
    {
        using var engine = new TestEngine();
        var gradient = UiParts.Image(UiParts.Overlay(), Color.White, 0, 0, 10, 10).SceneObject.Add<UIGradient>();
        gradient.ColorMode = mode;
        gradient.UseGraphicAlpha = graphicAlpha;
        // Equal colours at both ends make the vertex's position irrelevant, so a single vertex is
        // enough to test the mixing.
        gradient.Color1 = gradient.Color2 = new Color(0.2f, 0.4f, 0.6f, 1f);
        var verts = new List<UIVertex> { new() { Color = vertex } };

        gradient.Modify(verts);

        Assert.True(expected.Equals(verts[0].Color), $"{name}: {verts[0].Color}");
    }

    [Fact]
    public void A_global_gradient_blends_by_height_and_over_an_area_of_no_size_gives_its_first_colour()
    {
        using var engine = new TestEngine();
        var text = Label("a\nb", Color.White);
        var gradient = text.SceneObject.Add<UIGradient>();
        gradient.GradientMode = GradientModeEnum.GlobalTextArea;

        var stream = MeshCapture.Of(text);
        var top = stream.MaxBy(v => v.Position.Y);
        var bottom = stream.MinBy(v => v.Position.Y);
        Assert.Equal(255, top.Color.R);
        Assert.Equal(0, bottom.Color.R);
        // Vertices between the extremes, at the bottom of the first line and the top of the
        // second, must be grey. A gradient laid per glyph would give only 0 and 255.
        Assert.Contains(stream, v => v.Color.R is > 20 and < 235);

        // Both vertices have y = 5, so the area has no height to divide by; they take the first
        // colour, white by default.
        var flat = new List<UIVertex> { new() { Position = new(3, 5, 0) }, new() { Position = new(9, 5, 0) } };
        gradient.Modify(flat);
        Assert.All(flat, v => Assert.Equal(new Color32(255, 255, 255, 255), v.Color));
    }

    /// <summary>An image and a one-glyph text under the defaults: white along the top, black along the bottom.</summary>
    [GraphicsFact]
    public void By_default_an_image_and_a_glyph_are_white_at_the_top()
    {
        using var scene = new RenderScene();
        var canvas = UiParts.Overlay();
        var image = UiParts.Image(canvas, Color.White, 2, 4, 24, 40);
        image.SceneObject.Add<UIGradient>();
        var text = UiParts.Add<Text>(canvas, 32, 0, 30, 48);
        text.FontSize = 30;
        text.Content = Block;
        text.SceneObject.Add<UIGradient>();
        var glyph = Box(text, MeshCapture.Of(text));
        scene.Host.RunFrame();

        // The image's box follows from its placement: 2 + 24 = 26 and 4 + 40 = 44. The glyph's box
        // has to be measured from its mesh.
        foreach (var (left, bottom, right, top) in new[] { (2f, 4f, 26f, 44f), glyph })
        {
            foreach (var x in new[] { left + 2, right - 3 })
            {
                // For the image this samples row 42, whose centre is 38.5 of 40 units up, about
                // 245 on an even blend; hence a limit of 220 and not 255.
                Assert.True(scene.Pixel((int)x, (int)top - 2).R > 220, $"top at {x}: {scene.Pixel((int)x, (int)top - 2)}");
                Assert.True(scene.Pixel((int)x, (int)bottom + 1).R < 35, $"bottom at {x}");
            }
        }
    }

    [GraphicsFact]
    public void A_stored_text_area_gradient_spans_both_lines_of_its_text()
    {
        using var scene = new RenderScene();
        // With three dollar signs only triple braces insert a value, so the JSON's own braces stay
        // literal. The \n is not an escape in a raw string; the JSON reader turns it into the line
        // break that makes two lines.
        var json = $$$"""
            {"root": {"name": "Canvas", "components": [{"type": "RectTransform"},
              {"type": "Canvas", "fields": {"renderMode": "ScreenSpaceOverlay"}}],
             "children": [{"name": "Title", "components": [
               {"type": "RectTransform", "fields": {"anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0],
                 "anchoredPosition": [20, 2], "sizeDelta": [30, 44]}},
               {"type": "Text", "fields": {"text": "{{{Block}}}\n{{{Block}}}", "fontSize": 16}},
               {"type": "UIGradient", "fields": {"gradientMode": 2}}]}]}}
            """;
        var read = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "title.prefab");
        Assert.Empty(read.Errors);
        var title = read.Value!.Instantiate().Transform.Find("Title")!.SceneObject.Get<Text>()!;
        // Six vertices make one glyph, so each line gives one box; sorting by top puts the first
        // line at index 0.
        var lines = MeshCapture.Of(title).Chunk(6).Select(q => Box(title, [.. q])).OrderByDescending(b => b.Top).ToList();
        Assert.Equal(2, lines.Count);
        scene.Host.RunFrame();

        var x = (int)((lines[0].Left + lines[0].Right) / 2);
        Assert.True(scene.Pixel(x, (int)lines[0].Top - 2).R > 220, "white at the top of the first line");
        // The bottom of the first line is about halfway down the whole text, so it must be grey; a
        // gradient of its own for each line would be almost black here.
        var middle = scene.Pixel(x, (int)lines[0].Bottom + 2).R;
        Assert.True(middle is > 60 and < 200, $"grey at the bottom of the first line: {middle}");
        Assert.True(scene.Pixel(x, (int)lines[1].Bottom + 1).R < 35, "black at the bottom of the last line");
    }

    private static Text Label(string content, Color color)
    {
        var text = UiParts.Add<Text>(UiParts.Overlay(), 0, 0, 200, 80);
        text.FontSize = 20;
        text.Color = color;
        text.Content = content;
        return text;
    }

    /// <summary>The screen box of a quad of <paramref name="graphic"/> on an overlay canvas, whose units are pixels.</summary>
    private static (float Left, float Bottom, float Right, float Top) Box(Graphic graphic, List<UIVertex> quad)
    {
        // The corners are transformed before the extremes are taken, so the box is in screen
        // pixels. Min and Max throw on an empty list, so the quad needs at least one vertex.
        var points = quad.Select(v => Vector3.Transform(v.Position, graphic.Transform.LocalToWorld)).ToList();
        return (points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));
    }
}
