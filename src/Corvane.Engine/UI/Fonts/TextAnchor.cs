namespace Corvane.Engine.UI.Fonts;

/// <summary>Where text sits in its box. The numbers are fixed: content and scripts store them.</summary>
[Script]
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>What a line longer than the box does.</summary>
[Script]
public enum HorizontalWrapMode
{
    /// <summary>It breaks onto the next line, between words or between Chinese characters.</summary>
    Wrap = 0,

    /// <summary>It runs on past the box; only line feeds break it.</summary>
    Overflow = 1,
}

/// <summary>What lines below the box do.</summary>
[Script]
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit whole are left out.</summary>
    Truncate = 0,

    Overflow = 1,
}

/// <summary>Which characters get a quad.</summary>
public enum TextQuadMode
{
    /// <summary>
    /// Only drawn characters: none for tags, spaces, tabs, line feeds, carriage returns or cut-off lines; a
    /// zero-size one for a no-break space.
    /// </summary>
    Compact = 0,

    /// <summary>
    /// One for every UTF-16 unit of the visible lines, zero-size where nothing is drawn, and one more, zero-size,
    /// at the end of the text, which belongs to no character and is not meant for the mesh.
    /// </summary>
    PerCharacter = 1,
}
