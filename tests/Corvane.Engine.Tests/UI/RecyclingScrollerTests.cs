/*
 * Drives a recycling scroller through a test engine and checks which cells it shows, where they
 * sit and what position it reports after reloads, scrolling, jumps, a drag and failures. The
 * constructor builds a clamped scroll view without inertia and gives the scroller one TestList,
 * which a test sets up before it calls ReloadData. The scroller then calls back into that list for
 * the count, the sizes and the cells, and ShownIndices reads the outcome. With the default 30-unit
 * cells, four of them cover the 100-unit view from the top.
 */
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Controls.Recycling;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Layout;
using Corvane.Engine.UI.Masks;

namespace Corvane.Engine.Tests.UI;

/// <summary>The recycling scroller over a 100-unit-high view, with a list whose length and cell sizes a test sets.</summary>
public sealed class RecyclingScrollerTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly PointerDriver pointer;
    private readonly RecyclingScroller scroller;
    private readonly ScrollerCellView template;
    private readonly TestList list = new();

    public RecyclingScrollerTests()
    {
        pointer = new PointerDriver(engine);
        var scroll = UiFixture.Add<ScrollRect>(pointer.Canvas, 0, 0, 100, 100, "List");
        scroll.SceneObject.Add<RectMask2D>();
        // A nearly clear image fills the view, which gives the pointer of the drag test something
        // to press on.
        UiFixture.Image(scroll, new Color(1, 1, 1, 0.01f), 0, 0, 100, 100, "Hit");
        scroll.Content = UiFixture.Add<RectTransform>(scroll, 0, 0, 100, 100, "Content");
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        // Without inertia nothing glides on after a move, so positions can be compared exactly.
        scroll.Inertia = false;
        scroller = scroll.SceneObject.Add<RecyclingScroller>();
        scroller.Delegate = list;
        list.Template = template = UiFixture.Add<ScrollerCellView>(pointer.Canvas, 0, 0, 100, 30, "Cell");
        // Inactive, the template serves only as the source for GetCellView and does not show as a
        // cell itself.
        template.SceneObject.SetActive(false);
        engine.Frame();
    }

    public void Dispose()
    {
        // The driver was built on the engine, so it goes first.
        pointer.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// Reads each cell's own DataIndex instead of repeating the loop index, so a recycled cell
    /// still bound to another index is caught. An index without a cell gives -1 and keeps its place
    /// in the array.
    /// </summary>
    private int[] ShownIndices()
    {
        var indices = new List<int>();
        for (var i = scroller.StartDataIndex; i < scroller.EndDataIndex; i++)
            indices.Add(scroller.GetCellViewAtDataIndex(i)?.DataIndex ?? -1);
        return [.. indices];
    }

    [Fact]
    public void A_long_list_keeps_a_screenful_of_cells_and_reuses_them_as_it_scrolls()
    {
        list.Count = 100_000;
        scroller.ReloadData();

        Assert.Equal([0, 1, 2, 3], ShownIndices());
        Assert.Equal(3_000_000f, scroller.ContentLength);
        // 1,500,010 / 30 is 50,000.33 and the view's far edge, 1,500,110 / 30, is 50,003.67, hence
        // cells 50,000 to 50,003.
        scroller.ScrollPosition = 1_500_010f;
        engine.Frame();
        Assert.Equal([50_000, 50_001, 50_002, 50_003], ShownIndices());
        ScrollBy(7f, 25);
        var made = list.Made.Count;
        // The view touches four cells, or five when it starts more than 20 units into one, so five
        // distinct cells are enough.
        Assert.InRange(made, 4, 5);
        ScrollBy(7f, 25);
        ScrollBy(-11f, 25);
        ScrollBy(11f, 25);

        Assert.Equal(made, list.Made.Count);
        // The steps add 175 + 175 - 275 + 275 to 1,500,010, which gives 1,500,360 = 50,012 × 30:
        // this cell now starts the view.
        var cell = scroller.GetCellViewAtDataIndex(50_012)!;
        Assert.Equal(50_012, cell.DataIndex);
        Assert.Equal(-(50_012 * 30f), ((RectTransform)cell.Transform).AnchoredPosition.Y);
    }

    /// <summary>
    /// Runs a frame after each step, so cells are recycled along the way and not once at the end.
    /// </summary>
    private void ScrollBy(float step, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            scroller.ScrollPosition += step;
            engine.Frame();
        }
    }

    [Fact]
    public void Cells_of_varying_length_sit_after_the_padding_with_the_spacing_between_them()
    {
        list.Count = 5;
        list.Size = i => 10f * (i + 1);
        scroller.Spacing = 5f;
        scroller.Padding = new RectOffset(4, 6, 8, 2);
        scroller.ReloadData();

        // Cells span 8..18, 23..43, 48..78, 83..123, 128..178; the view, 0..100.
        Assert.Equal([0, 1, 2, 3], ShownIndices());
        // Cell 2 starts at 8 + 10 + 5 + 20 + 5 = 48. Left 4 and right 6 shift its middle by (4 -
        // 6) / 2 = -1 and narrow it by 10.
        var third = (RectTransform)scroller.GetCellViewAtDataIndex(2)!.Transform;
        Assert.Equal(new Vector2(-1f, -48f), third.AnchoredPosition);
        Assert.Equal(new Vector2(-10f, 30f), third.SizeDelta);
        // Padding 8 + 2, sizes 150 and four gaps of 5 make 180; less the view of 100, 80 is left
        // to scroll.
        Assert.Equal(180f, scroller.ContentLength);
        Assert.Equal(80f, scroller.ScrollSize);

        scroller.ScrollPosition = 80f;
        Assert.Equal([3, 4], ShownIndices());
        Assert.Equal(1f, scroller.NormalizedScrollPosition);
    }

    [Fact]
    public void Jumps_place_a_cell_at_a_share_of_the_view_at_once_or_over_time_and_then_call_back()
    {
        list.Count = 100;
        scroller.ReloadData();

        // The cell's middle, 300 + 15, goes to the view's middle, 50, so the position is 265.
        scroller.JumpToDataIndex(10, scrollerOffset: 0.5f, cellOffset: 0.5f, useSpacing: false);
        Assert.Equal(300f + 15f - 50f, scroller.ScrollPosition);
        // Unlimited, the jump goes to 99 × 30 = 2970, past the last full view at 3000 - 100 =
        // 2900, where the forced jump below stops.
        scroller.JumpToDataIndex(99, isLimitPos: false);
        Assert.Equal(2970f, scroller.ScrollPosition);
        scroller.JumpToDataIndexForce(99);
        Assert.Equal(2900f, scroller.ScrollPosition);

        var done = 0;
        scroller.JumpToDataIndexForce(0, tweenType: ScrollerTweenType.Linear, tweenTime: 0.2f, jumpComplete: () => done++);
        // Five frames must fall short of the 0.2 seconds, and the fifteen in all must outlast
        // them.
        engine.Frames(5);
        Assert.True(scroller.IsJumping);
        Assert.InRange(scroller.ScrollPosition, 1f, 2899f);
        engine.Frames(10);
        Assert.Equal(0f, scroller.ScrollPosition);
        Assert.Equal(1, done);
        Assert.Equal([0, 1, 2, 3], ShownIndices());
    }

    [Fact]
    public void A_drag_holds_the_list_against_plain_jumps_but_not_forced_ones()
    {
        list.Count = 100;
        scroller.ReloadData();
        pointer.Press(50, 50);
        pointer.MoveTo(50, 60);
        pointer.MoveTo(50, 80);

        scroller.JumpToDataIndex(50);
        // The pointer has moved 30 units at most, so a position near that shows the jump to 1500
        // was refused.
        Assert.InRange(scroller.ScrollPosition, 0f, 40f);
        scroller.JumpToDataIndexForce(50);
        Assert.Equal(1500f, scroller.ScrollPosition);
        pointer.Release(50, 80);
    }

    [Fact]
    public void Failing_delegates_leave_the_list_usable()
    {
        using var log = new LogCapture();
        list.Count = 20;
        list.FailAt = 2;
        scroller.ReloadData();
        // The exception for cell 2 is logged once and leaves a gap, and cell 3 is still made.
        Assert.Equal([0, 1, -1, 3], ShownIndices());
        Assert.Single(log.OfKind(LogKind.Exception));

        list.FailAt = -1;
        list.FailCount = true;
        // Unlike a failing cell, a failing count reaches the caller, and the list is left empty
        // until the next reload.
        Assert.ThrowsAny<InvalidOperationException>(() => scroller.ReloadData());
        Assert.Equal(0, scroller.NumberOfCells);
        Assert.Empty(ShownIndices());

        list.FailCount = false;
        scroller.ReloadData();
        Assert.Equal([0, 1, 2, 3], ShownIndices());
    }

    [Fact]
    public void A_list_that_shrinks_while_scrolled_to_its_end_shows_its_new_end()
    {
        list.Count = 50;
        // An argument of 1 reloads at the end: 50 × 30 - 100 = 1400, and 1400 / 30 = 46.67 makes
        // 46 the first index.
        scroller.ReloadData(1f);
        Assert.Equal(1400f, scroller.ScrollPosition);
        Assert.Equal(46, scroller.StartDataIndex);

        list.Count = 6;
        scroller.ReloadData(1f);
        Assert.Equal(80f, scroller.ScrollPosition);
        Assert.Equal([2, 3, 4, 5], ShownIndices());

        list.Count = 0;
        scroller.ReloadData(1f);
        Assert.Empty(ShownIndices());
        Assert.Equal(0f, scroller.ScrollPosition);
    }

    private sealed class TestList : IScrollerDelegate
    {
        public ScrollerCellView Template { get; set; } = null!;

        public int Count { get; set; }

        public Func<int, float> Size { get; set; } = _ => 30f;

        public int FailAt { get; set; } = -1;

        public bool FailCount { get; set; }

        /// <summary>
        /// A set, so a recycled cell handed out again adds nothing and the count is that of
        /// distinct cells.
        /// </summary>
        public HashSet<ScrollerCellView> Made { get; } = [];

        public int GetNumberOfCells(RecyclingScroller scroller) =>
            FailCount ? throw new InvalidOperationException("no count") : Count;

        public float GetCellViewSize(RecyclingScroller scroller, int dataIndex) => Size(dataIndex);

        public ScrollerCellView GetCellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
        {
            // Thrown before a cell is asked for, so a failing index takes none from the scroller.
            if (dataIndex == FailAt)
                throw new InvalidOperationException("no cell");
            var cell = scroller.GetCellView(Template);
            Made.Add(cell);
            return cell;
        }
    }
}
