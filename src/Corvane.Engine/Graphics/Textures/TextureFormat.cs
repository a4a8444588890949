namespace Corvane.Engine.Graphics.Textures;

/// <summary>
/// The layout of a texture's texels. The numbers are fixed: content and scripts store them. A texture may be declared
/// in any of them, which is what memory estimates read; only <see cref="DXT5"/> changes how it is held, and every other
/// format keeps its copies in 8-bit RGBA.
/// </summary>
public enum TextureFormat
{
    Alpha8 = 1,

    /// <summary>16 bits a texel: 4 each of alpha, red, green and blue.</summary>
    Argb4444 = 2,
    Rgb24 = 3,
    Rgba32 = 4,
    Argb32 = 5,

    /// <summary>16 bits a texel: 5 of red, 6 of green, 5 of blue.</summary>
    Rgb565 = 7,

    /// <summary>Compressed: 8 bytes for each 4 x 4 texels, colour only.</summary>
    DXT1 = 10,

    /// <summary>Compressed: 16 bytes for each 4 x 4 texels, their alpha and colour each between two end points.</summary>
    DXT5 = 12,

    /// <summary>16 bits a texel: 4 each of red, green, blue and alpha.</summary>
    Rgba4444 = 13,

    /// <summary>Half-float and float channels: one, two or four of them.</summary>
    RHalf = 15,
    RgHalf = 16,
    RgbaHalf = 17,
    RFloat = 18,
    RgFloat = 19,
    RgbaFloat = 20,

    /// <summary>Compressed in the mobile family's 4 bits a texel.</summary>
    Pvrtc = 32,

    /// <summary>Compressed colour, 4 bits a texel, in the first generation of the family.</summary>
    EtcRgb4 = 34,

    /// <summary>Compressed in the second generation: colour, colour with 1-bit alpha, colour with 8-bit alpha.</summary>
    Etc2Rgb = 45,
    Etc2Rgba1 = 46,
    Etc2Rgba8 = 47,

    /// <summary>Adaptive blocks of 4 x 4 to 8 x 8 texels in 16 bytes each.</summary>
    Astc4x4 = 48,
    Astc5x5 = 49,
    Astc6x6 = 50,
    Astc8x8 = 51,

    /// <summary>One 8-bit channel.</summary>
    R8 = 63,

    /// <summary><see cref="EtcRgb4"/> packed smaller again for download.</summary>
    EtcRgb4Crunched = 64,
}
