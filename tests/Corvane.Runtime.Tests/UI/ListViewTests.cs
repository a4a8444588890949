/*
 * Tests the delegates that feed a recycling scroller and the page scrolling built on top of it.
 * The constructor makes a scroller with a 100-unit view; a test attaches a delegate, reloads, and
 * reads back sizes, filled cells or the scroll position. Reloading and setting ScrollPosition act
 * at once, whereas animated page jumps need engine frames to finish. PageScroll prepares twenty
 * cells of 30 units and four page toggles, where a page is five cells, or 150 units.
 */
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Controls.Recycling;
using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Lists;

namespace Corvane.Runtime.Tests.UI;

/// <summary>The script-facing list pieces over a recycling scroller with a 100-unit view.</summary>
public sealed class ListViewTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Canvas canvas;
    private readonly RecyclingScroller scroller;

    public ListViewTests()
    {
        canvas = new SceneObject("Canvas").Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var scroll = Rect<ScrollRect>(canvas, "List", 100, 100);
        scroll.Content = Rect<RectTransform>(scroll, "Content", 100, 100);
        scroll.Inertia = false;
        scroller = scroll.SceneObject.Add<RecyclingScroller>();
        engine.Frame();
    }

    public void Dispose() => engine.Dispose();

    private static T Rect<T>(Component parent, string name, float width, float height) where T : Component, new()
    {
        var obj = new SceneObject(name);
        var rect = obj.Add<RectTransform>();
        rect.SetParent(parent.Transform, keepWorldPose: false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        // The rectangle is already on the object, so asking for a RectTransform returns that one
        // instead of adding a second.
        return obj.Get<T>() ?? obj.Add<T>();
    }

    private ListViewCell Template(float height)
    {
        var cell = Rect<ListViewCell>(canvas, "Cell", 100, height);
        // The template stays inactive, so it does not take part in the scene as a cell itself.
        cell.SceneObject.SetActive(false);
        return cell;
    }

    [Fact]
    public void The_simple_delegate_sizes_cells_by_function_then_template_then_fallback()
    {
        var simple = scroller.SceneObject.Add<ListViewSimpleDelegate>();
        // Adding the component is enough for it to register itself as the scroller's delegate.
        Assert.Same(simple, scroller.Delegate);
        Assert.Equal(0, simple.GetNumberOfCells(scroller));
        // With neither a size function nor a template, the size falls back to 10.
        Assert.Equal(10f, simple.GetCellViewSize(scroller, 0));

        simple.CellPrefab = Template(80);
        Assert.Equal(80f, simple.GetCellViewSize(scroller, 3));
        simple.CellSizeDel = _ => 55;
        Assert.Equal(55f, simple.GetCellViewSize(scroller, 3));

        using var log = new LogCapture();
        simple.CellSizeDel = _ => throw new InvalidOperationException("size");
        // A size function that throws is logged, and the template's height is used in its place.
        Assert.Equal(80f, simple.GetCellViewSize(scroller, 3));
        Assert.Single(log.OfKind(LogKind.Exception));
    }

    [Fact]
    public void Cells_are_filled_for_their_index_when_handed_out_and_again_on_refresh()
    {
        var simple = scroller.SceneObject.Add<ListViewSimpleDelegate>();
        simple.CellPrefab = Template(30);
        simple.NumberOfCellsDel = () => 1000;
        var fills = new List<(ListViewCell Cell, int Data)>();
        simple.CellRefreshDel = (cell, data, _) => fills.Add((cell, data));

        scroller.ReloadData();
        // Cells of 30 cover the 100-unit view with four, the last reaching to 120.
        Assert.Equal([0, 1, 2, 3], fills.Select(f => f.Data));
        fills.Clear();
        scroller.ScrollPosition = 600f;
        // Offset 600 is 600 / 30 = 20 cells down. The indices are sorted because the order of
        // filling is not part of the check.
        Assert.Equal([20, 21, 22, 23], fills.Select(f => f.Data).Order());
        fills.Clear();

        scroller.RefreshActiveCellViews();
        Assert.Equal([20, 21, 22, 23], fills.Select(f => f.Data).Order());
        Assert.All(fills, f => Assert.Equal(f.Data, f.Cell.DataIndex));

        using var log = new LogCapture();
        simple.CellRefreshDel = null;
        scroller.RefreshActiveCellViews();
        // Without a refresh function each of the four active cells logs an exception, and the
        // refresh still runs to its end.
        Assert.Equal(4, log.OfKind(LogKind.Exception).Count());
        Assert.NotNull(simple.CreateCell()!.SceneObject);
    }

    [Fact]
    public void The_script_delegate_asks_its_three_functions_and_does_not_guard_them()
    {
        var template = Template(30);
        var list = new ListViewDelegate
        {
            numberOfCellsDel = () => 3,
            cellViewSizeDel = i => 20 + i,
            cellViewDel = (s, data, _) => s.GetCellView(template),
        };
        scroller.Delegate = list;
        scroller.ReloadData();
        Assert.Equal(20f + 21f + 22f, scroller.ContentLength);
        // The three cells take 63 units and all fit, and the end index is expected one past the
        // last cell.
        Assert.Equal(3, scroller.EndDataIndex);

        list.numberOfCellsDel = null;
        // This delegate lets the failure out to the caller, unlike the simple delegate, which logs
        // it.
        Assert.Throws<InvalidOperationException>(() => scroller.ReloadData());
    }

    private (ListViewPageScroll Pages, Toggle[] Toggles) PageScroll()
    {
        var toggles = new Toggle[4];
        var group = new SceneObject("Group").Add<ToggleGroup>();
        for (var i = 0; i < toggles.Length; i++)
        {
            toggles[i] = Rect<Toggle>(canvas, $"Page{i}", 10, 10);
            toggles[i].Group = group;
        }

        var simple = scroller.SceneObject.Add<ListViewSimpleDelegate>();
        simple.CellPrefab = Template(30);
        simple.NumberOfCellsDel = () => 20;
        // An empty function is needed because filling cells without one logs exceptions.
        simple.CellRefreshDel = (_, _, _) => { };
        scroller.ReloadData();

        // The page toggles are stored content, read before the component wakes.
        var holder = scroller.SceneObject;
        holder.SetActive(false);
        var pages = holder.Add<ListViewPageScroll>();
        // Here the name means the class, not this method. The private field has to be looked up on
        // the class that declares it, because a lookup on the derived type would not return it.
        typeof(PageScroll).GetField("pageToggles", System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance)!.SetValue(pages, toggles);
        holder.SetActive(true);
        return (pages, toggles);
    }

    [Fact]
    public void A_page_jump_scrolls_to_its_first_cell_then_shows_its_toggle_without_a_second_jump()
    {
        var (pages, toggles) = PageScroll();
        var raised = 0;
        pages.JumpToPageEvent += () => raised++;

        pages.JumpToPage(2);
        engine.Frames(3);
        Assert.True(scroller.IsJumping);
        // After three frames the jump is still running, and the event must wait for its end.
        Assert.Equal(0, raised);
        engine.Frames(10);
        // Page 2 starts at cell 2 * 5 = 10, and 10 * 30 = 300.
        Assert.Equal(300f, scroller.ScrollPosition);
        Assert.True(toggles[2].IsOn);
        // Turning the toggle on at the end must not start another jump, which would raise the
        // event again.
        Assert.Equal(1, raised);
        Assert.False(scroller.IsJumping);
        Assert.Equal(2, pages.GetNowPage());

        // Pages run from 0 to 3, so both requests are out of range and leave the page as it is.
        pages.JumpToPage(4);
        pages.JumpToPage(-1);
        Assert.Equal(2, pages.GetNowPage());

        // Switching a toggle from outside does start a jump, to page 1 at 150.
        toggles[1].IsOn = true;
        engine.Frames(15);
        Assert.Equal(150f, scroller.ScrollPosition);
        Assert.Equal(2, raised);
    }

    [Theory]
    [InlineData(60f, 50, 0)] // 60 px in 1 s: neither far nor fast enough
    [InlineData(60f, 10, 1)] // 60 px in 0.2 s: 300 px/s
    [InlineData(-80f, 50, -1)]
    public void A_drag_swipes_one_page_only_when_far_or_fast_enough(float fall, int frames, int pagesOn)
    {
        var (pages, _) = PageScroll();
        // Starts from a middle page without animation, so a swipe has room both ways.
        pages.JumpToPageImmidate(1);
        var press = new PointerEventData(null) { Position = new Vector2(50, 50) };
        pages.OnBeginDrag(press);
        // These frames set how long the drag lasts, and so its speed. In the third case 80 pixels
        // in 1 s is slow but far enough to turn a page.
        engine.Frames(frames);

        // A pointer coordinate that falls moves a page on; one that rises moves a page back.
        pages.OnEndDrag(new PointerEventData(null) { Position = new Vector2(50, 50 - fall) });
        engine.Frames(15);
        Assert.Equal(1 + pagesOn, pages.GetNowPage());
    }

    [Fact]
    public void Swipes_stop_at_the_ends_and_a_veto_keeps_the_page()
    {
        var (pages, _) = PageScroll();
        pages.JumpToPageImmidate(3);
        pages.OnBeginDrag(new PointerEventData(null) { Position = new Vector2(50, 50) });
        // The pointer falls by 200, which would turn a page on if page 3 were not the last.
        pages.OnEndDrag(new PointerEventData(null) { Position = new Vector2(50, -150) });
        Assert.Equal(3, pages.GetNowPage());

        pages.JumpToPageImmidate(1);
        // A change function that returns false refuses the turn that the 200 pixel rise below
        // would otherwise make to page 0.
        pages.SetChangeAction(_ => false);
        pages.OnBeginDrag(new PointerEventData(null) { Position = new Vector2(50, 50) });
        pages.OnEndDrag(new PointerEventData(null) { Position = new Vector2(50, 250) });
        Assert.Equal(1, pages.GetNowPage());
    }
}
