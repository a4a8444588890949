namespace Corvane.Runtime.Render.PostProcessing.Parameters;

/// <summary>The size of the depth-of-field bokeh kernel, and so the largest blur.</summary>
[Script("QvPostProcessing")]
public enum KernelSize
{
    Small = 0,
    Medium = 1,
    Large = 2,
    VeryLarge = 3,
}
