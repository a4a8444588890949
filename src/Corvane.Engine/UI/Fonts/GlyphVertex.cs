namespace Corvane.Engine.UI.Fonts;

/// <summary>A corner of a glyph quad, in pixels about the box's pivot, with its colour and texture position.</summary>
public readonly record struct GlyphVertex(Vector3 Position, Color32 Color, Vector2 Uv);
