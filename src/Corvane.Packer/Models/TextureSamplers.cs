using Corvane.Engine.Graphics.Textures;
using SharpGLTF.Schema2;
using ModelWrap = SharpGLTF.Schema2.TextureWrapMode;
using WrapMode = Corvane.Engine.Graphics.Textures.TextureWrapMode;

namespace Corvane.Packer.Models;

/// <summary>
/// A model file's texture sampler as our texture sampling. Wrap modes map one to one on each axis. Our textures have
/// one filter for both magnifying and minifying: nearest magnification is point sampling, else a minification that
/// blends between mip levels is trilinear, else bilinear. A minification without mips leaves the mip chain out. A
/// texture without a sampler, or a filter left unsaid, samples the default way.
/// </summary>
internal static class TextureSamplers
{
    public static TextureSampling Sampling(TextureSampler? sampler)
    {
        if (sampler is null)
            return TextureSampling.Default;
        var filter = (sampler.MagFilter, sampler.MinFilter) switch
        {
            (TextureInterpolationFilter.NEAREST, _) => FilterMode.Point,
            (_, TextureMipMapFilter.LINEAR_MIPMAP_LINEAR or TextureMipMapFilter.NEAREST_MIPMAP_LINEAR) => FilterMode.Trilinear,
            _ => FilterMode.Bilinear,
        };
        var mips = sampler.MinFilter is not (TextureMipMapFilter.NEAREST or TextureMipMapFilter.LINEAR);
        return new TextureSampling(Wrap(sampler.WrapS), Wrap(sampler.WrapT), filter, mips);
    }

    private static WrapMode Wrap(ModelWrap mode) => mode switch
    {
        ModelWrap.CLAMP_TO_EDGE => WrapMode.Clamp,
        ModelWrap.MIRRORED_REPEAT => WrapMode.Mirror,
        _ => WrapMode.Repeat,
    };
}
