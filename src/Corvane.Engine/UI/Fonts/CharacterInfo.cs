namespace Corvane.Engine.UI.Fonts;

/// <summary>
/// A glyph as it lies in its font's texture: its box about the pen on the baseline, in whole pixels with y up, its
/// whole-pixel advance, which is what text layout steps by, and the corners of its image in the texture.
/// </summary>
public readonly record struct CharacterInfo
{
    /// <summary>The UTF-16 unit or code point asked for.</summary>
    public int Index { get; init; }

    /// <summary>The size in pixels that the glyph was drawn at.</summary>
    public int Size { get; init; }

    public FontStyle Style { get; init; }

    /// <summary>How far the pen moves past this glyph, in pixels.</summary>
    public int Advance { get; init; }

    /// <summary>The left edge of the glyph's box from the pen.</summary>
    public int MinX { get; init; }

    public int MaxX { get; init; }

    /// <summary>The bottom edge of the glyph's box from the baseline; below it is negative.</summary>
    public int MinY { get; init; }

    public int MaxY { get; init; }

    public Vector2 UvBottomLeft { get; init; }

    public Vector2 UvBottomRight { get; init; }

    public Vector2 UvTopRight { get; init; }

    public Vector2 UvTopLeft { get; init; }

    public int GlyphWidth => MaxX - MinX;

    public int GlyphHeight => MaxY - MinY;

    /// <summary>The left edge of the glyph's box from the pen: <see cref="MinX"/>.</summary>
    public int Bearing => MinX;
}
