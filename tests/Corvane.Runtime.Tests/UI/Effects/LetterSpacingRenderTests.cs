/*
 * Measures letter spacing and text expansion by the pixels they light. Each test draws a plain
 * text, notes its ink, adds the effect, draws again into the same scene and compares the two.
 * Lines splits the picture into bands of inked rows and Ink finds the outer columns of a band, so
 * widths and middles can be compared line by line.
 */
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Effects;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>Spaced and expanded texts as drawn: where their ink falls on each line.</summary>
public sealed class LetterSpacingRenderTests
{
    /// <summary>The leftmost and rightmost inked columns of the rows <paramref name="bottom"/> to below <paramref name="top"/>.</summary>
    private static (int Left, int Right) Ink(RenderScene scene, int bottom, int top)
    {
        // The bounds start inside out, so rows without ink give a right of -1, which Lines takes
        // as empty.
        int left = RenderScene.Width, right = -1;
        for (var y = bottom; y < top; y++)
        {
            for (var x = 0; x < RenderScene.Width; x++)
            {
                // Only red is read: the tag's ff8080 has it at full, so tinted letters count too,
                // while faint edge pixels drop out.
                if (scene.Pixel(x, y).R <= 100)
                    continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        }

        return (left, right);
    }

    /// <summary>The rows with ink, as bands from the bottom up: one a line.</summary>
    private static List<(int Bottom, int Top)> Lines(RenderScene scene)
    {
        var bands = new List<(int Bottom, int Top)>();
        var start = -1;
        // One step past the last row closes a band that touches the top; the height check keeps
        // that step from reading pixels.
        for (var y = 0; y <= RenderScene.Height; y++)
        {
            var inked = y < RenderScene.Height && Ink(scene, y, y + 1).Right >= 0;
            if (inked && start < 0)
                start = y;
            else if (!inked && start >= 0)
            {
                bands.Add((start, y));
                start = -1;
            }
        }

        return bands;
    }

    [GraphicsFact]
    public void A_wrapped_centred_rich_text_stays_centred_on_each_line_with_its_tags_taking_no_room()
    {
        using var scene = new RenderScene();
        var text = UiParts.Add<Text>(UiParts.Overlay(), 25, 2, 14, 44);
        text.FontSize = 12;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Content = "il <color=#ff8080>li</color>";
        scene.Host.RunFrame();
        // ToList measures now; a lazy query would read the pixels of the second frame.
        var plain = Lines(scene).Select(l => Ink(scene, l.Bottom, l.Top)).ToList();

        text.SceneObject.Add<UILetterSpacing>().Spacing = 1f;
        scene.Host.RunFrame();
        var spaced = Lines(scene).Select(l => Ink(scene, l.Bottom, l.Top)).ToList();

        Assert.Equal(2, plain.Count);
        Assert.Equal(2, spaced.Count);
        for (var i = 0; i < 2; i++)
        {
            // Each line's two letters stand 12 units further apart, about the same middle.
            Assert.InRange(spaced[i].Right - spaced[i].Left - (plain[i].Right - plain[i].Left), 11, 13);
            // Left plus right is twice the middle, so this lets the middle drift by half a pixel.
            Assert.InRange(spaced[i].Left + spaced[i].Right - (plain[i].Left + plain[i].Right), -1, 1);
        }
    }

    [GraphicsFact]
    public void An_expanded_text_reaches_the_right_of_its_rectangle()
    {
        using var scene = new RenderScene();
        var text = UiParts.Add<Text>(UiParts.Overlay(), 4, 10, 56, 20);
        text.FontSize = 12;
        text.Content = "lil";
        scene.Host.RunFrame();
        var plain = Ink(scene, 0, RenderScene.Height);

        text.SceneObject.Add<UITextExpand>();
        scene.Host.RunFrame();
        var expanded = Ink(scene, 0, RenderScene.Height);

        Assert.Equal(plain.Left, expanded.Left);
        // The last letter takes up all the room the text left in its 56 units, give or take a
        // pixel for rounding.
        Assert.InRange(expanded.Right - plain.Right, 55 - text.PreferredWidth, 57 - text.PreferredWidth);
    }
}
