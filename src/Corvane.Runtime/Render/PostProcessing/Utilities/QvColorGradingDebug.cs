using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.Render.PostProcessing.Utilities;

/// <summary>A grading debug view; its strip lut would be the neutral one, and nothing asks it to bake one.</summary>
[Script("QvPostProcessing")]
public sealed class QvColorGradingDebug : QvPostProcessEffectRendererDebug
{
    public const int Lut2DSize = 32;

    public RenderTexture? InternalLdrLut;
}
