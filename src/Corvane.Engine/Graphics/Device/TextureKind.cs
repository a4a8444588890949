namespace Corvane.Engine.Graphics.Device;

/// <summary>The shape of a texture: flat, a cube of six faces, or a volume.</summary>
internal enum TextureKind
{
    Flat = 0,
    Cube = 1,
    Volume = 2,
}
