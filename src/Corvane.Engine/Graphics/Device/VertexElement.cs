namespace Corvane.Engine.Graphics.Device;

/// <summary>The number type of a vertex stream's components.</summary>
internal enum VertexElement
{
    Float = 0,
    UnsignedByte = 1,
}
