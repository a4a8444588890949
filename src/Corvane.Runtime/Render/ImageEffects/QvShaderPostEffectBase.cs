namespace Corvane.Runtime.Render.ImageEffects;

/// <summary>
/// The base of the grey screen: a camera effect that draws its image through one material of a content-given shader,
/// made on first use and kept while the component lives.
/// </summary>
public abstract class QvShaderPostEffectBase : SingleMaterialEffect
{
}
