namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// What draws go into: a texture with the depth buffer made for it, if any. The default is the screen.
/// </summary>
/// <param name="Depth">The depth buffer that the target owns, or 0 when it has none or its texture is the depth.</param>
/// <param name="Color">
/// The colour buffer that a multi-sampled target owns in place of a texture, or 0 when a texture takes its colour.
/// </param>
internal readonly record struct TargetHandle(uint Id, uint Depth, uint Color = 0)
{
    public bool IsScreen => Id == 0;
}
