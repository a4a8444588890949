namespace Corvane.Engine.Graphics.Device;

/// <summary>How the device keeps a texture's texels.</summary>
internal enum TexelFormat
{
    /// <summary>8 bits a channel, red, green, blue and alpha; what every CPU-side image uploads as.</summary>
    Rgba8 = 0,

    /// <summary>24 bits of depth and 8 of stencil.</summary>
    DepthStencil = 1,
    Rgba16F = 2,
    Rgb10A2 = 3,
    R32F = 4,
    R16F = 5,
    R8 = 6,
}
