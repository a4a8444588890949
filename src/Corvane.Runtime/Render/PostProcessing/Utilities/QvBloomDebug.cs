using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.PostProcessing.Utilities;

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
