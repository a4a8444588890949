/*
 * Tests how chat markup turns into display text, emoji positions, mesh quads and clickable runs,
 * without rendering. The constructor fills the static emoji table and makes one text of font size
 * 20 on an overlay canvas. Setting the content parses the markup; the mesh helper then builds the
 * quads, which also records which of them are emoji. Two numberings must be kept apart: emoji
 * indices count glyphs, spaces included, while emoji quads count only what is drawn.
 */
using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Chat;

namespace Corvane.Runtime.Tests.UI;

/// <summary>Chat text with emoji keys, underlined runs and buttons, over a table of two emoji.</summary>
public sealed class EmojiTextTests : IDisposable
{
    private const char Placeholder = EmojiText.EmojiPlaceholderChar;

    private readonly TestEngine engine = new();
    private readonly EmojiText text;

    public EmojiTextTests()
    {
        // One row ends in CRLF, the other in LF with a blank line after it, so the parser has to
        // accept both endings and skip empty rows.
        EmojiText.BuildEmojiLookUp("id\tkey\tname\tx\ty\tw\th\tbig\ttitle\n"
            + "1\t[s]\tsmile\t0\t0.5\t0.25\t0.25\t0\t0\r\n"
            + "2\t[big]\tcrown\t0.25\t0.5\t0.25\t0.25\t1\t0\n\n");
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var obj = new SceneObject("Chat");
        obj.Add<RectTransform>().SetParent(canvas.Transform, keepWorldPose: false);
        text = obj.Add<EmojiText>();
        text.WorkingRowWidth = 400;
        text.FontSize = 20;
    }

    public void Dispose() => engine.Dispose();

    private VertexHelper Mesh()
    {
        // The method is not public, hence the reflection. Called this way it fills a fresh helper
        // with the text's own quads, and mesh effects on the object do not run, so a test that
        // wants one applies it itself.
        var mesh = new VertexHelper();
        typeof(EmojiText).GetMethod("OnPopulateMesh", System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance)!.Invoke(text, [mesh]);
        return mesh;
    }

    [Theory]
    [InlineData("ab [s]", "ab\u00A0龖", new[] { 3 })]
    [InlineData("[nope] [s]", "[nope]\u00A0龖", new[] { 7 })]
    [InlineData("[s] <line>[s]x</line>", "龖\u00A0[s]x", new[] { 0 })]
    [InlineData("<color=#f00>[s]</color>[s]", "<color=#f00>龖</color>龖", new[] { 0, 1 })]
    [InlineData("<button><99999999999>x</button>", "<button><99999999999>x</button>", new int[0])]
    [InlineData("<button><7>[s][s]</button>", "龖龖", new[] { 0, 1 })]
    [InlineData("<line>a<color=red>b</color></line>c", "a<color=red>b</color>c", new int[0])]
    public void Markup_becomes_display_text_with_each_emoji_at_its_glyph(string input, string display, int[] emoji)
    {
        text.Content = input;
        // Spaces become no-break spaces, keys inside an underlined run stay as typed, and a button
        // number too large for an int leaves its markup as plain text.
        Assert.Equal(display, text.DisplayText);
        // Indices count glyphs and not tag characters: in "ab [s]" the emoji follows a, b and the
        // space, so it is 3. They are sorted first because the order they come in is not part of
        // the check.
        Assert.Equal(emoji, text.GetEmojiIndex().Order());
    }

    [Fact]
    public void A_scaled_key_is_wrapped_once_for_each_time_it_appears()
    {
        text.IconScale = 2f;
        text.Content = string.Concat(Enumerable.Repeat("[s]", 200));
        // Scale 2 at font size 20 gives size 40, so a wrapped key is 17 characters and the whole
        // 3400. Wrapping again at each repeat of the key would nest the tags and make it longer.
        Assert.Equal(200 * "<size=40>龖</size>".Length, text.DisplayText.Length);
        Assert.Equal(200, text.GetEmojiIndex().Length);
    }

    [Fact]
    public void Hostile_chat_text_is_shown_without_a_throw_or_a_stall()
    {
        // Unclosed, nested and endlessly repeated markup, where scanning again from each opening
        // would grow with the square of the length. An input needs at least ten characters, as the
        // message below slices that many on each pass.
        var inputs = new[]
        {
            new string('<', 10_000), string.Concat(Enumerable.Repeat("[s", 3000)), "<line><line>x</line>",
            "<button><1><button><2>y</button></button>", "<b><i><color=", new string('龖', 10_000),
            string.Concat(Enumerable.Repeat("<color=", 1500)), string.Concat(Enumerable.Repeat("<line><button><1>", 600)),
        };
        foreach (var input in inputs)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            text.Content = input;
            Mesh();
            Assert.True(watch.ElapsedMilliseconds < 2000, $"{input[..10]}... took {watch.ElapsedMilliseconds} ms");
        }
    }

    [Fact]
    public void An_emoji_is_a_square_over_its_placeholder_and_the_shadow_skips_it_after_a_space()
    {
        var shadow = text.SceneObject.Add<EmojiTextShadow>();
        text.Content = "a [s]";
        var mesh = Mesh();

        // The space draws nothing, so the emoji is the second quad drawn though it is the third glyph.
        Assert.Equal(8, mesh.CurrentVertCount);
        Assert.Equal([1], text.EmojiQuads);
        var emoji = new[] { mesh.GetVertex(4), mesh.GetVertex(5), mesh.GetVertex(6), mesh.GetVertex(7) };
        var side = emoji[1].Position.X - emoji[0].Position.X;
        Assert.Equal(side, emoji[2].Position.Y - emoji[1].Position.Y, 3);
        // Uv1 is the emoji's atlas corner (0, 0.5) moved inwards by a 64th of its 0.25 cell, which
        // keeps sampling off the neighbouring pictures.
        Assert.Equal(new Vector4(0f + 0.25f / 64f, 0.5f + 0.25f / 64f, 0f, 0f), emoji[0].Uv1);

        shadow.ModifyMesh(mesh);
        // The shadow turns the quads into triangles of six vertices a quad. The letter counts
        // twice, shadow and original, and the emoji once: 12 + 6 = 18.
        Assert.Equal(6 * 2 + 6, mesh.CurrentVertCount);
    }

    [Fact]
    public void A_modifier_that_asks_for_a_quad_per_character_leaves_the_emoji_text_compact()
    {
        text.SceneObject.Add<PerCharacterAsker>();
        text.Content = "a [s]";

        // Two quads, as without the modifier. A third one for the space would shift the emoji from
        // quad 1 to quad 2.
        Assert.Equal(8, Mesh().CurrentVertCount);
        Assert.Equal([1], text.EmojiQuads);
    }

    [Fact]
    public void Button_glyphs_are_hit_and_report_the_press_and_a_big_number_is_underlined_too()
    {
        text.Content = "go <button><7>abc</button> <button><1001>far</button>";
        var mesh = Mesh();
        var quads = mesh.CurrentVertCount / 4;

        // Eight letters, two spaces with no quad, and one underline under the run numbered past a thousand.
        Assert.Equal(2 + 3 + 3 + 1, quads);
        // The letters of "go" are quads 0 and 1, so quad 2 is the a of the button numbered 7.
        Assert.True(text.IsClickButton(ScreenOf(mesh.GetVertex(2 * 4).Position), out var index));
        Assert.Equal(7, index);

        var heard = new List<(float, float)>();
        text.AddClickListener((x, y) => heard.Add((x, y)), 7);
        var press = ScreenOf(mesh.GetVertex(3 * 4).Position);
        text.OnPointerClick(new Engine.UI.Events.PointerEventData(null) { PressPosition = press });
        Assert.Equal([(press.X, press.Y)], heard);
        // Quad 0 is the g, outside both buttons, so the press must miss.
        Assert.False(text.IsClickButton(ScreenOf(mesh.GetVertex(0).Position) + new Vector2(1, -1), out _));
    }

    private Vector2 ScreenOf(Vector3 local)
    {
        // A quad's first vertex is its top left corner, so one unit right and down moves the point
        // inside the glyph. On an overlay canvas the world position is also the screen position.
        var world = Vector3.Transform(local + new Vector3(1, -1, 0), text.Transform.LocalToWorld);
        return new Vector2(world.X, world.Y);
    }

    private sealed class PerCharacterAsker : BaseMeshEffect, ICharacterQuadModifier
    {
        public bool WantsQuadPerCharacter => true;

        public override void ModifyMesh(VertexHelper vertices)
        {
        }
    }
}
