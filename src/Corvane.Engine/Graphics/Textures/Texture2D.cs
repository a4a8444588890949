using Corvane.Engine.Graphics.Device;
using SkiaSharp;

namespace Corvane.Engine.Graphics.Textures;

/// <summary>
/// A 2D image with its pixels kept on the CPU, row 0 at the bottom. Pixel writes take effect on the GPU at the next
/// draw after <see cref="Apply"/>; writes outside the image are ignored and reads outside it are clamped to the edge.
/// A <see cref="TextureFormat.DXT5"/> texture keeps its compressed blocks instead, which it is given whole
/// (<see cref="LoadRawTextureData"/>); its pixels can be read but not written.
/// </summary>
[Script]
public sealed partial class Texture2D : Texture
{
    private const int BytesPerPixel = 4;

    private static readonly Lock solidGate = new();
    private static Texture2D? white, black, grey, bump, clear;

    private byte[] pixels;

    /// <summary>A DXT5 texture's blocks, every level it holds, largest first; null in the other formats.</summary>
    private byte[]? blocks;

    /// <summary>Whether <see cref="pixels"/> is behind the blocks, which are decoded only when a pixel is read.</summary>
    private bool undecoded;

    /// <summary>Whether the blocks went to the device as they are, rather than decoded.</summary>
    private bool sentCompressed;
    private int width;
    private int height;
    private bool dirty = true;
    private bool sized = false;

    /// <summary>Mip levels left off the top of the chain on the device, by the texture limit it was sent under.</summary>
    private int dropped;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba32, bool mipChain = true)
        : base("")
    {
        this.width = Math.Max(width, 1);
        this.height = Math.Max(height, 1);
        Format = format;
        MipChain = mipChain;
        pixels = [];
        Allocate();
    }

    /// <summary>Stock textures: every texel one colour, never swept.</summary>
    public static Texture2D White => white ?? Solid(ref white, "White", new Color32(255, 255, 255, 255));

    public static Texture2D Black => black ?? Solid(ref black, "Black", new Color32(0, 0, 0, 255));

    public static Texture2D Grey => grey ?? Solid(ref grey, "Grey", new Color32(128, 128, 128, 255));

    /// <summary>A flat normal map: every normal straight out of the surface.</summary>
    public static Texture2D Bump => bump ?? Solid(ref bump, "Bump", new Color32(128, 128, 255, 255));

    /// <summary>Transparent black: a mask with nothing in it.</summary>
    public static Texture2D Clear => clear ?? Solid(ref clear, "Clear", new Color32(0, 0, 0, 0));

    [Script] public override int Width => width;

    [Script] public override int Height => height;

    /// <summary>The format the texture was declared with; its CPU copy is always 8-bit RGBA.</summary>
    [Script] public TextureFormat Format { get; private set; }

    [Script] public bool MipChain { get; }

    /// <summary>Levels in its mip chain: the full chain down to 1 x 1 with <see cref="MipChain"/>, else 1.</summary>
    [Script] public int MipCount => MipChain ? TextureDescription.FullChain(width, height) : 1;

    /// <summary>
    /// Whether the pixels may still be read on the CPU. A texture packed as no longer readable keeps what it needs
    /// to draw, but a read of its pixels logs an error and gives transparent black.
    /// </summary>
    [Script] public bool IsReadable { get; private set; } = true;

    public override long ByteSize => blocks?.Length ?? pixels.Length * (MipChain ? 4L : 3L) / 3;

    /// <summary>The size the device holds: the full size, halved once for each level the texture limit drops.</summary>
    private protected override TextureDescription Description
    {
        get
        {
            var (heldWidth, heldHeight) = (Math.Max(width >> dropped, 1), Math.Max(height >> dropped, 1));
            var format = sentCompressed ? TexelFormat.Bc3 : TexelFormat.Rgba8;
            return new(TextureKind.Flat, format, heldWidth, heldHeight,
                MipCount: MipChain ? TextureDescription.FullChain(heldWidth, heldHeight) : 1);
        }
    }

    [Script]
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public Color32 GetPixel32(int x, int y)
    {
        if (!Readable())
            return default;
        var texels = Texels;
        var i = Offset(Math.Clamp(x, 0, width - 1), Math.Clamp(y, 0, height - 1));
        return new Color32(texels[i], texels[i + 1], texels[i + 2], texels[i + 3]);
    }

    [Script]
    public void SetPixel(int x, int y, Color color) => SetPixel32(x, y, (Color32)color);

    public void SetPixel32(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || !Writable())
            return;
        var i = Offset(x, y);
        pixels[i] = color.R;
        pixels[i + 1] = color.G;
        pixels[i + 2] = color.B;
        pixels[i + 3] = color.A;
    }

    /// <summary>Every pixel, row by row from the bottom.</summary>
    public Color32[] GetPixels32()
    {
        var colors = new Color32[width * height];
        if (!Readable())
            return colors;
        var texels = Texels;
        for (var i = 0; i < colors.Length; i++)
        {
            var at = i * BytesPerPixel;
            colors[i] = new Color32(texels[at], texels[at + 1], texels[at + 2], texels[at + 3]);
        }

        return colors;
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (!Writable())
            return;
        var count = Math.Min(colors.Length, width * height);
        for (var i = 0; i < count; i++)
        {
            var at = i * BytesPerPixel;
            pixels[at] = colors[i].R;
            pixels[at + 1] = colors[i].G;
            pixels[at + 2] = colors[i].B;
            pixels[at + 3] = colors[i].A;
        }
    }

    /// <summary>Sends the pixels to the GPU at the next draw.</summary>
    [Script]
    public void Apply() => dirty = true;

    /// <summary>Changes the size; the pixels are cleared to transparent black.</summary>
    [Script]
    public void Reinitialize(int newWidth, int newHeight)
    {
        width = Math.Max(newWidth, 1);
        height = Math.Max(newHeight, 1);
        Allocate();
        sized = false;
        dirty = true;
    }

    /// <summary>
    /// The texels as they are stored: for DXT5 the blocks of every level the texture holds, largest first, block rows
    /// from the bottom of the picture as its y counts; in the other formats four bytes a pixel, red, green, blue and
    /// alpha, rows from the bottom. A texture that is not readable logs an error and gives no bytes.
    /// </summary>
    public byte[] GetRawTextureData()
    {
        if (!Readable())
            return [];
        return (byte[])(blocks ?? pixels).Clone();
    }

    /// <summary>
    /// Replaces the texels with <paramref name="data"/>, laid out as <see cref="GetRawTextureData"/> gives them; call
    /// <see cref="Apply"/> to draw them. Bytes past what the texture holds are left out; fewer than it holds are
    /// refused with a logged error, leaving the texture as it was.
    /// </summary>
    public bool LoadRawTextureData(ReadOnlySpan<byte> data)
    {
        var target = blocks ?? pixels;
        if (data.Length < target.Length)
        {
            Log.Error($"Texture \"{Name}\" holds {target.Length} bytes of {Format} texels at {width} x {height}: "
                      + $"{data.Length} bytes cannot fill it.", this);
            return false;
        }

        data[..target.Length].CopyTo(target);
        undecoded = blocks is not null;
        IsReadable = true;
        return true;
    }

    /// <summary>
    /// Decodes a PNG or JPEG into this texture, taking the image's size. False, with the texture unchanged, when the
    /// bytes are not a whole image: of another kind, damaged or cut short.
    /// </summary>
    [Script]
    public bool LoadImage(byte[] data) => LoadImage(data, out _);

    /// <summary><see cref="LoadImage(byte[])"/>, telling what is wrong with bytes that are not a whole image.</summary>
    internal bool LoadImage(byte[] data, out string? fault)
    {
        using var decoded = Decode(data, out fault);
        if (decoded is null)
            return false;

        var decodedWidth = decoded.Width;
        var decodedHeight = decoded.Height;
        var stride = decodedWidth * BytesPerPixel;
        var upright = decoded.GetPixelSpan();
        var bottomUp = new byte[stride * decodedHeight];
        for (var row = 0; row < decodedHeight; row++)
            upright.Slice(row * stride, stride).CopyTo(bottomUp.AsSpan((decodedHeight - 1 - row) * stride, stride));

        width = decodedWidth;
        height = decodedHeight;
        pixels = bottomUp;
        (blocks, undecoded) = (null, false);
        Format = decoded.AlphaType == SKAlphaType.Opaque ? TextureFormat.Rgb24 : TextureFormat.Rgba32;
        sized = false;
        dirty = true;
        return true;
    }

    /// <summary>
    /// Copies a rectangle of the active render target (<see cref="RenderTexture.Active"/>, or the screen) into the CPU
    /// pixels at (<paramref name="x"/>, <paramref name="y"/>), rows from the bottom; call <see cref="Apply"/> to draw
    /// them. What falls outside either image is left out.
    /// </summary>
    [Script]
    public void ReadPixels(Rect source, int x, int y)
    {
        if (GraphicsDevice.Current is not { } device || !Writable())
            return;
        var left = (int)source.X;
        var bottom = (int)source.Y;
        var columns = Math.Min((int)source.Width, width - x);
        var rows = Math.Min((int)source.Height, height - y);
        if (columns <= 0 || rows <= 0 || x < 0 || y < 0)
            return;

        var target = RenderTexture.Active;
        var from = target is { IsDestroyed: false } ? target.Framebuffer(device) : default;
        device.BindTarget(from);
        var read = new byte[columns * rows * BytesPerPixel];
        device.ReadPixels(from, left, bottom, columns, rows, read);
        for (var row = 0; row < rows; row++)
            read.AsSpan(row * columns * BytesPerPixel, columns * BytesPerPixel)
                .CopyTo(pixels.AsSpan(Offset(x, y + row), columns * BytesPerPixel));
    }

    /// <summary>The pixels as a PNG file's bytes, upright.</summary>
    [Script]
    public byte[] EncodeToPng() => Encode(SKEncodedImageFormat.Png, 100);

    /// <summary>The pixels as a JPEG file's bytes, upright, at a quality from 1 to 100.</summary>
    [Script]
    public byte[] EncodeToJpg(int quality = 75) => Encode(SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));

    private protected override void Upload(GraphicsDevice device, TextureHandle texture, bool fresh)
    {
        // The quality settings' texture limit takes whole levels off a chain's top, down to its last; a texture
        // without a chain, such as a font's or a panel's, is drawn texel for texel and keeps its size.
        var limit = MipChain ? device.TextureLimit : 0;
        var drop = limit > 0 ? Math.Min(limit, TextureDescription.FullChain(width, height) - 1) : 0;
        if (fresh || drop != dropped)
        {
            dropped = drop;
            sized = false;
            dirty = true;
        }

        if (!dirty)
            return;
        dirty = false;

        if (blocks is not null)
        {
            UploadBlocks(device, texture);
            return;
        }

        var texels = dropped == 0 ? pixels : MipReduction.Halve(pixels, width, height, dropped);
        if (sized)
            device.UpdateTextureData(texture, Description, texels);
        else
        {
            device.SetTextureData(texture, Description, texels);
            sized = true;
        }
    }

    /// <summary>
    /// Sends a DXT5 texture from the level the texture limit leaves on top: its blocks as they are where the device
    /// takes them, else that level decoded, from which the device builds the smaller ones.
    /// </summary>
    private void UploadBlocks(GraphicsDevice device, TextureHandle texture)
    {
        sentCompressed = device.SupportsDxt5;
        var (levelWidth, levelHeight) = (Math.Max(width >> dropped, 1), Math.Max(height >> dropped, 1));
        var start = Dxt5Blocks.ChainBytes(width, height, dropped);
        var level = blocks.AsSpan(start);
        if (sentCompressed)
        {
            device.SetTextureData(texture, Description, level);
        }
        else
        {
            var decoded = new byte[levelWidth * levelHeight * BytesPerPixel];
            Dxt5Blocks.Decode(level, levelWidth, levelHeight, decoded);
            device.SetTextureData(texture, Description, decoded);
        }

        sized = true;
    }

    /// <summary>Gives the texture empty texels for its size: blocks of every level for DXT5, else pixels.</summary>
    private void Allocate()
    {
        if (Format == TextureFormat.DXT5)
        {
            blocks = new byte[Dxt5Blocks.ChainBytes(width, height, MipCount)];
            (pixels, undecoded) = ([], true);
            return;
        }

        pixels = new byte[width * height * BytesPerPixel];
    }

    /// <summary>The pixels of the full size, decoded from the blocks of a DXT5 texture the first time they are read.</summary>
    private byte[] Texels
    {
        get
        {
            if (!undecoded)
                return pixels;
            pixels = new byte[width * height * BytesPerPixel];
            Dxt5Blocks.Decode(blocks, width, height, pixels);
            undecoded = false;
            return pixels;
        }
    }

    private bool Writable()
    {
        if (blocks is not null)
            Log.Error($"Texture \"{Name}\" is DXT5: its blocks are loaded whole, never written pixel by pixel.", this);
        return blocks is null;
    }

    private bool Readable()
    {
        if (!IsReadable)
            Log.Error($"Texture \"{Name}\" is not readable: its pixels were given up when it was packed.", this);
        return IsReadable;
    }

    private int Offset(int x, int y) => (y * width + x) * BytesPerPixel;

    private unsafe byte[] Encode(SKEncodedImageFormat format, int quality)
    {
        var pixels = Texels;
        var stride = width * BytesPerPixel;
        var upright = new byte[pixels.Length];
        for (var row = 0; row < height; row++)
            pixels.AsSpan(row * stride, stride).CopyTo(upright.AsSpan((height - 1 - row) * stride, stride));

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* start = upright)
        {
            using var pixmap = new SKPixmap(info, (nint)start, stride);
            using var data = pixmap.Encode(format, quality)
                             ?? throw new IOException($"The {format} encoder gave nothing back.");
            return data.ToArray();
        }
    }

    private static SKBitmap? Decode(byte[] data, out string? fault)
    {
        fault = "it is empty";
        if (data is not { Length: > 0 })
            return null;
        if (PngChunks.IsPng(data) && PngChunks.Fault(data) is { } damage)
        {
            fault = damage;
            return null;
        }

        // Decoding bytes that no codec knows throws rather than giving null, so a codec is sought first.
        using var encoded = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(encoded);
        fault = "it is neither a PNG nor a JPEG image";
        if (codec is null)
            return null;

        // The codec decodes what it can of a stream that is cut or broken, fills the rest and says so: only a
        // decode that succeeded whole is the picture.
        var alpha = codec.Info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, alpha);
        var decoded = new SKBitmap(info);
        var result = codec.GetPixels(info, decoded.GetPixels());
        if (result == SKCodecResult.Success)
        {
            fault = null;
            return decoded;
        }

        decoded.Dispose();
        fault = result == SKCodecResult.IncompleteInput ? "it is cut short" : $"it cannot be decoded ({result})";
        return null;
    }

    /// <summary>
    /// Makes a solid texture once: shaders read on a worker give their properties these defaults too, so two threads
    /// may ask for one at once, and each must get the same texture.
    /// </summary>
    private static Texture2D Solid(ref Texture2D? made, string name, Color32 color)
    {
        lock (solidGate)
            return made ??= Solid(name, color);
    }

    private static Texture2D Solid(string name, Color32 color)
    {
        var texture = new Texture2D(4, 4, TextureFormat.Rgba32, mipChain: false) { Name = name };
        texture.HideFlags |= HideFlags.DontUnloadUnusedAsset;
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
                texture.SetPixel32(x, y, color);
        }

        return texture;
    }
}
