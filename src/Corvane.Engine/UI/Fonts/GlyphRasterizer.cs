using System.Runtime.InteropServices;
using SkiaSharp;

namespace Corvane.Engine.UI.Fonts;

/// <summary>
/// Draws one glyph into a scratch image and cuts out the box that its coverage fills, so that boxes are tight to the
/// ink however the face was emboldened or slanted.
/// </summary>
internal sealed partial class GlyphRasterizer : IDisposable
{
    /// <summary>The room for a glyph's coverage that the rasterizer starts with, in bytes: a glyph of about 32 pixels.</summary>
    private const int FirstCoverage = 1024;

    private SKBitmap? scratch;
    private SKCanvas? canvas;
    private SKPaint? paint;
    private byte[] coverage = new byte[FirstCoverage];

    /// <summary>
    /// Coverage rows from the top, and where they lie about the pen on the baseline (y up). The rows live in the
    /// rasterizer's own buffer, good until it draws the next glyph.
    /// </summary>
    public readonly record struct Image(byte[] Coverage, int Width, int Height, int MinX, int MaxY);

    public Image Draw(SKFont font, ushort glyph)
    {
        var size = (int)MathF.Ceiling(font.Size);

        // Room for ink that reaches a whole size left of the pen, above the ascent or below the descent.
        var side = size * 4 + 8;
        var penX = size + 4;
        var baseline = size * 5 / 2 + 4;
        if (scratch is null || canvas is null || scratch.Width < side)
        {
            canvas?.Dispose();
            scratch?.Dispose();
            scratch = new SKBitmap(new SKImageInfo(side, side, SKColorType.Alpha8, SKAlphaType.Premul));
            canvas = new SKCanvas(scratch);
        }

        paint ??= new SKPaint { IsAntialias = true, Color = SKColors.White };
        scratch.Erase(SKColors.Transparent);
        DrawGlyph(canvas, glyph, penX, baseline, font, paint);
        canvas.Flush();
        return Cut(scratch, side, penX, baseline);
    }

    public void Dispose()
    {
        canvas?.Dispose();
        paint?.Dispose();
        scratch?.Dispose();
    }

    /// <summary>
    /// Draws one glyph by its id straight through the library's C entry, which takes the glyph as text of that
    /// encoding: the managed road makes a text blob and its wrapper for each glyph, which a frame that meets a new
    /// character would otherwise pay for.
    /// </summary>
    private static unsafe void DrawGlyph(SKCanvas canvas, ushort glyph, float x, float y, SKFont font, SKPaint paint)
    {
        SkiaEntry.DrawSimpleText(canvas.Handle, &glyph, sizeof(ushort), SKTextEncoding.GlyphId, x, y, font.Handle,
            paint.Handle);
        GC.KeepAlive(canvas);
        GC.KeepAlive(font);
        GC.KeepAlive(paint);
    }

    private Image Cut(SKBitmap bitmap, int side, int penX, int baseline)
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
        if (coverage.Length < width * height)
            coverage = new byte[BitOperations.RoundUpToPowerOf2((uint)(width * height))];
        for (var y = 0; y < height; y++)
            pixels.Slice((top + y) * stride + left, width).CopyTo(coverage.AsSpan(y * width, width));
        return new Image(coverage, width, height, left - penX, baseline - top);
    }

    private static unsafe partial class SkiaEntry
    {
        [LibraryImport("libSkiaSharp", EntryPoint = "sk_canvas_draw_simple_text")]
        public static partial void DrawSimpleText(nint canvas, void* text, nint byteLength, SKTextEncoding encoding,
            float x, float y, nint font, nint paint);
    }
}
