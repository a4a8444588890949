using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Device;

/// <summary>How a texture is read between and beyond its texels.</summary>
/// <param name="MipBias">Added to the level that sampling picks; negative is sharper.</param>
/// <param name="Mips">Whether the texture has levels below its full size to sample from.</param>
internal readonly record struct SamplerState(
    FilterMode Filter,
    TextureWrapMode WrapU,
    TextureWrapMode WrapV,
    float MipBias,
    bool Mips);
