using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Device;

/// <summary>The shape of a texture: flat, a cube of six faces, or a volume.</summary>
internal enum TextureKind
{
    Flat = 0,
    Cube = 1,
    Volume = 2,
}

/// <summary>How the device keeps a texture's texels.</summary>
internal enum TexelFormat
{
    /// <summary>8 bits a channel, red, green, blue and alpha; what every CPU-side image uploads as.</summary>
    Rgba8 = 0,

    /// <summary>24 bits of depth and 8 of stencil.</summary>
    DepthStencil = 1,
    Rgba16F = 2,
    Rgb10A2 = 3,
    R32F = 4,
    R16F = 5,
    R8 = 6,
}

/// <summary>A texture's size, shape and format.</summary>
/// <param name="Depth">Slices of a volume; 1 for the other kinds.</param>
/// <param name="MipCount">Levels of detail, the full size included: 1 for none, more for a chain the device makes.</param>
internal readonly record struct TextureDescription(
    TextureKind Kind,
    TexelFormat Format,
    int Width,
    int Height,
    int Depth = 1,
    int MipCount = 1)
{
    /// <summary>The levels from that size down to one texel.</summary>
    public static int FullChain(int width, int height, int depth = 1) =>
        BitOperations.Log2((uint)Math.Max(Math.Max(width, height), Math.Max(depth, 1))) + 1;
}

/// <summary>How a texture is read between and beyond its texels.</summary>
/// <param name="MipBias">Added to the level that sampling picks; negative is sharper.</param>
/// <param name="Mips">Whether the texture has levels below its full size to sample from.</param>
internal readonly record struct SamplerState(
    FilterMode Filter,
    TextureWrapMode WrapU,
    TextureWrapMode WrapV,
    float MipBias,
    bool Mips);

/// <summary>What a buffer's contents are expected to do: stay, or be replaced about every frame.</summary>
internal enum BufferUsage
{
    Static = 0,
    Stream = 1,
}

/// <summary>The number type of a vertex stream's components.</summary>
internal enum VertexElement
{
    Float = 0,
    UnsignedByte = 1,
}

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

/// <summary>What a program's uniform holds.</summary>
internal enum UniformKind
{
    Other = 0,
    Float = 1,
    Vector2 = 2,
    Vector3 = 3,
    Vector4 = 4,
    Matrix4 = 5,
    Int = 6,
    Bool = 7,
    Sampler2D = 8,
    SamplerCube = 9,
    Sampler3D = 10,
    Sampler2DShadow = 11,
}

/// <summary>A uniform of a linked program, as the device reports it.</summary>
/// <param name="Name">Its name in the source, with "[0]" for an array.</param>
/// <param name="Count">Elements of an array uniform; 1 for a single value.</param>
/// <param name="Unit">The texture unit that a sampler reads, or -1.</param>
internal readonly record struct ActiveUniform(string Name, int Location, UniformKind Kind, int Count, int Unit);
