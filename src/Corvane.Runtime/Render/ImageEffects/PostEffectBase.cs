namespace Corvane.Runtime.Render.ImageEffects;

/// <summary>
/// The base of the height fog and the screen wave: camera effects that draw their image through one material of a
/// shader that content gives, made on first use.
/// </summary>
public abstract class PostEffectBase : SingleMaterialEffect
{
}
