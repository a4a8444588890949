using SkiaSharp;

namespace Corvane.Engine.UI.Fonts;

/// <summary>
/// Draws one glyph into a scratch image and cuts out the box that its coverage fills, so that boxes are tight to the
/// ink however the face was emboldened or slanted.
/// </summary>
internal sealed class GlyphRasterizer : IDisposable
{
    private SKBitmap? scratch;

    /// <summary>Coverage rows from the top, and where they lie about the pen on the baseline (y up).</summary>
    public readonly record struct Image(byte[] Coverage, int Width, int Height, int MinX, int MaxY);

    public Image Draw(SKFont font, ushort glyph)
    {
        var size = (int)MathF.Ceiling(font.Size);

        // Room for ink that reaches a whole size left of the pen, above the ascent or below the descent.
        var side = size * 4 + 8;
        var penX = size + 4;
        var baseline = size * 5 / 2 + 4;
        if (scratch is null || scratch.Width < side)
        {
            scratch?.Dispose();
            scratch = new SKBitmap(new SKImageInfo(side, side, SKColorType.Alpha8, SKAlphaType.Premul));
        }

        scratch.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(scratch))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        using (var blob = Blob(font, glyph))
        {
            if (blob is not null)
                canvas.DrawText(blob, penX, baseline, paint);
        }

        return Cut(scratch, side, penX, baseline);
    }

    public void Dispose() => scratch?.Dispose();

    private static unsafe SKTextBlob? Blob(SKFont font, ushort glyph) =>
        SKTextBlob.Create((nint)(&glyph), sizeof(ushort), SKTextEncoding.GlyphId, font, SKPoint.Empty);

    private static Image Cut(SKBitmap bitmap, int side, int penX, int baseline)
    {
        var pixels = bitmap.GetPixelSpan();
        var stride = bitmap.RowBytes;
        int left = side, right = -1, top = side, bottom = -1;
        for (var y = 0; y < side; y++)
        {
            var row = pixels.Slice(y * stride, side);
            var first = row.IndexOfAnyExcept((byte)0);
            if (first < 0)
                continue;
            var last = row.LastIndexOfAnyExcept((byte)0);
            left = Math.Min(left, first);
            right = Math.Max(right, last);
            top = Math.Min(top, y);
            bottom = y;
        }

        if (right < 0)
            return new Image([], 0, 0, 0, 0);

        var width = right - left + 1;
        var height = bottom - top + 1;
        var coverage = new byte[width * height];
        for (var y = 0; y < height; y++)
            pixels.Slice((top + y) * stride + left, width).CopyTo(coverage.AsSpan(y * width, width));
        return new Image(coverage, width, height, left - penX, baseline - top);
    }
}
