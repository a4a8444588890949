namespace Corvane.Engine.UI.Layout;

/// <summary>How an <see cref="AspectRatioFitter"/> keeps its shape.</summary>
public enum AspectMode
{
    None = 0,
    WidthControlsHeight = 1,
    HeightControlsWidth = 2,

    /// <summary>As large as fits inside the parent.</summary>
    FitInParent = 3,

    /// <summary>As small as covers the parent.</summary>
    EnvelopeParent = 4,
}
