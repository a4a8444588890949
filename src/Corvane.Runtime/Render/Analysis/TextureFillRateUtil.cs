using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Core.Logging;

namespace Corvane.Runtime.Render.Analysis;

/// <summary>
/// Finds how far a quad that draws a DXT5 texture can be cut down: the smallest centred rectangle outside which the
/// texture is transparent, trimmed from the sides in cells. A point counts as opaque by the two end points of its
/// block, colour times alpha, so a block whose ends are both black or both transparent is empty. For authoring and
/// diagnostic tools; rectangles are in pixels, from the bottom left.
/// </summary>
public static class TextureFillRateUtil
{
    private const int SmallestCell = 3;
    private const int BlockSide = 4;
    private const int BlockBytes = 16;

    /// <summary>The largest colour-times-alpha product of an end point that still counts as transparent.</summary>
    private const uint Transparent = 5;

    private static readonly Logger logger = LogSystem.GetLogger("TextureFillRateUtil");

    /// <summary>
    /// The rectangle that holds everything opaque of <paramref name="texture"/>, trimmed in cells of its size divided by
    /// <paramref name="cehckMaxDepth"/> (3 pixels at least): sides first, then bottom and top together. Only DXT5
    /// textures are scanned; any other gives the whole texture, and none gives an empty rectangle.
    /// </summary>
    public static Rect GetTextureFillRect(Texture2D? texture, int cehckMaxDepth)
    {
        if (texture.IsMissing)
            return default;
        var rect = new Rect(0, 0, texture!.Width, texture.Height);
        if (texture.Format != TextureFormat.DXT5 || Blocks(texture) is not { } pixels)
            return rect;

        var cellWidth = cehckMaxDepth == 0 ? 0 : texture.Width / cehckMaxDepth;
        var cellHeight = cehckMaxDepth == 0 ? 0 : texture.Height / cehckMaxDepth;
        if (cellWidth < SmallestCell || cellHeight < SmallestCell)
            (cellWidth, cellHeight) = (SmallestCell, SmallestCell);

        var cells = new List<Rect>();
        while (2 * cellWidth < rect.Width)
        {
            cells.Clear();
            CalcCheckRects(rect, cells, true, cellWidth, cellHeight);
            if (AnyFilled(pixels, cells, texture))
                break;
            rect = new Rect(rect.X + cellWidth, rect.Y, rect.Width - 2 * cellWidth, rect.Height);
        }

        while (2 * cellHeight < rect.Height)
        {
            cells.Clear();
            CalcCheckRects(rect, cells, false, cellWidth, cellHeight);
            if (AnyFilled(pixels, cells, texture))
                return rect;
            rect = new Rect(rect.X, rect.Y + cellHeight, rect.Width, rect.Height - 2 * cellHeight);
        }

        return rect;
    }

    /// <summary>
    /// Appends the cells along two opposite sides of <paramref name="rect"/>: with <paramref name="isH"/> its left and
    /// right columns, cells stacked up from its bottom; otherwise its bottom and top rows, cells side by side from its
    /// left. Only whole cells are made.
    /// </summary>
    public static void CalcCheckRects(Rect rect, List<Rect> childRectList, bool isH, int childRectW, int childRectH)
    {
        if (childRectW <= 0 || childRectH <= 0)
            return;
        if (isH)
        {
            var count = (int)rect.Height / childRectH;
            for (var i = 0; i < count; i++)
                childRectList.Add(new Rect(rect.X, rect.Y + i * childRectH, childRectW, childRectH));
            for (var i = 0; i < count; i++)
                childRectList.Add(new Rect(rect.XMax - childRectW, rect.Y + i * childRectH, childRectW, childRectH));
            return;
        }

        var across = (int)rect.Width / childRectW;
        for (var i = 0; i < across; i++)
            childRectList.Add(new Rect(rect.X + i * childRectW, rect.Y, childRectW, childRectH));
        for (var i = 0; i < across; i++)
            childRectList.Add(new Rect(rect.X + i * childRectW, rect.YMax - childRectH, childRectW, childRectH));
    }

    /// <summary>
    /// Whether any of nine points of <paramref name="rect"/> is opaque: its corners, the middles of its edges and its
    /// centre, each truncated to a whole pixel.
    /// </summary>
    public static bool CheckRectIsFillFixel(byte[] pixels, Rect rect, int texW, int texH)
    {
        for (var row = 0; row < 3; row++)
        {
            var y = (int)(rect.Y + rect.Height * row / 2f);
            for (var column = 0; column < 3; column++)
            {
                if (ChectPointIsFillFixel(pixels, (int)(rect.X + rect.Width * column / 2f), y, texW, texH))
                    return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the DXT5 block that holds the point, in <paramref name="pixels"/> (the raw blocks, rows from the
    /// bottom), is opaque: either colour end point times its alpha end point is more than 5. The point is clamped into
    /// the texture. A block past the end of the bytes counts as opaque, so that nothing unread is cut away.
    /// </summary>
    public static bool ChectPointIsFillFixel(byte[] pixels, int x, int y, int texW, int texH)
    {
        x = Math.Clamp(x, 0, Math.Max(texW - 1, 0));
        y = Math.Clamp(y, 0, Math.Max(texH - 1, 0));
        var at = ((y / BlockSide) * BlocksAcross(texW) + x / BlockSide) * BlockBytes;
        if (at < 0 || at + BlockBytes > pixels.Length)
            return true;
        var (alpha0, alpha1) = ((uint)pixels[at], (uint)pixels[at + 1]);
        var color0 = (uint)(pixels[at + 8] | pixels[at + 9] << 8);
        var color1 = (uint)(pixels[at + 10] | pixels[at + 11] << 8);
        return color0 * alpha0 > Transparent || color1 * alpha1 > Transparent;
    }

    /// <summary>
    /// Appends, of the grid of cells one pixel smaller than <paramref name="childRectWidth"/> by
    /// <paramref name="childRectHeight"/> laid over <paramref name="rect"/> in whole cells, those of its first column
    /// and of its first row, each once: the cells along its left and bottom edges.
    /// </summary>
    public static void SplitCheckAroundRect(Rect rect, List<Rect> childRectList, int childRectWidth, int childRectHeight,
        bool isH)
    {
        if (childRectWidth <= 0 || childRectHeight <= 0)
            return;
        var columns = (int)(rect.Width / childRectWidth);
        var rows = (int)(rect.Height / childRectHeight);
        for (var column = 0; column < columns; column++)
        {
            for (var row = 0; row < rows; row++)
            {
                if (column != 0 && row != 0)
                    continue;
                childRectList.Add(new Rect(rect.X + column * childRectWidth, rect.Y + row * childRectHeight,
                    childRectWidth - 1, childRectHeight - 1));
            }
        }
    }

    /// <summary>
    /// Blocks in a row of the full size: a part-filled block at the right edge counts, as the data holds it.
    /// </summary>
    private static int BlocksAcross(int width) => (width + BlockSide - 1) / BlockSide;

    private static bool AnyFilled(byte[] pixels, List<Rect> cells, Texture2D texture)
    {
        foreach (var cell in cells)
        {
            if (CheckRectIsFillFixel(pixels, cell, texture.Width, texture.Height))
                return true;
        }

        return false;
    }

    /// <summary>The texture's blocks, or null with an error when they cannot be read or are fewer than it shows.</summary>
    private static byte[]? Blocks(Texture2D texture)
    {
        if (!texture.IsReadable)
        {
            logger.LogError($"Texture \"{texture.Name}\" is not readable: its whole rectangle is kept.");
            return null;
        }

        var pixels = texture.GetRawTextureData();
        var needed = BlocksAcross(texture.Width) * ((texture.Height + BlockSide - 1) / BlockSide) * BlockBytes;
        if (pixels.Length >= needed)
            return pixels;
        logger.LogError($"Texture \"{texture.Name}\" has {pixels.Length} bytes of DXT5 blocks, fewer than the {needed} "
                     + "of its size: its whole rectangle is kept.");
        return null;
    }
}
