namespace Corvane.Engine.UI.Fonts;

/// <summary>The style a glyph is drawn in. The numbers are fixed: content and scripts store them.</summary>
[Script]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
