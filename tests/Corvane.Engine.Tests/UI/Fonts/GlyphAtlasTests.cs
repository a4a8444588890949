/*
 * Checks the texture that holds a font's drawn glyphs: how it grows, what happens when it is full,
 * what its texels contain and how texts learn that it changed. The class listens to the static
 * Font.TextureRebuilt event for the length of one test and collects the fonts it names. Tests fill
 * textures with runs of Chinese characters, whose large glyphs make the space needed easy to
 * estimate. The last tests cover FontUpdateTracker, whose static state must start afresh with each
 * engine.
 */
using Corvane.Engine.UI.Fonts;

namespace Corvane.Engine.Tests.UI.Fonts;

public sealed class GlyphAtlasTests : IDisposable
{
    /// <summary>Chinese characters, each a glyph of nearly a whole size square.</summary>
    private static readonly string ideographs = string.Concat(Enumerable.Range(0x4E00, 400).Select(c => (char)c));

    private readonly List<Font> rebuilt = [];

    public GlyphAtlasTests() => Font.TextureRebuilt += rebuilt.Add;

    /// <summary>
    /// The event is static and would keep this instance alive and listening after its test. Removal
    /// works because two delegates for the same method on the same list compare equal.
    /// </summary>
    public void Dispose() => Font.TextureRebuilt -= rebuilt.Add;

    [Fact]
    public void Grows_keeping_its_glyphs_and_tells_once_a_request()
    {
        var font = Font.CreateDynamicFontFromOSFont("Arial", 64);
        font.RequestCharactersInTexture("A");
        font.GetCharacterInfo('A', out var before);
        // Drops anything raised by the first request, so that only the growth below is counted.
        rebuilt.Clear();

        // Forty glyphs of about 64 by 64 need some 164,000 texels, more than the 65,536 of a 256
        // by 256 texture, so it has to grow.
        font.RequestCharactersInTexture(ideographs[..40]);

        Assert.True(font.Texture.Width * font.Texture.Height > 256 * 256);
        Assert.Equal([font], rebuilt);
        Assert.True(font.GetCharacterInfo('A', out var after));
        Assert.Equal(before.Advance, after.Advance);
        // Texture coordinates are fractions of the texture's size, so they change as it grows
        // although the glyph's measurements do not. Coordinates kept from before are stale.
        Assert.NotEqual(before.UvTopRight, after.UvTopRight);
        Assert.True(font.GetCharacterInfo(ideographs[39], out _));
    }

    [Fact]
    public void Overflowing_a_full_texture_empties_it_for_the_new_request_and_tells_once()
    {
        var font = Font.CreateDynamicFontFromOSFont("Microsoft YaHei", 160);
        // The two runs share no character. At 160 pixels a hundred glyphs take about 2.56 million
        // of the 4.19 million texels, so one run fits and both together do not.
        var first = ideographs[..100];
        var second = ideographs[100..200];
        font.RequestCharactersInTexture(first);
        Assert.Equal((2048, 2048), (font.Texture.Width, font.Texture.Height));
        var generator = new TextGenerator();
        var settings = new TextGenerationSettings { Font = font, GenerationExtents = new Vector2(4000, 4000) };
        // Lays out four characters while their glyphs are still present, to have a layout that the
        // rebuild makes out of date.
        generator.Populate(first.AsSpan(0, 4), settings);
        rebuilt.Clear();

        font.RequestCharactersInTexture(second);

        Assert.Equal([font], rebuilt);
        Assert.All(second, c => Assert.True(font.GetCharacterInfo(c, out _)));
        Assert.False(font.GetCharacterInfo(first[0], out _));

        // A text laid out before the rebuild lays itself out again and draws from the new texture.
        generator.Populate(first.AsSpan(0, 4), settings);
        // Found again although the lookup above failed, because laying the text out anew requested
        // its characters.
        Assert.True(font.GetCharacterInfo(first[0], out var glyph));
        // Vertices 0 and 2 are the top left and bottom right corners of the first character's
        // quad.
        Assert.Equal(glyph.UvTopLeft, generator.Vertices[0].Uv);
        Assert.Equal(glyph.UvBottomRight, generator.Vertices[2].Uv);
    }

    [Fact]
    public void Texels_of_a_glyph_hold_its_coverage_in_alpha_on_white()
    {
        var font = Font.CreateDynamicFontFromOSFont("Arial", 40);
        font.RequestCharactersInTexture("I");
        font.GetCharacterInfo('I', out var info);

        // The middle of the letter's box lies inside its stem, where coverage is full. The
        // texture's far corner serves as a place with no glyph; it stays white with alpha 0.
        var center = (info.UvBottomLeft + info.UvTopRight) / 2;
        var texture = font.Texture;
        var texel = texture.GetPixel32((int)(center.X * texture.Width), (int)(center.Y * texture.Height));
        var outside = font.Texture.GetPixel32(font.Texture.Width - 1, font.Texture.Height - 1);

        Assert.Equal(new Color32(255, 255, 255, 255), texel);
        Assert.Equal(new Color32(255, 255, 255, 0), outside);
    }

    [Fact]
    public void Tracked_texts_hear_of_their_fonts_rebuild_unless_suspended()
    {
        using var engine = new TestEngine();
        var font = Font.CreateDynamicFontFromOSFont("Arial", 16);
        // Same family and size but a separate object, so a rebuild of the first font must not
        // reach its client.
        var other = Font.CreateDynamicFontFromOSFont("Arial", 16);
        var text = new Client(font);
        var quiet = new Client(font);
        var elsewhere = new Client(other);
        FontUpdateTracker.Track(text);
        FontUpdateTracker.Track(quiet);
        FontUpdateTracker.Track(elsewhere);

        using (FontUpdateTracker.Suspend(quiet))
            FontUpdateTracker.RebuildTexts(font);
        // The first rebuild reached only text, this one reaches both, and the one after Untrack
        // reaches only quiet, so each ends at 2.
        FontUpdateTracker.RebuildTexts(font);
        FontUpdateTracker.Untrack(text);
        FontUpdateTracker.RebuildTexts(font);

        Assert.Equal(2, text.Changes);
        Assert.Equal(2, quiet.Changes);
        Assert.Equal(0, elsewhere.Changes);
    }

    [Fact]
    public void A_new_engine_tracks_none_of_the_last_ones_texts_or_suspensions()
    {
        var font = Font.CreateDynamicFontFromOSFont("Arial", 16);
        var old = new Client(font);
        var held = new Client(font);
        // Declared outside the block so that it outlives the first engine and can be disposed
        // under the second.
        FontUpdateTracker.SuspendScope suspension;
        using (new TestEngine())
        {
            FontUpdateTracker.Track(old);
            FontUpdateTracker.Track(held);
            suspension = FontUpdateTracker.Suspend(held);
        }

        using var engine = new TestEngine();
        var current = new Client(font);
        FontUpdateTracker.Track(current);
        FontUpdateTracker.Track(held);
        // The old suspension has not been ended, yet held hears this rebuild. Its count then stays
        // at 1, because the next rebuild falls within the new suspension.
        FontUpdateTracker.RebuildTexts(font);

        // Ending the last engine's suspension ends none of this one's.
        using (FontUpdateTracker.Suspend(held))
        {
            suspension.Dispose();
            FontUpdateTracker.RebuildTexts(font);
        }

        Assert.Equal((0, 2, 1), (old.Changes, current.Changes, held.Changes));
    }

    /// <summary>
    /// Counts the notices it receives for the one font it was given.
    /// </summary>
    private sealed class Client(Font font) : IFontTextureClient
    {
        public int Changes { get; private set; }

        public Font? Font => font;

        public void FontTextureChanged() => Changes++;
    }
}
