/*
 * Checks GridFindWay, the cell grid that answers blocking queries, draws lines and searches for
 * ways, against small masks whose answers can be worked out by hand. Load builds a grid from a
 * compressed mask, and a test may then lay run-time blocks with SetBlock on top of the stored cell
 * types. A path takes three steps in order: FindWay searches, GenerateInflexPoints turns the
 * result into turning points for a given range, and Path reads them out through GetPathLenth and
 * GetPathPoint. Cells takes a snapshot of blocking, used to show that a refused change left the
 * grid alone.
 */
using Corvane.Runtime.World.Movement;

namespace Corvane.Runtime.Tests.World.Movement;

public sealed class GridFindWayTests
{
    // Masks packed by `xz --format=lzma` (which ends the data with the end marker), with the 8-byte size cut out.

    /// <summary>4 x 3, rows from y = 0: "1001", "1001", "1111": a wall of two columns with a way round above.</summary>
    private const string Corridor = "XQAAgAAAAIA3rz5+Wntr///2GUAA";

    /// <summary>
    /// Loaded as 5 x 5 with no closed cell, so a block seen on it can only come from SetBlock.
    /// </summary>
    private const string Open5 = "XQAAgAAAAO4JT8vf//+AAgAA";
    /// <summary>
    /// Twelve open cells, the same count as Corridor but in another shape.
    /// </summary>
    private const string Open3x4 = "XQAAgAAAAOxdTnv///AAQAA=";

    /// <summary>1000 cells of way.</summary>
    private const string Thousand = "XQAAgAAAAO/7//+jt1rTrtv//5/wAAA=";

    /// <summary>256 x 256 cells of way.</summary>
    private const string Open256 =
        "XQAAgAAAAO/7//+jt/9HPkgVcjlhUbiSKOajhgf57uQegtMvxTo8AUuxfsmKik0vow3Zf6bjjCMRU+BZGMV1iuJ3+LaUfwxqwN50SWRco83no///DBwAAA==";

    /// <summary>12 x 1: the cell types 0 to 11 in order.</summary>
    private const string Types = "XQAAgAAAAABSUAqE+ZuygCGphPpo9P/zGgAA";

    /// <summary>
    /// Row 0 is closed at x = 1 and 2, so the way must climb to y = 2 and come down again. Between
    /// the two ends only the turns at (0, 1) and (2, 2) are kept.
    /// </summary>
    [Fact]
    public void A_search_round_a_wall_takes_the_first_in_first_out_path_and_smooths_its_turns()
    {
        var grid = Load(4, 3, Corridor);

        Assert.True(grid.FindWay(0, 0, 3, 0, false, false));
        grid.GenerateInflexPoints(0);

        Assert.Equal([(0, 0), (0, 1), (2, 2), (3, 0)], Path(grid));
    }

    /// <summary>
    /// The flag does not open the mask's own obstacles: if it did, the way would run straight along
    /// row 0 and leave just (0, 0) and (3, 0).
    /// </summary>
    [Fact]
    public void With_closed_cells_reopened_the_search_never_steps_back_onto_the_start()
    {
        var grid = Load(4, 3, Corridor);

        Assert.True(grid.FindWay(0, 0, 3, 0, false, ignoreBlock: true));
        grid.GenerateInflexPoints(0);

        Assert.Equal([(0, 0), (0, 1), (2, 2), (3, 0)], Path(grid));
    }

    [Fact]
    public void An_open_field_path_has_its_two_ends_and_a_range_that_covers_it_leaves_none()
    {
        var grid = Load(5, 5, Open5);

        Assert.True(grid.FindWay(0, 0, 2, 0, false, false));
        grid.GenerateInflexPoints(0);
        Assert.Equal([(0, 0), (2, 0)], Path(grid));

        // Turning points can be generated again from the same search. The end is 2 cells away, so
        // a range of 5 already reaches it from the start and no point is needed.
        grid.GenerateInflexPoints(5);
        Assert.Equal(0, grid.GetPathLenth());

        // A search refused by its checks leaves the last path's records as they were.
        Assert.False(grid.FindWay(1, 1, 1, 1, false, false));
        Assert.False(grid.FindWay(-1, 0, 2, 0, false, false));
        grid.GenerateInflexPoints(0);
        Assert.Equal([(0, 0), (2, 0)], Path(grid));
    }

    /// <summary>
    /// Column 2 is closed from top to bottom, which cuts the field in two. Unlike a search refused
    /// by its checks, one that runs and fails clears the earlier records, so no points can be
    /// generated.
    /// </summary>
    [Fact]
    public void An_unreachable_end_fails_and_leaves_no_path()
    {
        var grid = Load(5, 5, Open5);
        for (var y = 0; y < 5; y++)
            grid.SetBlock(2, y);

        Assert.False(grid.FindWay(0, 0, 4, 4, false, false));
        grid.GenerateInflexPoints(0);
        Assert.Equal(0, grid.GetPathLenth());
    }

    [Fact]
    public void A_grid_searches_and_turns_its_first_long_winding_path_without_allocating()
    {
        // The search's own first use (its cached delegates) is paid on a small grid beforehand.
        var small = Load(5, 5, Open5);
        Assert.True(small.FindWay(0, 0, 4, 4, false, false));
        small.GenerateInflexPoints(0);

        // Walls with a gap at alternate ends make a path of many turns across a wide open field, whose search holds
        // a long queue.
        var grid = Load(256, 256, Open256);
        for (var x = 8; x < 256; x += 8)
        {
            for (var y = 0; y < 256; y++)
            {
                // Walls at x = 16, 32 and so on are open at y = 255, the ones at x = 8, 24 and so
                // on at y = 0. The way has to cross nearly the full height between neighbouring
                // walls.
                if (y != (x % 16 == 0 ? 255 : 0))
                    grid.SetBlock(x, y);
            }
        }

        // Loading and blocking come before this reading, so whatever memory the search needs must
        // be held by the grid by now. The message string below is built after the second reading
        // and is not counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(grid.FindWay(0, 128, 255, 128, false, false));
        grid.GenerateInflexPoints(0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // There are 31 walls to pass, so a count above 40 proves the way really winds and the zero
        // below was not won on a trivial path.
        Assert.True(grid.GetPathLenth() > 40, $"{grid.GetPathLenth()} turning points");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The columns are plain blocking, blocking with high areas ignored, and blocking for the
    /// search. HighArea is the one type freed by the second; ObstacleWay and Border block a plain
    /// query but let the search through.
    /// </summary>
    [Theory]
    [InlineData(GridCellType.Obstacle, true, true, true)]
    [InlineData(GridCellType.Way, false, false, false)]
    [InlineData(GridCellType.ObstacleWay, true, true, false)]
    [InlineData(GridCellType.ClientBlock, true, true, true)]
    [InlineData(GridCellType.Border, true, true, false)]
    [InlineData(GridCellType.HighArea, true, false, false)]
    [InlineData((GridCellType)11, false, false, false)]
    public void Each_cell_type_blocks_as_its_kind_does(
        GridCellType type, bool block, bool blockIgnoringHighArea, bool blockForTheSearch)
    {
        var grid = Load(12, 1, Types);
        // Types holds type n in column n, so the enum value serves as the x coordinate.
        var x = (int)type;

        Assert.Equal(block, grid.IsBlock(x, 0, false, false));
        Assert.Equal(blockIgnoringHighArea, grid.IsBlock(x, 0, true, false));
        Assert.False(grid.IsBlock(x, 0, false, true));
        Assert.Equal(blockForTheSearch, grid.IsBlockFindWay(x, 0));
    }

    /// <summary>
    /// Outside the grid a cell counts as blocked even with both ignore flags set, and as safe and
    /// high, while border, tunnel and water queries answer false. x = 12 and y = 1 are the first
    /// values past the edges.
    /// </summary>
    [Fact]
    public void Coordinates_outside_the_grid_get_fixed_answers()
    {
        var grid = Load(12, 1, Types);

        Assert.True(grid.IsBlock(-1, 0, true, true));
        Assert.True(grid.IsBlock(12, 0, false, false));
        Assert.True(grid.IsBlockFindWay(0, 1));
        Assert.True(grid.IsInSafeArea(-1, 0));
        Assert.True(grid.IsHighArea(-1, 0));
        Assert.False(grid.IsBorder(-1, 0));
        Assert.False(grid.IsTunnelArea(0, -1));
        Assert.False(grid.IsWaterWay(99, 0));
        Assert.False(grid.IsWaterRipple(99, 0));
        Assert.Equal(GridCellType.Obstacle, grid.GetCellType(-5, -5));
        // Inside the grid the same two queries do answer true, so the false answers above come
        // from the bounds.
        Assert.True(grid.IsTunnelArea(8, 0));
        Assert.True(grid.IsBorder(9, 0));
    }

    [Fact]
    public void A_run_time_block_counts_for_blocking_but_not_for_the_stored_type()
    {
        var grid = Load(12, 1, Types);

        grid.SetBlock(8, 0);
        Assert.True(grid.IsBlock(8, 0, false, false));
        Assert.True(grid.IsBlockFindWay(8, 0));
        // While the block lies there GetCellType answers Obstacle, yet the tunnel query still sees
        // the type loaded for column 8.
        Assert.Equal(GridCellType.Obstacle, grid.GetCellType(8, 0));
        Assert.True(grid.IsTunnelArea(8, 0));

        grid.RevertBlock(8, 0);
        Assert.False(grid.IsBlock(8, 0, false, false));
    }

    /// <summary>
    /// Each point is outside by x or by y alone. With x + y * 5, (5, 0) would land on (0, 1), (-1,
    /// 1) on (4, 0) and (7, 2) on (2, 3).
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(-1, 1)]
    [InlineData(7, 2)]
    [InlineData(0, 5)]
    public void Blocks_outside_the_grid_are_ignored_and_change_no_other_row(int x, int y)
    {
        var grid = Load(5, 5, Open5);

        grid.SetBlock(x, y);
        Assert.All(Cells(grid), blocked => Assert.False(blocked));

        // The cell that x + y * width would name, were the row not checked, keeps its block.
        var alias = x + y * 5;
        // (0, 5) gives 25, one past the last cell, so there is no inner cell to test.
        if (alias is < 0 or >= 25)
            return;
        grid.SetBlock(alias % 5, alias / 5);
        grid.RevertBlock(x, y);
        Assert.True(grid.IsBlock(alias % 5, alias / 5, false, false));
    }

    [Fact]
    public void A_reload_keeps_run_time_blocks_only_while_the_size_stays()
    {
        var grid = Load(4, 3, Corridor);
        grid.SetBlock(0, 2);

        grid.LoadData(4, 3, Corridor);
        Assert.True(grid.IsBlock(0, 2, false, false));

        // 3 x 4 has the same twelve cells as 4 x 3, so the block at (0, 2) is dropped because the
        // sides differ, not the count.
        grid.LoadData(3, 4, Open3x4);
        Assert.All(Cells(grid), blocked => Assert.False(blocked));
    }

    /// <summary>
    /// In order: text that is not base64, two masks cut short, two with altered characters, 25
    /// cells where 36 are asked for, and 1000 cells where 4 are. All must fail before the size,
    /// cells or blocks are touched.
    /// </summary>
    [Theory]
    [InlineData("not base64!", 4, 3)]
    [InlineData("XQAA", 4, 3)]
    [InlineData("XQAAgAAAAIA3rz5+", 4, 3)]
    [InlineData("/wAAgAAAAIA3rz5+Wntr///2GUAA", 4, 3)]
    [InlineData("XQAAgAAAAIA3rz5/W3tr///2GUAA", 4, 3)]
    [InlineData(Open5, 6, 6)]
    [InlineData(Thousand, 2, 2)]
    public void A_faulty_mask_raises_an_error_and_leaves_the_grid_as_it_was(string mask, int width, int height)
    {
        var grid = Load(4, 3, Corridor);
        grid.SetBlock(3, 2);
        var before = Cells(grid);

        Assert.Throws<InvalidDataException>(() => grid.LoadData(width, height, mask));

        Assert.Equal((4, 3), (grid.Width, grid.Height));
        Assert.Equal(before, Cells(grid));
        // With (3, 2) blocked, the remaining way goes diagonally from (2, 2) to (3, 1), between
        // two closed cells. The search must still work after the failed load.
        Assert.True(grid.FindWay(0, 0, 3, 1, false, false));
    }

    [Fact]
    public void Too_short_a_stream_is_named_as_such()
    {
        var grid = new GridFindWay(2, 2);

        var error = Assert.Throws<InvalidDataException>(() => grid.LoadData(2, 2, Convert.ToBase64String([93, 0])));

        Assert.Equal("input .lzma is too short", error.Message);
    }

    [Fact]
    public void Lines_stop_at_blocked_cells()
    {
        var grid = Load(4, 3, Corridor);
        int tx = 0, ty = 0, range = 0;

        Assert.False(grid.IsWayLine(0, 0, 3, 0, false, false));
        Assert.True(grid.IsWayLine(0, 2, 3, 2, false, false));

        // The line end is the last free cell before the goal: a blocked neighbour leaves it at the
        // start, and on the open row 2 it is (2, 2), not the goal (3, 2).
        grid.GetLineEndXY(0, 0, 3, 0, ref tx, ref ty, false, false);
        Assert.Equal((0, 0), (tx, ty));
        grid.GetLineEndXY(0, 1, 0, 2, ref tx, ref ty, false, false);
        Assert.Equal((0, 1), (tx, ty));
        grid.GetLineEndXY(0, 2, 3, 2, ref tx, ref ty, false, false);
        Assert.Equal((2, 2), (tx, ty));

        grid.GetLineEndXY2(0, 0, 2, 0, ref tx, ref ty, false, false);
        Assert.Equal((0, 0), (tx, ty));
        grid.GetLineEndXY2(3, 0, 1, 0, ref tx, ref ty, false, false);
        Assert.Equal((3, 0), (tx, ty));

        // The goal is 3 cells away. Range 5 covers that, so the actor stays and 0 is left; range 2
        // gives (2, 2), with 1 left to the goal. If the line is blocked, the goal and the range
        // come back unchanged.
        grid.GetTargetXY(0, 2, 3, 2, 5, ref tx, ref ty, ref range);
        Assert.Equal((0, 2, 0), (tx, ty, range));
        grid.GetTargetXY(0, 2, 3, 2, 2, ref tx, ref ty, ref range);
        Assert.Equal((2, 2, 1), (tx, ty, range));
        grid.GetTargetXY(0, 0, 3, 0, 2, ref tx, ref ty, ref range);
        Assert.Equal((3, 0, 2), (tx, ty, range));

        // Each expected answer differs from what tx and ty held before the call, so it must have
        // been written by it.
        grid.FindNearestValidPoint(1, 0, 2, ref tx, ref ty);
        Assert.Equal((0, 0), (tx, ty));
        grid.FindNearestValidPoint(2, 0, 1, ref tx, ref ty);
        Assert.Equal((3, 0), (tx, ty));
        grid.FindNearestValidPoint(0, 0, 1, ref tx, ref ty);
        Assert.Equal((0, 0), (tx, ty));
    }

    /// <summary>
    /// With no free cell in range the asked point comes back. From int.MaxValue to x = 3 is just
    /// within the range, but from int.MinValue to 0 is 2147483648, one more than int.MaxValue, so
    /// nothing is found. (-5, 7) gets the nearest corner, (0, 2).
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, 1, 0)]
    [InlineData(1, 0, false, 0, 0)]
    [InlineData(int.MaxValue, 1, false, 3, 1)]
    [InlineData(int.MinValue, int.MinValue, false, int.MinValue, int.MinValue)]
    [InlineData(-5, 7, false, 0, 2)]
    public void The_nearest_free_point_is_found_over_the_largest_range_without_wrapping_round(
        int x, int y, bool allBlocked, int freeX, int freeY)
    {
        var grid = Load(4, 3, Corridor);
        if (allBlocked)
        {
            for (var cy = 0; cy < 3; cy++)
            {
                for (var cx = 0; cx < 4; cx++)
                    grid.SetBlock(cx, cy);
            }
        }

        int tx = 0, ty = 0;
        grid.FindNearestValidPoint(x, y, int.MaxValue, ref tx, ref ty);

        Assert.Equal((freeX, freeY), (tx, ty));
    }

    private static GridFindWay Load(int width, int height, string mask)
    {
        var grid = new GridFindWay(width, height);
        grid.LoadData(width, height, mask);
        return grid;
    }

    private static List<(int, int)> Path(GridFindWay grid)
    {
        var points = new List<(int, int)>();
        for (var i = 0; i < grid.GetPathLenth(); i++)
        {
            int x = 0, y = 0;
            grid.GetPathPoint(i, ref x, ref y);
            points.Add((x, y));
        }

        return points;
    }

    /// <summary>
    /// Goes row by row from y = 0 and includes run-time blocks, so two lists can be compared cell
    /// for cell while the size is the same.
    /// </summary>
    private static List<bool> Cells(GridFindWay grid)
    {
        var cells = new List<bool>();
        for (var y = 0; y < grid.Height; y++)
        {
            for (var x = 0; x < grid.Width; x++)
                cells.Add(grid.IsBlock(x, y, false, false));
        }

        return cells;
    }
}
