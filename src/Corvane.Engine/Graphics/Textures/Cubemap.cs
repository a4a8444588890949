using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Graphics.Textures;

/// <summary>A face of a cube texture, named by the axis it looks along. The numbers are fixed: content stores them.</summary>
public enum CubemapFace
{
    PositiveX = 0,
    NegativeX = 1,
    PositiveY = 2,
    NegativeY = 3,
    PositiveZ = 4,
    NegativeZ = 5,
}

/// <summary>
/// Six square images around a point, which shaders sample by direction (<c>samplerCube</c>): skies and reflections.
/// The CPU keeps each face's pixels, row 0 at the bottom and column 0 at the left as seen from the centre looking
/// along the face's axis, with +y up for the four sides, -z up for the top face and +z up for the bottom one. Writes
/// outside a face are ignored, and <see cref="Apply"/> sends them at the next draw.
/// </summary>
[Script]
public sealed class Cubemap : Texture
{
    private const int Faces = 6;
    private const int BytesPerPixel = 4;

    private static Cubemap? white;

    private readonly byte[][] pixels = new byte[Faces][];
    private bool dirty = true;

    public Cubemap(int size, TextureFormat format = TextureFormat.Rgba32, bool mipChain = false)
        : base("")
    {
        Size = Math.Max(size, 1);
        Format = format;
        MipChain = mipChain;
        for (var face = 0; face < Faces; face++)
            pixels[face] = new byte[Size * Size * BytesPerPixel];
    }

    /// <summary>White on every face: what a cube sampler reads when it is given nothing. Never swept.</summary>
    public static Cubemap White => white ??= SolidWhite();

    /// <summary>The width and height of each face, in texels.</summary>
    [Script] public int Size { get; }

    [Script] public override int Width => Size;

    [Script] public override int Height => Size;

    [Script] public TextureFormat Format { get; }

    [Script] public bool MipChain { get; }

    public override long ByteSize => Faces * (long)Size * Size * BytesPerPixel * (MipChain ? 4L : 3L) / 3;

    private protected override TextureDescription Description =>
        new(TextureKind.Cube, TexelFormat.Rgba8, Size, Size,
            MipCount: MipChain ? TextureDescription.FullChain(Size, Size) : 1);

    internal override TextureKind Kind => TextureKind.Cube;

    /// <summary>A texel of a face, clamped to its edge.</summary>
    [Script]
    public Color GetPixel(CubemapFace face, int x, int y)
    {
        var data = pixels[(int)face % Faces];
        var i = Offset(Math.Clamp(x, 0, Size - 1), Math.Clamp(y, 0, Size - 1));
        return new Color32(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    [Script]
    public void SetPixel(CubemapFace face, int x, int y, Color color)
    {
        if ((uint)face >= Faces || (uint)x >= (uint)Size || (uint)y >= (uint)Size)
            return;
        var texel = (Color32)color;
        var data = pixels[(int)face];
        var i = Offset(x, y);
        data[i] = texel.R;
        data[i + 1] = texel.G;
        data[i + 2] = texel.B;
        data[i + 3] = texel.A;
    }

    /// <summary>Fills a face, row by row from the bottom; a short array fills what it reaches.</summary>
    [Script]
    public void SetPixels(Color[] colors, CubemapFace face)
    {
        var count = Math.Min(colors.Length, Size * Size);
        for (var i = 0; i < count; i++)
            SetPixel(face, i % Size, i / Size, colors[i]);
    }

    /// <summary>Sends the pixels to the GPU at the next draw.</summary>
    [Script]
    public void Apply() => dirty = true;

    private protected override void Upload(GraphicsDevice device, TextureHandle texture, bool fresh)
    {
        if (!fresh && !dirty)
            return;
        dirty = false;

        // A cube face is sampled from its top row down, so each face goes up upside down to read upright.
        var stride = Size * BytesPerPixel;
        var faceBytes = stride * Size;
        var flipped = new byte[faceBytes * Faces];
        for (var face = 0; face < Faces; face++)
        {
            for (var row = 0; row < Size; row++)
            {
                pixels[face].AsSpan(row * stride, stride)
                    .CopyTo(flipped.AsSpan(face * faceBytes + (Size - 1 - row) * stride, stride));
            }
        }

        device.SetTextureData(texture, Description, flipped);
    }

    private int Offset(int x, int y) => (y * Size + x) * BytesPerPixel;

    private static Cubemap SolidWhite()
    {
        var cube = new Cubemap(1) { Name = "White Cube", WrapMode = TextureWrapMode.Clamp };
        cube.HideFlags |= HideFlags.DontUnloadUnusedAsset;
        for (var face = 0; face < Faces; face++)
            cube.SetPixel((CubemapFace)face, 0, 0, Color.White);
        return cube;
    }
}
