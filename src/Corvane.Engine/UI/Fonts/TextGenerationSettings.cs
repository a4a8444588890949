namespace Corvane.Engine.UI.Fonts;

/// <summary>
/// How a <see cref="TextGenerator"/> lays text out. Sizes and extents are in units; the generator works in pixels,
/// which are units times <see cref="ScaleFactor"/>, and gives its vertices in pixels.
/// </summary>
[Script(AllMembers = true)]
public record struct TextGenerationSettings()
{
    public Font? Font { get; set; }

    /// <summary>The size in units; 0 takes the font's own.</summary>
    public int FontSize { get; set; }

    public FontStyle FontStyle { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The step from one line to the next, as a multiple of the line's height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Whether the tags b, i, size, color and material are read; otherwise they are text.</summary>
    public bool RichText { get; set; } = true;

    public TextAnchor TextAnchor { get; set; }

    public HorizontalWrapMode HorizontalOverflow { get; set; }

    public VerticalWrapMode VerticalOverflow { get; set; }

    /// <summary>Whether the largest size between the two limits that fits the box replaces the font size.</summary>
    public bool ResizeTextForBestFit { get; set; }

    public int ResizeTextMinSize { get; set; } = 10;

    public int ResizeTextMaxSize { get; set; } = 40;

    /// <summary>The box's size in units.</summary>
    public Vector2 GenerationExtents { get; set; }

    /// <summary>Where the origin lies in the box, from its bottom left (0, 0) to its top right (1, 1).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pixels per unit.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Whether each line starts on a whole pixel, so that glyphs map texel for pixel.</summary>
    public bool PixelSnap { get; set; } = true;

    public TextQuadMode QuadMode { get; set; }
}
