namespace Corvane.Runtime.Render.PostProcessing.Parameters;

/// <summary>How colour grading is meant to work; only the low-range lookup path renders.</summary>
[Script("QvPostProcessing")]
public enum GradingMode
{
    LowDefinitionRange = 0,
    HighDefinitionRange = 1,
    External = 2,
}
