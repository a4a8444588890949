namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// One vertex stream of a layout: the attribute slot it feeds, and where its values lie in the vertex buffer. A
/// stream with no components is absent, and the slot reads its constant value instead.
/// </summary>
/// <param name="Normalised">Whether integer components read as 0..1 rather than as their value.</param>
/// <param name="Stride">Bytes from one vertex's values to the next one's.</param>
/// <param name="Offset">Bytes from the start of the buffer to the first vertex's values.</param>
internal readonly record struct VertexAttribute(
    uint Slot,
    int Components,
    VertexElement Element,
    bool Normalised,
    int Stride,
    int Offset)
{
    public bool IsAbsent => Components == 0;

    public static VertexAttribute Absent(uint slot) => new(slot, 0, VertexElement.Float, false, 0, 0);
}
