/*
 * Renders six red letters in a chat whose rows hold three and checks on the pixels that both rows
 * come out red. The chat is put together while inactive, with its private fields set by
 * reflection, and then switched on before any text is added. The pixels are counted per screen row
 * as red or white, and a dark gap between lit rows tells the two lines of text apart.
 */
using Corvane.Engine.UI;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Layout;

namespace Corvane.Runtime.Tests.UI;

/// <summary>Rich text cut into runs over a flow layout, read back from the rendered pixels.</summary>
public sealed class RichTextGroupRenderTests
{
    [GraphicsFact]
    public void A_color_run_cut_across_two_rows_is_colored_on_both()
    {
        using var scene = new RenderScene();
        var canvas = UiParts.Overlay();
        var chat = UiParts.Add<RectTransform>(canvas, 2, 2, 60, 44, "Chat").SceneObject;
        chat.SetActive(false);
        var flow = chat.Add<FlowLayoutGroup>();
        var group = chat.Add<RichTextGroup>();
        var template = new SceneObject("Template").Add<Text>();
        template.FontSize = 16;
        template.Color = Color.White;
        var font = Font.GetBuiltin(Text.DefaultFontName)!;
        // The row width is derived from the letter's advance, so the glyph is requested at the
        // template's size before its metrics are read.
        font.RequestCharactersInTexture("M", 16);
        font.GetCharacterInfo('M', out var info, 16);
        Set(typeof(RichTextGroupBase<RichTextGroup, FlowLayoutGroup>), group, "textPrefab", template);
        // Three and a half advances fit three letters with room to spare and never a fourth, so
        // six letters make two rows.
        Set(typeof(FlowLayout), flow, "workingRowWidth", info.Advance * 3.5f);
        chat.SetActive(true);

        group.AddText("<color=#ff0000>MMMMMM</color>");
        scene.Host.RunFrame();
        scene.Host.RunFrame();

        // Each row's glyphs are red, and none are white: the second run reopened the tag the cut closed.
        var rows = new SortedDictionary<int, (int Red, int White)>();
        for (var y = 0; y < RenderScene.Height; y++)
        {
            for (var x = 0; x < RenderScene.Width; x++)
            {
                var p = scene.Pixel(x, y);
                var (red, white) = rows.GetValueOrDefault(y);
                // Red has a low green value and white a high one. Dim edge pixels pass neither
                // test and are not counted.
                if (p.R > 150 && p.G < 60)
                    rows[y] = (red + 1, white);
                else if (p.R > 150 && p.G > 150)
                    rows[y] = (red, white + 1);
            }
        }

        var lit = rows.Where(r => r.Value.Red + r.Value.White > 0).Select(r => r.Key).ToArray();
        // The lit rows are in ascending order, so the first neighbours more than 1 apart enclose
        // the dark gap: lit at 10, 11, 20, 21 gives the pair (11, 20). The default pair means that
        // no gap was found.
        var gap = lit.Zip(lit.Skip(1)).FirstOrDefault(pair => pair.Second - pair.First > 1);
        Assert.True(gap != default, $"one row of glyphs, lit at y {string.Join(", ", lit)}");
        Assert.All(rows.Values, row => Assert.Equal(0, row.White));
        Assert.Contains(rows, r => r.Key <= gap.First && r.Value.Red > 0);
        Assert.Contains(rows, r => r.Key >= gap.Second && r.Value.Red > 0);
    }

    /// <summary>
    /// GetField does not find a base class's private fields through a derived type, so the caller
    /// passes the type that declares the field. A renamed field fails here with a null reference.
    /// </summary>
    private static void Set(Type type, object target, string field, object value) =>
        type.GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(target, value);
}
