/*
 * Renders chat text with the real shader and judges it by pixel colour: emoji come from a plain
 * green atlas, while letters are white or red. The constructor fills the emoji table before a test
 * sets any content, and each test then builds its text with the helper at the end, sets the markup
 * and runs two frames before reading pixels. The button test also uses the lit pixels as press
 * positions, which works because overlay pixels and canvas units coincide.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Events;
using Corvane.Runtime.UI.Chat;

namespace Corvane.Runtime.Tests.UI;

/// <summary>Chat text drawn by the chat text shader, read back from the rendered pixels.</summary>
public sealed class EmojiTextRenderTests : IDisposable
{
    private readonly RenderScene scene = new();

    /// <summary>
    /// The table is static, so it outlives this instance and is shared with other tests that build
    /// their own. The single entry maps [s] to the whole atlas, from (0, 0) with width and height
    /// 1.
    /// </summary>
    public EmojiTextRenderTests() => EmojiText.BuildEmojiLookUp("header\n1\t[s]\tsmile\t0\t0\t1\t1\t0\t0\n");

    public void Dispose() => scene.Dispose();

    [GraphicsFact]
    public void An_emoji_shows_its_atlas_picture_where_its_placeholder_stands()
    {
        var text = Chat(48, 24);
        text.Content = "[s]";
        scene.Host.RunFrame();
        scene.Host.RunFrame();

        var size = text.RectTransform.SizeDelta;
        // The text's bottom left corner is at (2, 8), so adding half its size gives the centre of
        // the only glyph.
        var center = scene.Pixel(2 + (int)(size.X / 2), 8 + (int)(size.Y / 2));
        // Low red matters as much as high green: a placeholder drawn as a white character would be
        // high in both.
        Assert.True(center.G > 200 && center.R < 60, $"the emoji shows {center} in a text of {size}");
    }

    [GraphicsFact]
    public void After_a_color_tag_and_a_space_an_emoji_lands_right_of_the_colored_letter()
    {
        var text = Chat(60, 20);
        text.Content = "<color=#ff0000>a</color> [s]";
        scene.Host.RunFrame();
        scene.Host.RunFrame();

        // The tag and the space draw nothing: counted as glyphs, they would move the emoji onto the letter or
        // onto the space, and leave the placeholder drawn as a character.
        var (letters, emoji) = (new List<int>(), new List<int>());
        for (var y = 0; y < RenderScene.Height; y++)
        {
            for (var x = 0; x < RenderScene.Width; x++)
            {
                // Letters are told from emoji by one strong channel with the other weak.
                // Background and white pixels fall in neither list.
                var p = scene.Pixel(x, y);
                if (p.R > 150 && p.G < 80)
                    letters.Add(x);
                else if (p.G > 150 && p.R < 80)
                    emoji.Add(x);
            }
        }

        Assert.NotEmpty(letters);
        // More than a hundred pixels asks for a filled picture, not a few stray green ones.
        Assert.True(emoji.Count > 100, $"{emoji.Count} emoji pixels");
        Assert.True(emoji.Min() > letters.Max(), $"emoji from x {emoji.Min()}, the letter to x {letters.Max()}");
    }

    [GraphicsFact]
    public void A_button_wrapped_onto_two_rows_is_hit_on_the_glyphs_of_both()
    {
        // At font size 16 the four letters do not fit a row 30 wide, so the button wraps and needs
        // a hit area on both rows.
        var text = Chat(30, 16);
        text.Content = "<button><7>MMMM</button>";
        var heard = new List<(float X, float Y)>();
        text.AddClickListener((x, y) => heard.Add((x, y)), 7);
        scene.Host.RunFrame();
        scene.Host.RunFrame();

        // Overlay pixels are canvas units: a lit pixel of the top row and one of the bottom row.
        var rows = new SortedSet<int>();
        var first = new Dictionary<int, int>();
        for (var y = 0; y < RenderScene.Height; y++)
        {
            for (var x = 0; x < RenderScene.Width; x++)
            {
                if (scene.Pixel(x, y).R > 200)
                {
                    rows.Add(y);
                    first.TryAdd(y, x);
                }
            }
        }

        // Y grows upwards, so the smallest lit row is the bottom one. Two pixels inwards keeps the
        // press off the very edge of the glyphs.
        var (bottom, top) = (rows.Min + 2, rows.Max - 2);
        // Lit rows further apart than the font size of 16 show that the text really wrapped;
        // otherwise both presses would hit the same row.
        Assert.True(top - bottom > 16, $"one row of glyphs, from y {bottom} to {top}");
        foreach (var y in new[] { bottom, top })
        {
            // One pixel right of the leftmost lit pixel in that row, so the press falls on a
            // glyph. A row without lit pixels falls back to the bottom row's x.
            var press = new Vector2(first.GetValueOrDefault(y, first[rows.Min]) + 1, y);
            text.OnPointerClick(new PointerEventData(null) { PressPosition = press });
        }

        Assert.Equal(2, heard.Count);
        // The bottom row is pressed first, so the second click heard must be the higher one.
        Assert.True(heard[1].Y - heard[0].Y > 16, $"clicks heard at {string.Join(", ", heard)}");
        // The row ends at x = 32, so a press at 60 is beyond the glyphs and must add no click.
        text.OnPointerClick(new PointerEventData(null) { PressPosition = new Vector2(60, bottom) });
        Assert.Equal(2, heard.Count);
    }

    /// <summary>A chat text at (2, 8) of an overlay canvas, white, whose emoji come from a green atlas.</summary>
    private static EmojiText Chat(float rowWidth, int fontSize)
    {
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var obj = new SceneObject("Chat");
        var rect = obj.Add<RectTransform>();
        rect.SetParent(canvas.Transform, keepWorldPose: false);
        // Anchors and pivot at zero make the anchored position the bottom left corner in screen
        // pixels, which the pixel sums in the tests rely on.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(2, 8);
        var text = obj.Add<EmojiText>();
        text.FontSize = fontSize;
        text.Color = Color.White;
        text.WorkingRowWidth = rowWidth;
        var atlas = new Texture2D(4, 4);
        atlas.SetPixels32(Enumerable.Repeat(new Color32(0, 255, 0, 255), 16).ToArray());
        atlas.Apply();
        var material = new Material(Shader.Find("UI/EmojiText")!);
        material.SetTexture("_EmojiTex", atlas);
        text.Material = material;
        return text;
    }
}
