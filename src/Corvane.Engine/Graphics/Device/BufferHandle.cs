namespace Corvane.Engine.Graphics.Device;

/// <summary>A buffer on the device: vertices, indices or the copies of an instanced draw. The default is none.</summary>
internal readonly record struct BufferHandle(uint Id)
{
    public bool IsNone => Id == 0;
}
