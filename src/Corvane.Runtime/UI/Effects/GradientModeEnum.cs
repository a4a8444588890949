namespace Corvane.Runtime.UI.Effects;

/// <summary>Where a <see cref="UIGradient"/> runs. The numbers are those stored in content.</summary>
[Script("Corvane")]
public enum GradientModeEnum
{
    /// <summary>Once over the object's rectangle.</summary>
    GlobalFullRect = 0,

    /// <summary>Once over the box around the graphic's vertices.</summary>
    GlobalTextArea = 2,

    /// <summary>Over every quad on its own, each glyph or the image quad.</summary>
    Local = 1,
}

/// <summary>Which way a <see cref="UIGradient"/> runs from its first colour to its second.</summary>
[Script("Corvane")]
public enum GradientDirectionEnum
{
    /// <summary>From the top down.</summary>
    Vertical = 0,

    /// <summary>From the left across.</summary>
    Horizontal = 1,
}
