/*
 * Checks dynamic fonts from name lookup to drawn glyphs: which installed family a name resolves
 * to, when a character enters the texture, how tight its box is and what stands in for missing
 * characters. Most tests create a font, request characters, then read their measurements back with
 * GetCharacterInfo, which finds only what was requested before. The expected families and pixel
 * ranges depend on the DejaVu and WenQuanYi fonts being installed on the machine.
 */
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.UI.Fonts;
using Corvane.Testing;
using SkiaSharp;

namespace Corvane.Engine.Tests.UI.Fonts;

public sealed class FontTests
{
    /// <summary>
    /// The cases cover a plain name, a name with a file ending, serif, fixed width and Chinese
    /// faces, and an unknown name, which falls back to the sans family instead of failing.
    /// </summary>
    [Theory]
    [InlineData("Arial", "DejaVu Sans")]
    [InlineData("Arial.ttf", "DejaVu Sans")]
    [InlineData("Times New Roman", "DejaVu Serif")]
    [InlineData("Courier New", "DejaVu Sans Mono")]
    [InlineData("Microsoft YaHei", "WenQuanYi Micro Hei")]
    [InlineData("No Such Family", "DejaVu Sans")]
    public void Built_in_names_map_to_an_installed_equivalent(string name, string family)
    {
        // As a launcher does: the first of these finds the families through the prefetch, the rest as cached.
        Font.PrefetchBuiltin();
        var font = Font.GetBuiltin(name);

        Assert.Equal(family, font.FamilyName);
        // Asking by the alias and by the real family must give one object, so that both share a
        // texture.
        Assert.Same(font, Font.GetBuiltin(family));
    }

    [Fact]
    public void A_character_is_in_the_texture_only_once_requested()
    {
        var font = Font.CreateDynamicFontFromOSFont("Arial", 20);

        // A lookup does not draw anything; it fails until the character has been requested.
        Assert.False(font.GetCharacterInfo('A', out _));
        font.RequestCharactersInTexture("A");

        Assert.True(font.GetCharacterInfo('A', out var info));
        Assert.Equal(20, info.Size);
        Assert.InRange(info.Advance, 10, 16);
        Assert.True(info.GlyphHeight is > 10 and < 20);
        // A glyph is kept by size and style as well as character, so the request at 20 in the
        // normal style answers neither 21 nor bold.
        Assert.False(font.GetCharacterInfo('A', out _, 21));
        Assert.False(font.GetCharacterInfo('A', out _, 20, FontStyle.Bold));
    }

    [Fact]
    public void Glyph_boxes_are_tight_to_the_ink_in_every_style()
    {
        var font = Font.CreateDynamicFontFromOSFont("Arial", 32);
        // Each style is drawn in advance because the lookups below would not draw a missing one.
        foreach (var style in Enum.GetValues<FontStyle>())
            font.RequestCharactersInTexture("l_中", 0, style);

        font.GetCharacterInfo('l', out var regular);
        font.GetCharacterInfo('l', out var bold, 0, FontStyle.Bold);
        font.GetCharacterInfo('l', out var italic, 0, FontStyle.Italic);
        font.GetCharacterInfo('_', out var underscore);
        font.GetCharacterInfo('中', out var cjk);
        font.GetCharacterInfo('中', out var cjkBold, 0, FontStyle.Bold);
        font.GetCharacterInfo('中', out var cjkItalic, 0, FontStyle.Italic);

        // A stem a few pixels wide, standing on the baseline; the underscore hangs below it.
        Assert.InRange(regular.GlyphWidth, 2, 6);
        Assert.Equal(0, regular.MinY);
        Assert.True(underscore.MaxY <= 0);
        Assert.True(bold.GlyphWidth > regular.GlyphWidth);
        Assert.True(italic.GlyphWidth > regular.GlyphWidth + 3, "a slanted stem spans more columns");

        // The Chinese face has no bold or italic of its own, so they are drawn from the regular one.
        Assert.True(cjkBold.GlyphWidth > cjk.GlyphWidth);
        Assert.True(cjkItalic.GlyphWidth > cjk.GlyphWidth);
        // The slant widens the ink but not the step to the next character, so line lengths stay
        // the same.
        Assert.Equal(cjk.Advance, cjkItalic.Advance);
    }

    [Fact]
    public void A_glyph_met_for_the_first_time_is_drawn_without_allocating_and_as_tight_as_before()
    {
        using var rasterizer = new GlyphRasterizer();
        var face = BuiltinFonts.Faces(BuiltinFonts.FamilyFor("Arial")).Font(FontStyle.Normal, 24);
        // This first draw takes the one-time costs of setting up, so that the measurement below
        // covers only a glyph not met before.
        rasterizer.Draw(face, face.GetGlyph('0'));

        // The counter belongs to this thread, so work on other threads does not disturb it. The
        // difference is taken before any assertion, since those allocate too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var nine = rasterizer.Draw(face, face.GetGlyph('9'));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.InRange(nine.Width, 8, 16);
        Assert.InRange(nine.Height, 14, 20);
        // Coverage is stored row by row. Ink in the first and the last row shows that the box has
        // no empty line above or below the digit.
        Assert.Contains(nine.Coverage.AsSpan(0, nine.Width).ToArray(), alpha => alpha > 0);
        Assert.Contains(nine.Coverage.AsSpan((nine.Height - 1) * nine.Width, nine.Width).ToArray(), alpha => alpha > 0);
    }

    [Fact]
    public void Glyphs_the_font_lacks_come_from_the_fallbacks_and_missing_ones_show_a_box_and_log_once()
    {
        using var log = new LogCapture();
        var font = Font.CreateDynamicFontFromOSFont("Arial", 24);

        // U+10FFFD is a private use character that the fonts are expected to lack. It takes two
        // UTF-16 units, which must be read as one character, and asking twice may warn only once.
        font.RequestCharactersInTexture("中\U0010FFFD");
        font.RequestCharactersInTexture("\U0010FFFD");

        // HasCharacter speaks for the font's own face, while GetCharacterInfo also finds glyphs
        // that a fallback supplied.
        Assert.False(font.HasCharacter('中'));
        Assert.True(font.GetCharacterInfo('中', out var cjk));
        Assert.InRange(cjk.GlyphWidth, 18, 25);
        var warning = Assert.Single(log.OfKind(LogKind.Warning));
        Assert.Contains("U+10FFFD", warning.Text);
    }

    [Fact]
    public void A_lone_surrogate_reads_as_the_replacement_character()
    {
        var font = Font.CreateDynamicFontFromOSFont("Arial", 24);

        font.RequestCharactersInTexture("\uD800");

        Assert.True(font.GetCharacterInfo('\uD800', out var lone));
        // The replacement character was never requested itself; it is found because the lone
        // surrogate was stored as that glyph.
        Assert.True(font.GetCharacterInfo('\uFFFD', out var replacement));
        Assert.Equal(replacement, lone);
    }

    [Fact]
    public void Loads_from_font_bytes_in_a_bundle_and_refuses_bytes_that_are_not_a_font()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        var writer = new BundleWriter("fonts");
        writer.Add("fonts/title.ttf", FontDecoder.Kind, nameof(Font), InstalledFontBytes("DejaVu Serif"));
        // Four bytes that form no font. Loading must give null and an error naming this path, and
        // leave the good font beside it usable.
        writer.Add("fonts/broken.ttf", FontDecoder.Kind, nameof(Font), [1, 2, 3, 4]);
        var bundle = Bundle.LoadFromMemory(writer.ToArray())!;

        var font = bundle.LoadAsset<Font>("title");
        var broken = bundle.LoadAsset<Font>("broken");

        Assert.NotNull(font);
        Assert.Equal("title", font.Name);
        Assert.Equal("DejaVu Serif", font.FamilyName);
        // A font loaded from bytes has to reach the fallbacks too, since this face has no Chinese
        // glyphs.
        font.RequestCharactersInTexture("中", 20, FontStyle.Bold);
        Assert.True(font.GetCharacterInfo('中', out _, 20, FontStyle.Bold));
        Assert.Null(broken);
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text.Contains("fonts/broken.ttf"));
        bundle.Unload(true);
    }

    /// <summary>
    /// Reads the whole font file behind an installed family through Skia. The index within a font
    /// collection is dropped, so the family should come from a file of its own. If Skia picked a
    /// substitute for a missing family, the FamilyName check in the caller would show it.
    /// </summary>
    private static byte[] InstalledFontBytes(string family)
    {
        using var face = SKTypeface.FromFamilyName(family);
        using var stream = face.OpenStream(out _);
        var bytes = new byte[stream.Length];
        stream.Read(bytes, bytes.Length);
        return bytes;
    }
}
