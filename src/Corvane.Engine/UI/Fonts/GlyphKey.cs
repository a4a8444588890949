namespace Corvane.Engine.UI.Fonts;

/// <summary>A glyph as a font's texture holds it: a code point at a size in pixels and a style.</summary>
internal readonly record struct GlyphKey(int CodePoint, int Size, FontStyle Style);
