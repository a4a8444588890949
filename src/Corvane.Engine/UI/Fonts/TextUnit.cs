namespace Corvane.Engine.UI.Fonts;

/// <summary>What one UTF-16 unit of a text is to layout.</summary>
internal enum UnitKind : byte
{
    Glyph,
    Tag,
    Space,
    NoBreakSpace,
    Tab,
    LineFeed,
    CarriageReturn,

    /// <summary>The second half of a surrogate pair, drawn with the first.</summary>
    PairTail,
}

/// <summary>A UTF-16 unit of a text with the style that its tags give it; sizes are in pixels.</summary>
internal struct TextUnit
{
    public UnitKind Kind;
    public int CodePoint;
    public int Size;
    public FontStyle Style;
    public Color32 Color;

    /// <summary>The material index that a material tag gives, 0 outside one.</summary>
    public int Material;

    /// <summary>The pen's step in pixels, once measured.</summary>
    public int Advance;
}
