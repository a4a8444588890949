namespace Corvane.Engine.UI.Fonts;

/// <summary>A corner of a glyph quad, in pixels about the box's pivot, with its colour and texture position.</summary>
public readonly record struct GlyphVertex(Vector3 Position, Color32 Color, Vector2 Uv);

/// <summary>A laid-out line: its first UTF-16 unit, its height, and its top edge in pixels (y up).</summary>
/// <param name="Leading">The space kept above the line beyond its height, from the line spacing.</param>
public readonly record struct TextLineInfo(int StartCharIdx, int Height, float TopY, float Leading);

/// <summary>
/// Where the caret stands before a UTF-16 unit (x at the pen, y at the line's top) and how far it then moves.
/// </summary>
public readonly record struct TextCharInfo(Vector2 CursorPos, float CharWidth);
