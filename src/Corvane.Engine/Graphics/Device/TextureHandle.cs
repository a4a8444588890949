namespace Corvane.Engine.Graphics.Device;

/// <summary>A texture on the device, with the kind it was made as. The default is none.</summary>
internal readonly record struct TextureHandle(uint Id, TextureKind Kind)
{
    public bool IsNone => Id == 0;
}
