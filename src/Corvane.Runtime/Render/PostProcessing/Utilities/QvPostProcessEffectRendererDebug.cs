using Corvane.Runtime.Render.PostProcessing.Layer;

namespace Corvane.Runtime.Render.PostProcessing.Utilities;

/// <summary>
/// A debug view that content may attach to a camera object beside the stack. Nothing in the stack calls it, so it
/// draws nothing; it keeps the fields content stores.
/// </summary>
[Script("QvPostProcessing")]
public class QvPostProcessEffectRendererDebug : Component
{
    public virtual void Render(QvPostProcessRenderContext context)
    {
    }
}
