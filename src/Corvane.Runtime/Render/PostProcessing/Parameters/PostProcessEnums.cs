namespace Corvane.Runtime.Render.PostProcessing.Parameters;

/// <summary>How colour grading is meant to work; only the low-range lookup path renders.</summary>
[Script("QvPostProcessing")]
public enum GradingMode
{
    LowDefinitionRange = 0,
    HighDefinitionRange = 1,
    External = 2,
}

/// <summary>A tone mapper choice, stored with the grading settings and read by no rendering path.</summary>
[Script("QvPostProcessing")]
public enum Tonemapper
{
    None = 0,
    Neutral = 1,
    ACES = 2,
    Custom = 3,
}

/// <summary>The size of the depth-of-field bokeh kernel, and so the largest blur.</summary>
[Script("QvPostProcessing")]
public enum KernelSize
{
    Small = 0,
    Medium = 1,
    Large = 2,
    VeryLarge = 3,
}

/// <summary>Where an effect runs; only the after-stack point holds a list of effects.</summary>
[Script("QvPostProcessing")]
public enum QvPostProcessEvent
{
    BeforeTransparent = 0,
    BeforeStack = 1,
    AfterStack = 2,
}
