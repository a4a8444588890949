namespace Corvane.Engine.Graphics.Textures;

/// <summary>The layout of a texture's texels. The numbers are fixed: content and scripts store them.</summary>
public enum TextureFormat
{
    Alpha8 = 1,
    Rgb24 = 3,
    Rgba32 = 4,
    Argb32 = 5,
}
