using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.Analysis;

namespace Corvane.Runtime.Tests.Render.Analysis;

public sealed class TextureFillRateUtilTests
{
    private static readonly byte[] clear = Dxt5Pictures.Solid(new Color32(0, 0, 0, 0));
    private static readonly byte[] white = Dxt5Pictures.Solid(new Color32(255, 255, 255, 255));

    /// <summary>
    /// A 64 x 64 DXT5 texture, transparent but for one opaque block at block column and row (-1 for none), trimmed
    /// with cells of 64 / depth pixels.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 8, 24, 24, 16, 16)]
    [InlineData(0, 0, 8, 0, 0, 64, 64)]
    [InlineData(15, 15, 8, 0, 0, 64, 64)]
    [InlineData(5, 8, 8, 16, 24, 32, 16)]
    [InlineData(-1, -1, 32, 30, 30, 4, 4)]
    [InlineData(-1, -1, 0, 30, 30, 4, 4)]
    public void The_fill_rectangle_trims_transparent_cells_from_the_sides_then_bottom_and_top(
        int opaqueX, int opaqueY, int depth, int x, int y, int width, int height)
    {
        using var engine = new TestEngine();
        var texture = Dxt5Pictures.Texture(64, 64, (bx, by) => bx == opaqueX && by == opaqueY ? white : clear);

        Assert.Equal(new Rect(x, y, width, height), TextureFillRateUtil.GetTextureFillRect(texture, depth));
    }

    [Fact]
    public void Textures_of_other_formats_keep_their_whole_rectangle_and_none_has_none()
    {
        using var engine = new TestEngine();
        var picture = new Texture2D(32, 16, TextureFormat.Rgba32);

        Assert.Equal(new Rect(0, 0, 32, 16), TextureFillRateUtil.GetTextureFillRect(picture, 8));
        Assert.Equal(default, TextureFillRateUtil.GetTextureFillRect(null, 8));
    }

    /// <summary>A point of a 6 x 8 texture, two blocks across (the right one part-filled) and two up.</summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(9, -3, true)]
    [InlineData(-2, 7, false)]
    [InlineData(1, 100, false)]
    [InlineData(4, 4, true)]
    public void A_point_is_opaque_by_its_block_and_is_clamped_into_the_texture(int x, int y, bool opaque)
    {
        // Colour times alpha: 1 x 5 is still transparent, 1 x 6 opaque, whichever end point has it.
        var faint = Dxt5Pictures.Block(new Color32(0, 0, 8, 0), new Color32(0, 0, 0, 0), 5, 255);
        var seen = Dxt5Pictures.Block(new Color32(0, 0, 0, 0), new Color32(0, 0, 8, 0), 0, 6);
        var blocks = Dxt5Pictures.Blocks(6, 8, (bx, by) => (bx, by) switch { (1, _) => seen, _ => faint });

        Assert.Equal(opaque, TextureFillRateUtil.ChectPointIsFillFixel(blocks, x, y, 6, 8));
        Assert.True(TextureFillRateUtil.ChectPointIsFillFixel(blocks[..40], 0, 4, 6, 8), "an unread block counts as opaque");
    }

    [Fact]
    public void Check_cells_line_two_opposite_sides_in_whole_cells()
    {
        var rect = new Rect(10, 20, 30, 17);
        var sides = new List<Rect>();
        var ends = new List<Rect> { new(0, 0, 1, 1) };

        TextureFillRateUtil.CalcCheckRects(rect, sides, true, 4, 5);
        TextureFillRateUtil.CalcCheckRects(rect, ends, false, 4, 5);

        Assert.Equal([new(10, 20, 4, 5), new(10, 25, 4, 5), new(10, 30, 4, 5),
            new(36, 20, 4, 5), new(36, 25, 4, 5), new(36, 30, 4, 5)], sides);
        Assert.Equal(15, ends.Count);
        Assert.Equal([new(10, 20, 4, 5), new(34, 20, 4, 5), new(10, 32, 4, 5), new(34, 32, 4, 5)],
            new[] { ends[1], ends[7], ends[8], ends[14] });
    }

    [Fact]
    public void Cell_tests_read_corners_edge_middles_and_centre_and_the_split_keeps_the_first_column_and_row()
    {
        var blocks = Dxt5Pictures.Blocks(16, 16, (bx, by) => bx == 2 && by == 2 ? white : clear);
        // Only the far corner, (8, 8), of the first cell lies in the opaque block; the second ends short of it, and
        // the third reaches it only through its left edge's middle, (8, 10).
        Assert.True(TextureFillRateUtil.CheckRectIsFillFixel(blocks, new Rect(0, 0, 8, 8), 16, 16));
        Assert.False(TextureFillRateUtil.CheckRectIsFillFixel(blocks, new Rect(0, 0, 7, 7), 16, 16));
        Assert.True(TextureFillRateUtil.CheckRectIsFillFixel(blocks, new Rect(8, 6, 8, 8), 16, 16));

        var cells = new List<Rect>();
        TextureFillRateUtil.SplitCheckAroundRect(new Rect(1, 2, 12, 10), cells, 4, 3, isH: true);

        Assert.Equal([new(1, 2, 3, 2), new(1, 5, 3, 2), new(1, 8, 3, 2), new(5, 2, 3, 2), new(9, 2, 3, 2)], cells);
    }
}
