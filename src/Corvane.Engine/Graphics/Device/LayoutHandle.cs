namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// Which buffers a mesh's draws read, and how its vertex streams lie in them. The default is none.
/// </summary>
internal readonly record struct LayoutHandle(uint Id)
{
    public bool IsNone => Id == 0;
}
