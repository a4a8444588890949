/*
 * Builds labels on one overlay canvas and checks the meshes, sizes and glyphs that come out of
 * canvas rebuilds. A test changes a text, runs a rebuild through engine.Frame,
 * Canvas.ForceUpdateCanvases or CanvasUpdates.RunNow, and reads the result from a mesh effect on
 * the same object. Probe copies the vertices, and MeshOf wraps it for a forced rebuild;
 * CountingProbe only tells how often a rebuild ran. The allocation tests run the same work
 * beforehand, so that only the settled state is measured.
 */
using System.Globalization;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Layout;
using Corvane.Testing;

namespace Corvane.Engine.Tests.UI;

/// <summary>The text graphic: its mesh, its preferred sizes, its pixel density, and its regeneration after rebuilds.</summary>
public sealed class TextTests : IDisposable
{
    /// <summary>
    /// The overflow test slices this up to index 206, so it must stay at least that long. The first
    /// character must not recur in the last slice, since its glyph is expected to be gone by then.
    /// </summary>
    private const string Ideographs =
        "的一是不了人我在有他这中大来上个国到说们为子和你地出道也时年得就那要下以生会自着去之过家学对可她里后小么心多天而"
        + "能好都然没日于起还发成事只作当想看文无开手十用主行方又如前所本见经头面公同三已老从动两长知民样现分将外但身些与高意进"
        + "把法此实回二理美点月明其种声全工己话儿者向情部正名定女问力机给等几很业最间新什打便位因重被走电四第门相次东政海口使教"
        + "西再平真听世气信北少关并内加化由却代军产入先山五太水万市眼体别处总才场师书比住员九笑性通目华报立马命张活难神数件安表";

    private readonly TestEngine engine = new();
    private readonly Canvas canvas = UiFixture.Overlay();

    public void Dispose() => engine.Dispose();

    private Text Label(string content, float width = 200, float height = 60, float x = 0, float y = 0)
    {
        var text = UiFixture.Add<Text>(canvas, x, y, width, height, "Label");
        text.Font = Font.GetBuiltin("Arial");
        // Other numbers rest on this size, such as the 20 and 40 in the density test.
        text.FontSize = 20;
        text.Content = content;
        return text;
    }

    /// <summary>
    /// Marks the graphic dirty first, since an unchanged one would not be rebuilt and the new
    /// helper would stay empty. The forced update then fills the helper before the call returns.
    /// The list holds four vertices per quad and is not touched by later calls.
    /// </summary>
    private static List<UIVertex> MeshOf(Graphic graphic)
    {
        var stream = new List<UIVertex>();
        var helper = new VertexHelper();
        // One probe serves repeated calls on the same graphic and is pointed at a new helper each
        // time.
        graphic.SceneObject.GetOrAdd<Probe>().Capture = helper;
        graphic.SetVerticesDirty();
        Canvas.ForceUpdateCanvases();
        for (var i = 0; i < helper.CurrentVertCount; i++)
            stream.Add(helper.GetVertex(i));
        return stream;
    }

    [Fact]
    public void Preferred_width_is_the_unwrapped_line_and_preferred_height_wraps_at_the_width()
    {
        var text = Label("Wide words wrap onto more lines", width: 120);
        var generator = new TextGenerator();
        var settings = text.GetGenerationSettings(Vector2.Zero);
        // With overflow on, the zero extents do not wrap the text, so the generator measures a
        // single line, whose height is the yardstick for the wrapped height.
        settings.HorizontalOverflow = HorizontalWrapMode.Overflow;
        generator.Populate(text.Content, settings);
        var oneLine = generator.PreferredHeight;

        Assert.Equal(generator.PreferredWidth, text.PreferredWidth);
        Assert.True(text.PreferredWidth > 120);
        // The line is wider than the 120 units given, so it must take two lines at least.
        Assert.InRange(text.PreferredHeight, oneLine * 2, oneLine * 4);
        Assert.Equal(text.PreferredWidth, LayoutUtility.GetPreferredWidth(text.RectTransform));

        // A fitter sizes the rectangle to it, and a longer text grows it in the same frame.
        text.SceneObject.Add<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        engine.Frame();
        Assert.Equal(text.PreferredWidth, text.RectTransform.Rect.Width);
        var before = text.RectTransform.Rect.Width;
        text.Content += " and further";
        engine.Frame();
        Assert.True(text.RectTransform.Rect.Width > before);
    }

    [Fact]
    public void An_unchanged_canvas_of_texts_allocates_nothing_and_a_changed_text_rebuilds_alone()
    {
        var texts = new List<Text>();
        for (var i = 0; i < 20; i++)
        {
            var text = UiFixture.Add<Text>(canvas, 0, i * 30, 300, 30);
            text.Content = $"第{i}行 line {i}";
            texts.Add(text);
        }

        engine.Frames(2);
        // A first direct run outside the measurement takes up any one-time cost of this path.
        CanvasUpdates.RunNow();
        // Counts the bytes of this thread alone, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            CanvasUpdates.RunNow();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var probes = texts.Select(t => t.SceneObject.Add<CountingProbe>()).ToList();
        // Adding the probes causes rebuilds of its own; these are run off and the counts cleared
        // before the change under test.
        CanvasUpdates.RunNow();
        probes.ForEach(p => p.Count = 0);
        texts[7].Content = "changed";
        CanvasUpdates.RunNow();
        // Yields the indices of the texts that were rebuilt, so a neighbour rebuilt along with
        // number 7 would show in the list.
        Assert.Equal([7], probes.Select((p, i) => (p.Count, i)).Where(x => x.Count > 0).Select(x => x.i));
    }

    [Fact]
    public void A_text_set_from_characters_draws_as_its_string_does_and_the_same_characters_change_nothing()
    {
        var byString = Label("95 / 100");
        var byCharacters = Label("");
        var given = "95 / 100".ToCharArray();
        byCharacters.SetContent(given);

        // The characters are the text's own: the caller may write over its buffer at once.
        given[0] = '8';
        engine.Frame();
        Assert.Equal(MeshOf(byString), MeshOf(byCharacters));
        Assert.Equal(byString.PreferredWidth, byCharacters.PreferredWidth);

        var probe = byCharacters.SceneObject.Add<CountingProbe>();
        // Runs off the rebuild that adding the probe brings, so the count starts from a settled
        // text.
        CanvasUpdates.RunNow();
        probe.Count = 0;
        byCharacters.SetContent("95 / 100");
        CanvasUpdates.RunNow();
        Assert.Equal(0, probe.Count);

        byCharacters.SetContent("90 / 100");
        CanvasUpdates.RunNow();
        Assert.Equal(1, probe.Count);
        Assert.Equal("90 / 100", byCharacters.Content);
        // The string is made from the characters once and kept: a second read gives the same
        // object.
        Assert.Same(byCharacters.Content, byCharacters.Content);

        // A copy takes what it shows, though no string of it was made before.
        byCharacters.SetContent("85 / 100");
        var copy = EngineObject.Instantiate(byCharacters.SceneObject).Get<Text>()!;
        Assert.Equal("85 / 100", copy.Content);
        byCharacters.Content = "85 / 100";
        CanvasUpdates.RunNow();
        // One rebuild for "90 / 100" and one for "85 / 100"; assigning a string equal to the
        // characters already set adds none.
        Assert.Equal(2, probe.Count);
    }

    [Fact]
    public void A_text_set_anew_from_characters_lays_itself_out_again_without_allocating()
    {
        var text = Label("99 / 100");
        var figure = new char[16];
        // Formats into the one shared buffer, so no string is made on the way.
        void Show(int health)
        {
            health.TryFormat(figure, out var written, provider: CultureInfo.InvariantCulture);
            " / 100".CopyTo(figure.AsSpan(written));
            // " / 100" has six characters: for 95, two digits are written and eight characters are
            // passed on.
            text.SetContent(figure.AsSpan(0, written + 6));
            engine.Frame();
        }

        // Figures of as many digits keep the canvas's counts; every digit has been drawn once.
        for (var health = 10; health < 100; health++)
            Show(health);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Starts from 99 and falls by five, so each call brings a changed text and a real layout,
        // not the early way out for equal characters.
        for (var health = 95; health >= 10; health -= 5)
            Show(health);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("10 / 100", text.Content);
    }

    [Fact]
    public void Glyphs_are_drawn_at_the_canvas_density_and_drawn_again_when_the_scale_changes()
    {
        var text = Label("Ag中");
        engine.Frame();
        var font = text.Font!;
        var small = Height(MeshOf(text));
        // At scale 1 the font holds the glyph at the label's own size, 20.
        Assert.True(font.GetCharacterInfo('A', out _, 20));

        canvas.ScaleFactor = 2f;
        engine.Frame();

        // The doubled scale asks the font for 20 × 2 = 40.
        Assert.True(font.GetCharacterInfo('A', out _, 40));
        // The generator reports its size in canvas units, still 20, though the glyphs were drawn
        // at 40.
        Assert.Equal(40, text.CachedTextGenerator.FontSizeUsedForBestFit * 2);

        // In canvas units the text keeps its size, to within a pixel of rounding.
        Assert.Equal(small, Height(MeshOf(text)), tolerance: 1f);
    }

    [Fact]
    public void On_an_overlay_the_first_glyph_lands_on_a_whole_pixel_wherever_the_rectangle_lies()
    {
        // A fractional scale with fractional offsets, such as 10.3 × 1.5 = 15.45, would leave the
        // glyph between pixels if nothing snapped it.
        canvas.ScaleFactor = 1.5f;
        var text = Label("Snap", x: 10.3f, y: 7.45f);
        engine.Frame();

        // On an overlay canvas world units are screen pixels, so a whole number here is a whole
        // pixel.
        var corner = Vector3.Transform(MeshOf(text)[0].Position, text.Transform.LocalToWorld);

        Assert.Equal(MathF.Round(corner.X), corner.X, tolerance: 1e-3f);
        Assert.Equal(MathF.Round(corner.Y), corner.Y, tolerance: 1e-3f);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.UpperRight)]
    public void Aligned_by_geometry_the_glyphs_own_edges_meet_the_rectangle(TextAnchor alignment)
    {
        var text = Label("Wavy jig");
        text.Alignment = alignment;
        text.AlignByGeometry = true;

        var mesh = MeshOf(text);
        // The outermost vertices give the drawn edges. For a centred text spanning 60 to 140, the
        // miss would be 200 / 2 - 100 = 0.
        var (left, right) = (mesh.Min(v => v.Position.X), mesh.Max(v => v.Position.X));

        // The rectangle runs from 0 to 200.
        var miss = alignment switch
        {
            TextAnchor.UpperLeft => left,
            TextAnchor.UpperCenter => (left + right) / 2f - 100f,
            _ => right - 200f,
        };
        Assert.Equal(0f, miss, tolerance: 0.01f);
    }

    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 9)]
    public void Compact_texts_draw_only_glyphs_and_a_subclass_may_ask_for_a_quad_per_character(bool perCharacter,
        int quads)
    {
        // QuadMode is a protected override, so asking this way takes a subclass; a plain text is
        // asked by a modifier on its object.
        var text = perCharacter
            ? UiFixture.Add<PerCharacterText>(canvas, 0, 0, 200, 60)
            : UiFixture.Add<Text>(canvas, 0, 0, 200, 60);
        text.Content = "a b\nc\td\u00A0e";

        var mesh = MeshOf(text);

        // Nine units; compact draws a, b, c, d, e and a zero-size quad for the no-break space.
        Assert.Equal(quads * 4, mesh.Count);
    }

    [Fact]
    public void A_modifier_on_a_plain_text_gets_a_quad_per_character_while_it_is_there_and_asks()
    {
        var text = Label("<b>a</b> b\nc");
        // Only a, b and c are drawn here, which makes 12 vertices; the tags, the space and the
        // line feed take none.
        var compact = MeshOf(text).Count;
        var asking = text.SceneObject.Add<AskingModifier>();

        // Twelve units, the tags, the space and the line feed among them; character i is quad i.
        var mesh = MeshOf(text);
        Assert.Equal(12 * 4, mesh.Count);
        // "<b>a</b>" fills units 0 to 7 and the space is 8, so 'b' is unit 9 and its quad starts
        // at vertex 36.
        var b = mesh.Skip(9 * 4).Take(4).ToList();
        Assert.True(b.Max(v => v.Position.X) > b.Min(v => v.Position.X), "the quad of 'b' is drawn");
        Assert.Equal(text.CachedTextGenerator.Vertices[9 * 4].Uv, Uv(mesh[9 * 4]));

        asking.Asks = false;
        Assert.Equal(compact, MeshOf(text).Count);
        asking.Asks = true;
        // Asks is still on, so the drop back to compact quads comes from the modifier being
        // disabled.
        asking.Enabled = false;
        Assert.Equal(compact, MeshOf(text).Count);
        asking.Enabled = true;
        Assert.Equal(12 * 4, MeshOf(text).Count);
        // Destroyed at once, so the modifier is already gone when the next mesh is built.
        EngineObject.DestroyImmediate(asking);
        Assert.Equal(3 * 4, MeshOf(text).Count);
    }

    [Fact]
    public void Texts_stay_correct_when_their_fonts_texture_is_emptied_by_an_overflow()
    {
        var font = Font.CreateDynamicFontFromOSFont("Microsoft YaHei", 160);
        var text = Label(Ideographs[..6], width: 1200, height: 300);
        text.Font = font;
        text.FontSize = 160;
        var shown = new VertexHelper();
        // The probe is attached directly because MeshOf marks the text dirty and would hide
        // whether it rebuilds by itself.
        text.SceneObject.Add<Probe>().Capture = shown;
        var rebuilds = 0;
        // The event reports rebuilds of other fonts too, so only those of this one are counted.
        void Count(Font f) => rebuilds += f == font ? 1 : 0;
        Font.TextureRebuilt += Count;
        try
        {
            engine.Frame();
            Assert.True(font.GetCharacterInfo(Ideographs[0], out _, 160));

            // Another user of the font fills its texture to overflowing, which drops the text's glyphs.
            font.RequestCharactersInTexture(Ideographs[6..106], 160);
            font.RequestCharactersInTexture(Ideographs[106..206], 160);
            Assert.True(rebuilds > 0);
            // Shows that the glyph was really dropped; without this, the check after the next
            // frame would prove nothing.
            Assert.False(font.GetCharacterInfo(Ideographs[0], out _, 160));

            engine.Frame();

            // The text laid itself out again on its own, and drew its glyphs back into the texture.
            Assert.True(font.GetCharacterInfo(Ideographs[0], out var glyph, 160));
            // Six characters at four vertices each.
            Assert.Equal(24, shown.CurrentVertCount);
            // Vertex 0 is the quad's top left and vertex 2 its bottom right. Matching both against
            // the glyph's new place rules out coordinates from before the overflow.
            Assert.Equal(glyph.UvTopLeft, Uv(shown.GetVertex(0)));
            Assert.Equal(glyph.UvBottomRight, Uv(shown.GetVertex(2)));
        }
        finally
        {
            // The event is static and would otherwise keep this handler, and what it captures,
            // beyond the test.
            Font.TextureRebuilt -= Count;
        }
    }

    [Fact]
    public void A_lone_surrogate_and_unbalanced_tags_show_as_text_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var text = Label("<b>bold \uD800 <i>open");

        engine.Frame();

        // Every character but the two spaces is drawn; the lone surrogate as the replacement character.
        Assert.Equal((text.Content.Length - 2) * 4, MeshOf(text).Count);
        Assert.Empty(log.OfKind(LogKind.Error));
        Assert.Empty(log.OfKind(LogKind.Exception));
    }

    /// <summary>
    /// Keeps the two components that can be compared with a glyph's or the generator's coordinates.
    /// </summary>
    private static Vector2 Uv(UIVertex vertex) => new(vertex.Uv0.X, vertex.Uv0.Y);

    /// <summary>
    /// Needs a mesh with vertices, as Max and Min throw on an empty list.
    /// </summary>
    private static float Height(List<UIVertex> mesh) =>
        mesh.Max(v => v.Position.Y) - mesh.Min(v => v.Position.Y);

    /// <summary>A text whose effects need a quad for every UTF-16 unit.</summary>
    private sealed class PerCharacterText : Text
    {
        protected override TextQuadMode QuadMode => TextQuadMode.PerCharacter;
    }

    /// <summary>A modifier that asks its text for a quad per character while <see cref="Asks"/> is on.</summary>
    private sealed class AskingModifier : BaseMeshEffect, ICharacterQuadModifier
    {
        private bool asks = true;

        public bool Asks
        {
            get => asks;
            set
            {
                asks = value;
                // The answer only matters when the mesh is built, so a change has to ask for a
                // rebuild.
                Graphic?.SetVerticesDirty();
            }
        }

        public bool WantsQuadPerCharacter => asks;

        /// <summary>
        /// Changes nothing, so differences in the mesh come from the request alone.
        /// </summary>
        public override void ModifyMesh(VertexHelper vertices)
        {
        }
    }

    /// <summary>Counts the graphic's rebuilds.</summary>
    private sealed class CountingProbe : BaseMeshEffect
    {
        /// <summary>
        /// Tests set this back to zero once the rebuild caused by adding the probe has run.
        /// </summary>
        public int Count { get; set; }

        public override void ModifyMesh(VertexHelper vertices) => Count++;
    }

    /// <summary>Copies the mesh the graphic filled, after its own population.</summary>
    private sealed class Probe : BaseMeshEffect
    {
        public VertexHelper? Capture { get; set; }

        public override void ModifyMesh(VertexHelper vertices)
        {
            // Until a helper is set, a rebuild passes through without being copied.
            if (Capture is not { } capture)
                return;
            // Cleared first, so the helper holds the latest mesh alone and not several on end.
            capture.Clear();
            for (var i = 0; i < vertices.CurrentVertCount; i++)
                capture.AddVert(vertices.GetVertex(i));
        }
    }
}
