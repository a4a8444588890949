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

    /// <summary>
    /// Blocks of 4 x 4 texels in 16 bytes, alpha and colour each between two end points, block rows from the bottom;
    /// sent as they are, every level given, never drawn into.
    /// </summary>
    Bc3 = 7,
}
