namespace Corvane.Engine.UI.Fonts;

/// <summary>
/// Where the caret stands before a UTF-16 unit (x at the pen, y at the line's top) and how far it then moves.
/// </summary>
public readonly record struct TextCharInfo(Vector2 CursorPos, float CharWidth);
