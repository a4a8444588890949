namespace Corvane.Engine.Graphics.Textures;

/// <summary>The layout of a texture's texels. The numbers are fixed: content and scripts store them.</summary>
public enum TextureFormat
{
    Alpha8 = 1,
    Rgb24 = 3,
    Rgba32 = 4,
    Argb32 = 5,

    /// <summary>Compressed: 16 bytes for each 4 x 4 texels, their alpha and colour each between two end points.</summary>
    DXT5 = 12,
}
