namespace Corvane.Engine.UI.Fonts;

/// <summary>A laid-out line: its first UTF-16 unit, its height, and its top edge in pixels (y up).</summary>
/// <param name="Leading">The space kept above the line beyond its height, from the line spacing.</param>
public readonly record struct TextLineInfo(int StartCharIdx, int Height, float TopY, float Leading);
