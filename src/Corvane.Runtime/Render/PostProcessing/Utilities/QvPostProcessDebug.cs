using Corvane.Engine.Graphics.Textures;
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

/// <summary>Bloom values of a debug view; stored for content and read by nothing.</summary>
[Script("QvPostProcessing")]
public sealed class QvBloomDebug : QvPostProcessEffectRendererDebug
{
    [Stored("m_intensity")] public float Intensity = 1f;
    [Stored] public float threshold = 1f;
    [Stored] public float softKnee = 0.5f;
    [Stored] public int anamorphicRatio = 3;
    [Stored] public int diffusion = 1;
    [Stored] public Texture? dirtTexture;
    [Stored] public float dirtIntensity = 1f;
}

/// <summary>A grading debug view; its strip lut would be the neutral one, and nothing asks it to bake one.</summary>
[Script("QvPostProcessing")]
public sealed class QvColorGradingDebug : QvPostProcessEffectRendererDebug
{
    public const int Lut2DSize = 32;

    public RenderTexture? InternalLdrLut;
}
