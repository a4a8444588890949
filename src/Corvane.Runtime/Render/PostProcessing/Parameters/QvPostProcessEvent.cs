namespace Corvane.Runtime.Render.PostProcessing.Parameters;

/// <summary>Where an effect runs; only the after-stack point holds a list of effects.</summary>
[Script("QvPostProcessing")]
public enum QvPostProcessEvent
{
    BeforeTransparent = 0,
    BeforeStack = 1,
    AfterStack = 2,
}
