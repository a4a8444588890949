/*
 * Runs the grid, linear and page list views on small viewports and checks content size, cell
 * positions, the active index range and recycling. View builds a scroll rect with a list view on
 * it, supplies cells through delegates, reloads and runs a frame, because Reload merely requests a
 * rebuild that the frame carries out. Tests then set the normalized scroll position, run frames
 * and read the active cells. End indices are exclusive, and the shared counters made and recycled
 * show how many cells were requested and handed back.
 */
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;
using Corvane.Runtime.UI.Lists;

namespace Corvane.Runtime.Tests.UI;

/// <summary>The framework's recycling list views: the refresh cycle of the base and the geometry of its kinds.</summary>
public sealed class ListViewKindTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Canvas canvas;
    private readonly List<(int Index, SceneObject Cell)> recycled = [];
    /// <summary>
    /// Raised for each cell requested. Recycled cells are not reused here, so it counts requests
    /// exactly.
    /// </summary>
    private int made;

    public ListViewKindTests()
    {
        canvas = new SceneObject("Canvas").Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        engine.Frame();
    }

    public void Dispose() => engine.Dispose();

    private static RectTransform Rect(Component parent, string name, Vector2 size, Vector2 anchor)
    {
        var rect = new SceneObject(name).Add<RectTransform>();
        rect.SetParent(parent.Transform, keepWorldPose: false);
        // One value serves as both anchors and the pivot, so AnchoredPosition measures from that
        // same point of the parent.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A list view of a kind on a viewport of the given size, with cells made here and recycled into a list.</summary>
    private T View<T>(Vector2 viewport, int count, Action<T>? setUp = null) where T : ListView, new()
    {
        var holder = Rect(canvas, "List", viewport, Vector2.Zero).SceneObject;
        // Kept inactive until setUp has run, so stored settings are in place when the view wakes.
        holder.SetActive(false);
        var scroll = holder.Add<ScrollRect>();
        scroll.Viewport = Rect(scroll, "Viewport", viewport, Vector2.Zero);
        scroll.Content = Rect(scroll.Viewport, "Content", viewport, new Vector2(0.5f, 0.5f));
        // Without bounds or inertia the content stays exactly where a test scrolls it.
        scroll.MovementType = MovementType.Unrestricted;
        scroll.Inertia = false;
        var view = holder.Add<T>();
        setUp?.Invoke(view);
        holder.SetActive(true);
        // The count is fixed when View is called, so a test that changes it later has to replace
        // this delegate.
        view.CellCountDel = () => count;
        view.GetCellDel = index =>
        {
            made++;
            return Rect(canvas, $"Cell{index}", new Vector2(10, 10), Vector2.Zero).SceneObject;
        };
        view.RecycleCellDel = (index, cell) => recycled.Add((index, cell));
        view.Reload();
        engine.Frame();
        return view;
    }

    /// <summary>
    /// Writes a non-public field by name on the object's own type. Reflection does not return
    /// private fields of a base class from a derived type, and an unknown name gives null and
    /// throws here, so renaming a field breaks these tests at run time and not at compile time.
    /// </summary>
    private static void Stored<T>(Component view, string field, T value) =>
        view.GetType().GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(view, value);

    private static Vector2 PositionOf(SceneObject cell) => ((RectTransform)cell.Transform).AnchoredPosition;

    [Fact]
    public void A_vertical_grid_sizes_its_content_and_lays_rows_from_the_top_in_either_fill_direction()
    {
        foreach (var (fill, thirdX) in new[] { (GridView.FillDirectionEnum.Forward, 0f), (GridView.FillDirectionEnum.Reverse, 220f) })
        {
            var grid = View<GridView>(new Vector2(100, 100), 10, g =>
            {
                Stored(g, "scrollDirection", GridView.ScrollDirectionEnum.Vertical);
                Stored(g, "fillDirection", fill);
                Stored(g, "arrangeCount", 3);
                g.SetCellSize(100, 50);
                g.SetSpacing(10, 5);
            });
            // For vertical scrolling 1 is the top, so the active range starts at 0 and positions
            // in ActiveCells equal cell indices.
            grid.ScrollRect.VerticalNormalizedPosition = 1f;
            grid.Reload();
            engine.Frame();

            // Three columns give 3 * 100 + 2 * 10 = 320. Ten cells need four rows, giving 4 * 50 +
            // 3 * 5 = 215.
            Assert.Equal(new Vector2(320, 215), grid.ScrollContent.SizeDelta);
            var cells = grid.ActiveCells;
            // Cell 4 is in the second row, 50 + 5 below the top, and in the middle column, so its
            // x of 110 is the same in both fill directions.
            Assert.Equal(new Vector2(110, 215 - 55), PositionOf(cells[4]));
            // Cell 3 begins the second row: at x = 0 going forward, and in the last column, 2 *
            // 110 = 220, in reverse.
            Assert.Equal(thirdX, PositionOf(cells[3]).X);
        }
    }

    [Fact]
    public void A_horizontal_linear_view_offsets_cells_by_their_lengths_and_shows_those_in_the_viewport()
    {
        var widths = new[] { 100f, 50f, 80f };
        var linear = View<LinearView>(new Vector2(120, 40), 3, l =>
        {
            Stored(l, "spacing", 10f);
            l.GetCellSizeDel = i => new Vector2(widths[i], 30);
        });
        linear.ScrollRect.HorizontalNormalizedPosition = 0f;
        engine.Frames(2);
        // Drops whatever was recycled while the view settled, so the later check sees the effect
        // of the scroll alone.
        recycled.Clear();

        // A gap is counted after each cell, the last included: 110 + 60 + 90 = 260.
        Assert.Equal(260f, linear.ScrollContent.SizeDelta.X);
        // The view covers 0 to 120, so the cell at 110 just shows and the one at 170 does not.
        Assert.Equal([0f, 110f], linear.ActiveCells.Select(c => PositionOf(c).X));
        Assert.Equal((0, 2), (linear.ActiveCellsStartIndex, linear.ActiveCellsEndIndex));

        // Dividing by the scrollable length of 140 puts the offset at 115. The view then covers
        // 115 to 235, past cell 0, which ends at 100, and over the cells at 110 and 170.
        linear.ScrollRect.HorizontalNormalizedPosition = 115f / (260f - 120f);
        engine.Frames(2);
        Assert.Equal((1, 3), (linear.ActiveCellsStartIndex, linear.ActiveCellsEndIndex));
        var gone = Assert.Single(recycled);
        Assert.Equal(0, gone.Index);
        // The view is expected to put a cell back at its local origin before handing it over.
        Assert.Equal(Vector3.Zero, gone.Cell.Transform.LocalPosition);
    }

    [Fact]
    public void Reloads_rebuild_once_a_frame_and_keep_cells_that_stay_in_view()
    {
        var calls = new List<string>();
        var linear = View<LinearView>(new Vector2(100, 100), 50, l =>
        {
            Stored(l, "scrollDirection", LinearView.ScrollDirectionEnum.Vertical);
            l.GetCellSizeDel = _ => new Vector2(100, 30);
        });
        var before = made;
        linear.Reload(() => calls.Add("first"));
        linear.Reload(() => calls.Add("second"));
        engine.Frame();
        // Two requests in one frame give one rebuild, and the later callback replaces the earlier
        // one.
        Assert.Equal(["second"], calls);
        // One rebuild asks for as many cells as the first build did; a rebuild for each request
        // would have made it three times as many.
        Assert.Equal(before * 2, made);

        var cells = linear.ActiveCells;
        // Moves by 5 of the 1400 units that can be scrolled, too little here to change which cells
        // show.
        linear.ScrollRect.VerticalNormalizedPosition += 5f / (1500f - 100f);
        engine.Frames(2);
        Assert.Equal(cells, linear.ActiveCells);

        linear.CellCountDel = () => 0;
        linear.Reload();
        engine.Frame();
        Assert.Empty(linear.ActiveCells);
        Assert.Equal((0, 0), (linear.ActiveCellsStartIndex, linear.ActiveCellsEndIndex));
    }

    [Fact]
    public void A_list_shrunk_at_its_end_shows_its_new_end_and_one_that_failed_to_get_a_cell_recovers()
    {
        var count = 100;
        var failing = false;
        var grid = View<GridView>(new Vector2(100, 40), 0, g =>
        {
            Stored(g, "scrollDirection", GridView.ScrollDirectionEnum.Vertical);
            g.SetCellSize(100, 10);
        });
        grid.CellCountDel = () => count;
        var get = grid.GetCellDel!;
        // The wrapper calls the delegate saved above, since reading the property inside it would
        // call the wrapper itself. It throws for index 2 while failing is set.
        grid.GetCellDel = index => failing && index == 2 ? throw new InvalidOperationException("no cell") : get(index);
        grid.Reload();
        engine.Frame();
        grid.ScrollRect.VerticalNormalizedPosition = 0f;
        engine.Frame();
        // A hundred rows of 10 in a view of 40 leave the last four showing.
        Assert.Equal((96, 100), (grid.ActiveCellsStartIndex, grid.ActiveCellsEndIndex));

        // The scroll rect brings the content back within its bounds once it has shrunk.
        grid.ScrollRect.MovementType = MovementType.Clamped;
        count = 10;
        grid.Reload();
        engine.Frames(2);
        // Ten rows are 100 long, so the furthest offset is 60 and rows 6 to 9 show.
        Assert.Equal((6, 10), (grid.ActiveCellsStartIndex, grid.ActiveCellsEndIndex));
        Assert.Equal(4, grid.ActiveCells.Length);

        // A script that throws for one cell fails that update; the rebuild is tried again until it succeeds.
        using (var log = new LogCapture())
        {
            failing = true;
            // Going to the top brings index 2 into view, so the rebuild meets the throwing cell.
            grid.ScrollRect.VerticalNormalizedPosition = 1f;
            grid.Reload();
            engine.Frame();
            // The exception is logged and does not escape from Frame.
            Assert.NotEmpty(log.OfKind(LogKind.Exception));
        }

        failing = false;
        // No new Reload is requested: the failed rebuild is still pending and this frame repeats
        // it.
        engine.Frame();
        // Cell 4 starts at 40, right on the far edge of the view, and the expected range includes
        // it.
        Assert.Equal((0, 5), (grid.ActiveCellsStartIndex, grid.ActiveCellsEndIndex));
        // Five different objects show that the failed attempt left no cell listed twice.
        Assert.Equal(5, grid.ActiveCells.Distinct().Count());
    }

    [Fact]
    public void Jumps_clamp_to_the_last_cell_and_animated_ones_step_until_within_one_step()
    {
        var linear = View<LinearView>(new Vector2(100, 40), 3, l => l.GetCellSizeDel = _ => new Vector2(100, 30));
        linear.JumpToIndex(5);
        engine.Frame();
        Assert.False(linear.IsJumping);
        // Index 5 becomes 2, the last cell, at offset 200 of the 200 that can be scrolled, so the
        // position is 1.
        Assert.Equal(200f / (300f - 100f), linear.ScrollRect.HorizontalNormalizedPosition, 3);

        linear.ScrollRect.HorizontalNormalizedPosition = 0f;
        linear.JumpToIndex(1, 0f, 2f);
        engine.Frame();
        Assert.True(linear.IsJumping);
        // A speed of 2 per second over one frame of 0.02 s moves the normalized position by 0.04.
        Assert.Equal(0.04f, linear.ScrollRect.HorizontalNormalizedPosition, 3);
        // The target is 100 / 200 = 0.5, about 13 steps of 0.04 away, so 20 frames are enough.
        engine.Frames(20);
        Assert.False(linear.IsJumping);
        Assert.Equal(0.5f, linear.ScrollRect.HorizontalNormalizedPosition, 3);
    }

    private PageView Pages(float scaleRange = 200f)
    {
        var pages = View<PageView>(new Vector2(600, 300), 5, p =>
        {
            Stored(p, "pageSize", new Vector2(400, 300));
            Stored(p, "spacing", 20f);
            Stored(p, "scaleRange", scaleRange);
        });
        pages.ScrollRect.HorizontalNormalizedPosition = 0f;
        engine.Frames(2);
        return pages;
    }

    [Fact]
    public void A_page_strip_centers_its_pages_and_shrinks_those_away_from_the_center()
    {
        var pages = Pages();
        // Five pages and four gaps take 2080; another 100 at each end lets the first and last
        // 400-wide page sit in the centre of the 600-wide view.
        Assert.Equal(2280f, pages.ScrollContent.SizeDelta.X);
        var cells = pages.ActiveCells;
        Assert.Equal(2, cells.Length);
        // The first centre is 100 + 200 = 300, the middle of the view, and the next lies 400 + 20
        // further on.
        Assert.Equal([300f, 720f], cells.Select(c => PositionOf(c).X));
        Assert.Equal(0, pages.ActiveCellsMiddleIndex);
        Assert.Equal(1f, cells[0].Transform.LocalScale.X, 3);
        // The second page is 420 from the centre, well beyond the scale range of 200, and is
        // expected at 0.7 of its size.
        Assert.Equal(0.7f, cells[1].Transform.LocalScale.X, 3);

        pages.ScrollRect.HorizontalNormalizedPosition = 0.5f;
        engine.Frames(2);
        Assert.Equal(2, pages.ActiveCellsMiddleIndex);

        // Offset 210 is halfway between pages 0 and 1, and the middle index counts it as page 1.
        // It is read without running a frame, so it follows the scroll position directly.
        pages.ScrollRect.HorizontalNormalizedPosition = 210f / (2280f - 600f);
        Assert.Equal(1, pages.ActiveCellsMiddleIndex);
    }

    [Fact]
    public void A_snapping_strip_eases_the_nearest_page_into_the_center_and_sits_exactly_there()
    {
        var pages = Pages();
        Stored(pages, "snapping", true);
        Stored(pages, "snapSpeed", 10f);
        pages.ScrollRect.HorizontalNormalizedPosition = 210f / (2280f - 600f);
        engine.Frames(60);
        // From the same halfway offset the snap is expected to settle on page 0, unlike the middle
        // index, which reads 1 there.
        Assert.Equal(0f, pages.ScrollRect.HorizontalNormalizedPosition, 4);

        // An open drag must suspend snapping, so the position set below has to survive ten frames.
        pages.OnBeginDrag(new PointerEventData(null));
        pages.ScrollRect.HorizontalNormalizedPosition = 0.3f;
        engine.Frames(10);
        Assert.Equal(0.3f, pages.ScrollRect.HorizontalNormalizedPosition, 4);
        pages.OnEndDrag(new PointerEventData(null));
        engine.Frames(60);
        // The position 0.3 is offset 504, nearest to page 1 at 420.
        Assert.Equal(420f / 1680f, pages.ScrollRect.HorizontalNormalizedPosition, 4);
    }

    /// <summary>
    /// Starting from page 3, a positive velocity turns back and a negative one turns forward.
    /// Exactly 5 is not enough, and -1 in the data means that no turn is expected.
    /// </summary>
    [Theory]
    [InlineData(6f, 2)]
    [InlineData(-6f, 4)]
    [InlineData(5f, -1)]
    public void A_flick_on_a_sensitive_page_delegate_turns_exactly_one_page(float velocity, int page)
    {
        var pages = Pages(scaleRange: 0f);
        // Inactive while the delegate is added, so its stored fields are set before it wakes.
        pages.SceneObject.SetActive(false);
        var simple = pages.SceneObject.Add<PageViewSimpleDelegate>();
        Stored(simple, "highSensitivity", true);
        Stored(simple, "cellPrefab", Rect(canvas, "Page", new Vector2(10, 10), Vector2.Zero).SceneObject);
        pages.SceneObject.SetActive(true);
        simple.NumberOfCellsDel = () => 5;
        pages.Reload();
        // Pages are 420 apart over a scrollable length of 1680, so this is page 3 exactly.
        pages.ScrollRect.HorizontalNormalizedPosition = 3 * 420f / 1680f;
        engine.Frame();
        Assert.Equal(3, pages.ActiveCellsMiddleIndex);

        pages.ScrollRect.Velocity = new Vector2(velocity, 0);
        simple.OnEndDrag(new PointerEventData(null));
        Assert.Equal(page >= 0, pages.IsJumping);
        engine.Frames(80);
        Assert.Equal(page >= 0 ? page : 3, pages.ActiveCellsMiddleIndex);
    }
}
