using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Graphics.Textures;

/// <summary>
/// A volume of texels that shaders sample with three coordinates (<c>sampler3D</c>), such as a colour-grading table.
/// The CPU keeps its pixels, x fastest, then y from the bottom, then z; writes outside it are ignored, reads clamp to
/// its edge, and <see cref="Apply"/> sends them at the next draw.
/// </summary>
[Script]
public sealed class Texture3D : Texture
{
    private const int BytesPerPixel = 4;

    private static Texture3D? white;

    private readonly byte[] pixels;
    private bool dirty = true;

    public Texture3D(int width, int height, int depth, TextureFormat format = TextureFormat.Rgba32, bool mipChain = false)
        : base("")
    {
        Width = Math.Max(width, 1);
        Height = Math.Max(height, 1);
        Depth = Math.Max(depth, 1);
        Format = format;
        MipChain = mipChain;
        pixels = new byte[Width * Height * Depth * BytesPerPixel];
    }

    /// <summary>One white texel: what a volume sampler reads when it is given nothing. Never swept.</summary>
    public static Texture3D White => white ??= SolidWhite();

    [Script] public override int Width { get; }

    [Script] public override int Height { get; }

    /// <summary>The number of slices along z.</summary>
    [Script] public int Depth { get; }

    [Script] public TextureFormat Format { get; }

    [Script] public bool MipChain { get; }

    public override long ByteSize => pixels.Length * (MipChain ? 8L : 7L) / 7;

    private protected override TextureDescription Description =>
        new(TextureKind.Volume, TexelFormat.Rgba8, Width, Height, Depth,
            MipChain ? TextureDescription.FullChain(Width, Height, Depth) : 1);

    internal override TextureKind Kind => TextureKind.Volume;

    [Script]
    public Color GetPixel(int x, int y, int z)
    {
        var i = Offset(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1), Math.Clamp(z, 0, Depth - 1));
        return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    [Script]
    public void SetPixel(int x, int y, int z, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || (uint)z >= (uint)Depth)
            return;
        var texel = (Color32)color;
        var i = Offset(x, y, z);
        pixels[i] = texel.R;
        pixels[i + 1] = texel.G;
        pixels[i + 2] = texel.B;
        pixels[i + 3] = texel.A;
    }

    /// <summary>Every texel in order, x fastest; a short array fills what it reaches.</summary>
    [Script]
    public void SetPixels(Color[] colors)
    {
        var count = Math.Min(colors.Length, Width * Height * Depth);
        for (var i = 0; i < count; i++)
            SetPixel(i % Width, i / Width % Height, i / (Width * Height), colors[i]);
    }

    [Script]
    public Color[] GetPixels()
    {
        var colors = new Color[Width * Height * Depth];
        for (var i = 0; i < colors.Length; i++)
        {
            var at = i * BytesPerPixel;
            colors[i] = new Color32(pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]);
        }

        return colors;
    }

    /// <summary>Sends the pixels to the GPU at the next draw.</summary>
    [Script]
    public void Apply() => dirty = true;

    private protected override void Upload(GraphicsDevice device, TextureHandle texture, bool fresh)
    {
        if (!fresh && !dirty)
            return;
        dirty = false;
        device.SetTextureData(texture, Description, pixels);
    }

    private int Offset(int x, int y, int z) => ((z * Height + y) * Width + x) * BytesPerPixel;

    private static Texture3D SolidWhite()
    {
        var volume = new Texture3D(1, 1, 1) { Name = "White Volume", WrapMode = TextureWrapMode.Clamp };
        volume.HideFlags |= HideFlags.DontUnloadUnusedAsset;
        volume.SetPixel(0, 0, 0, Color.White);
        return volume;
    }
}
