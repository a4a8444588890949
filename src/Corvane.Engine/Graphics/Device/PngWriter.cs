using Corvane.Engine.Platform;
using SkiaSharp;

namespace Corvane.Engine.Graphics.Device;

/// <summary>Writes RGBA pixels as PNG files.</summary>
internal static class PngWriter
{
    private const int BytesPerPixel = 4;

    /// <summary>
    /// Writes pixels whose first row is the bottom one, as OpenGL reads them back, so that the file shows them upright.
    /// With <paramref name="opaque"/>, alpha is taken as fully opaque, as a window shows it. A missing folder is made.
    /// </summary>
    public static void WriteBottomUp(string path, ReadOnlySpan<byte> rgba, int width, int height, bool opaque)
    {
        var stride = width * BytesPerPixel;
        if (width <= 0 || height <= 0 || rgba.Length < stride * height)
            throw new ArgumentException($"{rgba.Length} bytes cannot hold {width}x{height} RGBA pixels.");

        var upright = new byte[stride * height];
        FlipRows(rgba[..upright.Length], upright, stride);
        if (opaque)
        {
            for (var alpha = 3; alpha < upright.Length; alpha += BytesPerPixel)
                upright[alpha] = byte.MaxValue;
        }

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul);
        using var data = Encode(info, upright);
        var target = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        AtomicFile.Write(target, data, static (stream, data) => data.SaveTo(stream));
    }

    /// <summary>Copies rows of <paramref name="stride"/> bytes from <paramref name="source"/> in reverse order.</summary>
    public static void FlipRows(ReadOnlySpan<byte> source, Span<byte> target, int stride)
    {
        var rows = source.Length / stride;
        for (var row = 0; row < rows; row++)
            source.Slice(row * stride, stride).CopyTo(target.Slice((rows - 1 - row) * stride, stride));
    }

    private static unsafe SKData Encode(SKImageInfo info, byte[] pixels)
    {
        fixed (byte* start = pixels)
        {
            using var pixmap = new SKPixmap(info, (nint)start, info.RowBytes);
            return pixmap.Encode(SKEncodedImageFormat.Png, 100)
                   ?? throw new IOException("The PNG encoder gave nothing back.");
        }
    }
}
