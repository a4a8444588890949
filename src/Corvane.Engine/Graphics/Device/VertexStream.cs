using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvane.Engine.Graphics.Device;

/// <summary>
/// One stream of a mesh's vertices as the mesh describes it to the device: the attribute slot it feeds, its components
/// and their number type, and the array whose values it reads, one a vertex from the first. The array may be longer
/// than the vertices drawn. Where the stream lies in the vertex buffer is the device's to decide.
/// </summary>
internal readonly struct VertexStream
{
    private readonly Array values;
    private readonly int byteLength;

    private VertexStream(uint slot, int components, VertexElement element, bool normalised, Array values,
        int byteLength)
    {
        Slot = slot;
        Components = components;
        Element = element;
        Normalised = normalised;
        this.values = values;
        this.byteLength = byteLength;
    }

    public uint Slot { get; }

    public int Components { get; }

    public VertexElement Element { get; }

    /// <summary>Whether integer components read as 0..1 rather than as their value.</summary>
    public bool Normalised { get; }

    /// <summary>Bytes one vertex's values take.</summary>
    public int Stride => Components * ElementBytes(Element);

    /// <summary>How many vertices the array holds values for.</summary>
    public int VertexCount => byteLength / Stride;

    /// <summary>
    /// A stream over <paramref name="values"/>, each of which holds one vertex's components and nothing else: a
    /// value of another size is refused.
    /// </summary>
    [PerFrame]
    public static VertexStream Of<T>(uint slot, int components, VertexElement element, bool normalised, T[] values)
        where T : unmanaged
    {
        var size = Unsafe.SizeOf<T>();
        if (components is < 1 or > 4 || components * ElementBytes(element) != size)
        {
            throw new ArgumentException(
                $"A {typeof(T).Name} of {size} bytes is not {components} components of {element}.", nameof(values));
        }

        return new VertexStream(slot, components, element, normalised, values, values.Length * size);
    }

    public static int ElementBytes(VertexElement element) => element == VertexElement.UnsignedByte ? 1 : 4;

    /// <summary>The values of the first <paramref name="vertexCount"/> vertices, as bytes.</summary>
    [PerFrame]
    public ReadOnlySpan<byte> Bytes(int vertexCount) =>
        MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(values), vertexCount * Stride);
}
