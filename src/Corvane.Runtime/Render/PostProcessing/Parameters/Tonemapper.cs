namespace Corvane.Runtime.Render.PostProcessing.Parameters;

/// <summary>A tone mapper choice, stored with the grading settings and read by no rendering path.</summary>
[Script("QvPostProcessing")]
public enum Tonemapper
{
    None = 0,
    Neutral = 1,
    ACES = 2,
    Custom = 3,
}
