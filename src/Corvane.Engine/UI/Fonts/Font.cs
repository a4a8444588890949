using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Textures;
using SkiaSharp;

namespace Corvane.Engine.UI.Fonts;

/// <summary>
/// A dynamic font: glyphs are drawn into its <see cref="Texture"/> when they are requested, at any size and style.
/// A glyph that the font lacks comes from its <see cref="FallbackFonts"/>, then from the engine's Latin and Chinese
/// fonts; one that no font has shows as the font's missing-glyph box. When the texture must grow or, full, be
/// emptied, every glyph moves: <see cref="TextureRebuilt"/> tells texts to lay themselves out again.
/// </summary>
[Script]
public sealed class Font : Asset
{
    /// <summary>The size that a request for size 0 means, unless the font says otherwise.</summary>
    public const int DefaultSize = 16;

    /// <summary>The largest size in pixels that glyphs are drawn at; larger requests are drawn at this.</summary>
    public const int MaxGlyphSize = 256;

    private static readonly GlyphRasterizer rasterizer = new();

    private readonly FontFaces faces;
    private readonly GlyphAtlas atlas;
    private readonly Dictionary<GlyphKey, int> advances = [];
    private readonly Dictionary<int, (FontFaces Faces, ushort Glyph)> sources = [];
    private readonly Dictionary<int, (int Ascent, int Descent)> lineMetrics = [];
    private readonly HashSet<int> reportedMissing = [];
    private readonly List<GlyphKey> pending = [];
    private bool reportedFull;

    internal Font(string name, FontFaces faces)
        : base(name)
    {
        this.faces = faces;
        atlas = new GlyphAtlas(name + " Glyphs");
    }

    /// <summary>
    /// Raised, on the main thread, after a request moved or dropped glyphs of a font's texture, once a request. Texts
    /// of that font must then be laid out again, which requests their glyphs anew.
    /// </summary>
    public static event Action<Font>? TextureRebuilt;

    /// <summary>The size that a request for size 0 draws at, in pixels.</summary>
    [Script] public int FontSize { get; set; } = DefaultSize;

    /// <summary>The family name that the font's file gives.</summary>
    [Script] public string FamilyName => faces.FamilyName;

    /// <summary>Always true: glyphs are drawn as they are asked for.</summary>
    [Script] public bool Dynamic => true;

    /// <summary>
    /// Fonts asked, in order, for glyphs that this one lacks, before the engine's own. Set it before the font is
    /// used: where each character comes from is settled on its first use.
    /// </summary>
    public List<Font> FallbackFonts { get; } = [];

    /// <summary>The glyph texture: white, with coverage in alpha. The object stays the same when it grows.</summary>
    [Script] public Texture2D Texture => atlas.Texture;

    /// <summary>The height of a line at <see cref="FontSize"/>, in pixels.</summary>
    [Script] public int LineHeight => GetLineHeight(FontSize);

    public override long ByteSize => (long)Texture.Width * Texture.Height;

    /// <summary>Counts the texture's changes that moved glyphs; a layout made under another count is stale.</summary>
    internal int TextureVersion => atlas.Version;

    /// <summary>
    /// The engine's shared font that a name stands for: "Arial" and other commercial names map to one that looks
    /// like it, and Chinese ones to the Chinese font.
    /// </summary>
    [Script]
    public static Font GetBuiltin(string name) => BuiltinFonts.Shared(name);

    /// <summary>
    /// Starts finding the built-in families on a worker thread, so that the first text drawn does not wait for the
    /// system's fonts: a launcher calls it before it opens the window. Disposing what it returns waits for the search
    /// to end, so that a process that ends at once, as when no window can be opened, does not shut the font library
    /// down under it.
    /// </summary>
    public static IDisposable PrefetchBuiltin() => BuiltinFonts.Prefetch();

    /// <summary>A new font of an installed family (or its equivalent), with its own texture, at a size.</summary>
    [Script]
    public static Font CreateDynamicFontFromOSFont(string name, int size)
    {
        var family = BuiltinFonts.FamilyFor(name);
        return new Font(family, BuiltinFonts.Faces(family)) { FontSize = Math.Max(size, 1) };
    }

    /// <summary>A font from a TrueType or OpenType file's bytes; null when they are not one.</summary>
    public static Font? FromBytes(string name, byte[] bytes) =>
        FontFaces.FromBytes(bytes) is { } faces ? new Font(name, faces) : null;

    /// <summary>Whether this font itself, not a fallback, has a glyph for the character.</summary>
    [Script]
    public bool HasCharacter(char character) => faces.GlyphOf(character) != 0;

    /// <summary>
    /// Draws the glyphs of the characters into the texture at a size (0 for <see cref="FontSize"/>) and style, unless
    /// they are there. Raises <see cref="TextureRebuilt"/> when the texture had to change to hold them.
    /// </summary>
    [Script]
    public void RequestCharactersInTexture(string characters, int size = 0, FontStyle style = FontStyle.Normal)
    {
        var pixels = PixelSize(size);
        foreach (var rune in characters.EnumerateRunes())
            pending.Add(new GlyphKey(rune.Value, pixels, style));
        RequestPending();
    }

    /// <summary>
    /// A glyph that a request put in the texture; false when it is not there (never requested, or dropped since by a
    /// rebuild). A lone surrogate reads as U+FFFD.
    /// </summary>
    public bool GetCharacterInfo(char character, out CharacterInfo info, int size = 0,
        FontStyle style = FontStyle.Normal) =>
        TryGetGlyph(new GlyphKey(CodePointOf(character), PixelSize(size), style), out info);

    public int GetAscent(int size) => Metrics(PixelSize(size)).Ascent;

    public int GetDescent(int size) => Metrics(PixelSize(size)).Descent;

    /// <summary>Ascent plus descent at a size, in pixels: the height that layout gives a line.</summary>
    public int GetLineHeight(int size)
    {
        var (ascent, descent) = Metrics(PixelSize(size));
        return ascent + descent;
    }

    /// <summary>The size that glyphs are drawn at for a requested one: 0 is the font's own; sizes are capped.</summary>
    internal int PixelSize(int size) => Math.Clamp(size <= 0 ? FontSize : size, 1, MaxGlyphSize);

    /// <summary>The whole-pixel advance that layout uses, without drawing the glyph.</summary>
    internal int Advance(GlyphKey key)
    {
        if (advances.TryGetValue(key, out var advance))
            return advance;
        var (source, glyph) = Source(key.CodePoint);
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        source.Font(key.Style, key.Size).GetGlyphWidths([glyph], widths, bounds, null);
        advance = (int)MathF.Round(widths[0]);
        advances.Add(key, advance);
        return advance;
    }

    /// <summary>Adds a glyph to the batch that the next <see cref="RequestPending"/> draws.</summary>
    internal void AddPending(GlyphKey key) => pending.Add(key);

    /// <summary>
    /// Draws every pending glyph that is not in the texture. When the texture is full, it is emptied and the batch
    /// drawn again, so that what one request asked for is all there afterwards unless the batch alone is too large.
    /// </summary>
    internal void RequestPending()
    {
        var changed = false;
        var emptied = false;
        var drawn = false;
        for (var i = 0; i < pending.Count; i++)
        {
            var key = pending[i];
            if (atlas.Contains(key))
                continue;
            drawn = true;
            var (source, glyph) = Source(key.CodePoint);
            var image = rasterizer.Draw(source.Font(key.Style, key.Size), glyph);
            switch (atlas.Place(key, image, Advance(key)))
            {
                case GlyphAtlas.Placement.PlacedAfterGrowing:
                    changed = true;
                    break;
                case GlyphAtlas.Placement.Full when !emptied:
                    atlas.Clear();
                    changed = emptied = true;
                    i = -1;
                    break;
                case GlyphAtlas.Placement.Full:
                    ReportFull();
                    break;
            }
        }

        pending.Clear();

        // Sending the texture again costs its whole size, so only what drew something asks for it.
        if (drawn)
            Texture.Apply();
        if (changed)
            RaiseRebuilt();
    }

    internal bool TryGetGlyph(GlyphKey key, out CharacterInfo info)
    {
        if (!atlas.TryGet(key, out var glyph))
        {
            info = default;
            return false;
        }

        var minY = glyph.MaxY - glyph.Height;
        var right = glyph.X + glyph.Width;
        var top = glyph.Y + glyph.Height;
        info = new CharacterInfo
        {
            Index = key.CodePoint,
            Size = key.Size,
            Style = key.Style,
            Advance = glyph.Advance,
            MinX = glyph.MinX,
            MaxX = glyph.MinX + glyph.Width,
            MinY = minY,
            MaxY = glyph.MaxY,
            UvBottomLeft = glyph.Width == 0 ? Vector2.Zero : atlas.Uv(glyph.X, glyph.Y),
            UvBottomRight = glyph.Width == 0 ? Vector2.Zero : atlas.Uv(right, glyph.Y),
            UvTopRight = glyph.Width == 0 ? Vector2.Zero : atlas.Uv(right, top),
            UvTopLeft = glyph.Width == 0 ? Vector2.Zero : atlas.Uv(glyph.X, top),
        };
        return true;
    }

    /// <summary>The glyph texture goes with the font.</summary>
    protected override void OnReleased() => DestroyImmediate(Texture);

    /// <summary>A lone surrogate stands for the replacement character.</summary>
    internal static int CodePointOf(char character) =>
        char.IsSurrogate(character) ? Rune.ReplacementChar.Value : character;

    /// <summary>The face that draws a code point: this font's, a fallback's, or this font's missing-glyph box.</summary>
    private (FontFaces Faces, ushort Glyph) Source(int codePoint)
    {
        if (sources.TryGetValue(codePoint, out var source))
            return source;

        source = (faces, faces.GlyphOf(codePoint));
        if (source.Glyph == 0)
            source = FromFallbacks(codePoint) ?? source;
        if (source.Glyph == 0 && reportedMissing.Add(codePoint))
            Log.Warning($"No font has a glyph for U+{codePoint:X4}; \"{Name}\" shows its missing-glyph box", this);
        sources.Add(codePoint, source);
        return source;
    }

    private (FontFaces, ushort)? FromFallbacks(int codePoint)
    {
        foreach (var fallback in FallbackFonts)
        {
            if (fallback.IsMissing)
                continue;
            var glyph = fallback.faces.GlyphOf(codePoint);
            if (glyph != 0)
                return (fallback.faces, glyph);
        }

        foreach (var fallback in BuiltinFonts.Fallbacks)
        {
            var glyph = fallback.GlyphOf(codePoint);
            if (glyph != 0)
                return (fallback, glyph);
        }

        return null;
    }

    private (int Ascent, int Descent) Metrics(int size)
    {
        if (lineMetrics.TryGetValue(size, out var metrics))
            return metrics;
        var font = faces.Font(FontStyle.Normal, size).Metrics;
        metrics = ((int)MathF.Ceiling(-font.Ascent), (int)MathF.Ceiling(font.Descent));
        lineMetrics.Add(size, metrics);
        return metrics;
    }

    private void ReportFull()
    {
        if (reportedFull)
            return;
        reportedFull = true;
        Log.Warning($"\"{Name}\": one request asked for more glyphs than a {GlyphAtlas.MaxSide}-texel texture "
                    + "holds; some are left out", this);
    }

    /// <summary>Each listener hears it, whatever one before it throws.</summary>
    private void RaiseRebuilt()
    {
        if (TextureRebuilt is not { } listeners)
            return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<Font>)listener)(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }
}
