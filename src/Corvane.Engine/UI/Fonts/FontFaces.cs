using SkiaSharp;

namespace Corvane.Engine.UI.Fonts;

/// <summary>
/// The faces of one font by style. A style that the font does not have is drawn from its regular face, emboldened
/// or slanted, so every style is always available.
/// </summary>
internal sealed class FontFaces
{
    /// <summary>The slant of a synthetic italic: x moves this far left per pixel up, as a fraction.</summary>
    private const float SyntheticSlant = -0.2f;

    private readonly SKTypeface[] faces;
    private readonly bool[] emboldened;
    private readonly bool[] slanted;
    private readonly Dictionary<(FontStyle, int), SKFont> fonts = [];

    private FontFaces(SKTypeface[] faces, bool[] emboldened, bool[] slanted)
    {
        this.faces = faces;
        this.emboldened = emboldened;
        this.slanted = slanted;
    }

    /// <summary>The family name that the font file gives.</summary>
    public string FamilyName => faces[0].FamilyName;

    /// <summary>Faces from a TrueType or OpenType file (the first face of a collection); null when it is not one.</summary>
    public static FontFaces? FromBytes(byte[] bytes)
    {
        if (bytes.Length == 0)
            return null;
        using var data = SKData.CreateCopy(bytes);
        var face = SKTypeface.FromData(data, 0);
        return face is null ? null : Synthesised(face);
    }

    /// <summary>An installed family, with its own styled faces where it has them; null when it is not installed.</summary>
    public static FontFaces? FromFamily(string family)
    {
        var regular = SKFontManager.Default.MatchFamily(family, SKFontStyle.Normal);
        if (regular is null || !string.Equals(regular.FamilyName, family, StringComparison.OrdinalIgnoreCase))
            return null;

        var faces = new SKTypeface[4];
        var emboldened = new bool[4];
        var slanted = new bool[4];
        faces[0] = regular;
        for (var style = 1; style < 4; style++)
        {
            var bold = (style & (int)FontStyle.Bold) != 0;
            var italic = (style & (int)FontStyle.Italic) != 0;
            var wanted = new SKFontStyle(bold ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal,
                SKFontStyleWidth.Normal, italic ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright);
            var match = SKFontManager.Default.MatchFamily(family, wanted) ?? regular;

            // The font manager may answer with the regular face itself, only labelled bold or italic.
            var own = string.Equals(match.FamilyName, regular.FamilyName, StringComparison.Ordinal)
                      && match.PostScriptName != regular.PostScriptName;
            if (!own)
                match = regular;
            faces[style] = match;
            emboldened[style] = bold && (!own || match.FontWeight < (int)SKFontStyleWeight.SemiBold);
            slanted[style] = italic && (!own || match.FontSlant == SKFontStyleSlant.Upright);
        }

        return new FontFaces(faces, emboldened, slanted);
    }

    /// <summary>The platform's default face, for a machine without the engine's fonts.</summary>
    public static FontFaces Default() => Synthesised(SKTypeface.Default);

    private static FontFaces Synthesised(SKTypeface face)
    {
        var bold = face.FontWeight >= (int)SKFontStyleWeight.SemiBold;
        var italic = face.FontSlant != SKFontStyleSlant.Upright;
        var emboldened = new bool[4];
        var slanted = new bool[4];
        for (var style = 1; style < 4; style++)
        {
            emboldened[style] = (style & (int)FontStyle.Bold) != 0 && !bold;
            slanted[style] = (style & (int)FontStyle.Italic) != 0 && !italic;
        }

        return new FontFaces([face, face, face, face], emboldened, slanted);
    }

    /// <summary>The face's glyph for a code point, or 0 when it has none.</summary>
    public ushort GlyphOf(int codePoint) => Font(FontStyle.Normal, 16).GetGlyph(codePoint);

    /// <summary>A font of this face at a style and a size in pixels, made once and kept.</summary>
    public SKFont Font(FontStyle style, int size)
    {
        if (fonts.TryGetValue((style, size), out var font))
            return font;

        var index = (int)style & 3;
        font = new SKFont(faces[index], size)
        {
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.Slight,
            Subpixel = false,
            Embolden = emboldened[index],
            SkewX = slanted[index] ? SyntheticSlant : 0f,
        };
        fonts.Add((style, size), font);
        return font;
    }
}
