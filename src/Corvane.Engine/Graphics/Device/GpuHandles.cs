namespace Corvane.Engine.Graphics.Device;

/// <summary>A buffer on the device: vertices, indices or the copies of an instanced draw. The default is none.</summary>
internal readonly record struct BufferHandle(uint Id)
{
    public bool IsNone => Id == 0;
}

/// <summary>A texture on the device, with the kind it was made as. The default is none.</summary>
internal readonly record struct TextureHandle(uint Id, TextureKind Kind)
{
    public bool IsNone => Id == 0;
}

/// <summary>
/// What draws go into: a texture with the depth buffer made for it, if any. The default is the screen.
/// </summary>
/// <param name="Depth">The depth buffer that the target owns, or 0 when it has none or its texture is the depth.</param>
internal readonly record struct TargetHandle(uint Id, uint Depth)
{
    public bool IsScreen => Id == 0;
}

/// <summary>A linked program on the device. The default is none.</summary>
internal readonly record struct ProgramHandle(uint Id)
{
    public bool IsNone => Id == 0;
}

/// <summary>
/// Which buffers a mesh's draws read, and how its vertex streams lie in them. The default is none.
/// </summary>
internal readonly record struct LayoutHandle(uint Id)
{
    public bool IsNone => Id == 0;
}
