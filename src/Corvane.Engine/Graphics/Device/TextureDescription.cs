namespace Corvane.Engine.Graphics.Device;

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

    /// <summary>Bytes in one level of <see cref="TexelFormat.Bc3"/>: 16 a block of 4 x 4, part-filled ones at the edges.</summary>
    public static int Bc3LevelBytes(int width, int height) => (width + 3) / 4 * ((height + 3) / 4) * Bc3BlockBytes;

    /// <summary>Bytes in one block of <see cref="TexelFormat.Bc3"/>.</summary>
    public const int Bc3BlockBytes = 16;
}
