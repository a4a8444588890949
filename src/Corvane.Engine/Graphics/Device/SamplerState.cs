using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// How a texture is read between and beyond its texels; whether there are levels to read between is the texture's
/// description's to say.
/// </summary>
/// <param name="MipBias">Added to the level that sampling picks; negative is sharper.</param>
/// <param name="Anisotropic">
/// Read along the footprint at grazing angles, as far as the driver goes, where it can (see
/// <see cref="GraphicsDevice.MaxAnisotropy"/>).
/// </param>
/// <param name="ComparesDepth">
/// A depth texture read through a shadow sampler: each read compares a depth with the texels and gives how many of
/// them lie no nearer, 0 to 1, filtered between them as the filter says.
/// </param>
internal readonly record struct SamplerState(
    FilterMode Filter,
    TextureWrapMode WrapU,
    TextureWrapMode WrapV,
    float MipBias,
    bool Anisotropic = false,
    bool ComparesDepth = false);
