/*
 * Exercises an endless list that reuses a small ring of children while its content scrolls. The
 * constructor builds the canvas, the view, the item template and the ring, then switches the
 * holder on so that the list sets itself up. Tests move the content or the scroll position, run
 * frames, and read the indices that the flush listener recorded in fills or the position where the
 * list came to rest.
 */
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Layout;
using Corvane.Runtime.UI.Lists;

namespace Corvane.Runtime.Tests.UI;

/// <summary>A vertical endless list with a 500-unit view and 120-unit children 10 apart.</summary>
public sealed class LoopScrollViewTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly LoopScrollView loop;
    private readonly List<(string Child, int Index)> fills = [];

    public LoopScrollViewTests()
    {
        var canvas = new SceneObject("Canvas").Add<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var holder = new SceneObject("Loop");
        var rect = holder.Add<RectTransform>();
        rect.SetParent(canvas.Transform, keepWorldPose: false);
        // With both anchors at one point, SizeDelta is the real size, so the view is exactly 500
        // high whatever the canvas measures.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 500);
        var template = new SceneObject("Item");
        template.Add<RectTransform>().SizeDelta = new Vector2(200, 120);
        template.SetActive(false);

        var root = new SceneObject("Ring");
        root.Add<RectTransform>().SetParent(rect, keepWorldPose: false);
        root.Add<VerticalLayoutGroup>().Spacing = 10;

        // The holder stays inactive until the list's fields are assigned, so activation finds the
        // template, the ring and the direction in place.
        holder.SetActive(false);
        loop = holder.Add<LoopScrollView>();
        loop.isVertical = true;
        loop.isPage = true;
        loop.childItemPrefab = template;
        loop.loopRoot = root;
        holder.SetActive(true);
        // Registered after activation, so fills starts empty and holds only what later scrolling
        // causes.
        loop.AddFlushListener((child, index) => fills.Add((child.Name, index)));
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The constructor adds no ScrollRect, so this one has to arrive together with the
    /// LoopScrollView.
    /// </summary>
    private ScrollRect Scroll => loop.Get<ScrollRect>()!;

    [Fact]
    public void The_ring_holds_a_viewful_and_four_more_and_spans_their_length_with_the_gaps()
    {
        // Nine children of 120 with eight gaps of 10 make 1080 + 80 = 1160. Less the view's 500,
        // that leaves 660 to move.
        Assert.Equal((5, 9), (loop.showChildCount, loop.childCount));
        Assert.Equal(660f, loop.moveDistance);
        Assert.Equal(1160f, Scroll.Content!.SizeDelta.Y);
        Assert.Equal(9, loop.goLinkedList.Count);
    }

    [Fact]
    public void A_child_that_leaves_one_end_joins_the_other_with_its_new_index()
    {
        var content = Scroll.Content!;
        // Indices 0 to 8 cover 0 to 1160 and the view now shows 451 to 951. Child 0 moves behind
        // child 8 as index 9, and the ring covers 130 to 1290.
        content.AnchoredPosition = new Vector2(0, 451);
        engine.Frame();
        Assert.Equal([("Item(Clone)0", 9)], fills);
        Assert.Equal(1, loop.firstGoIndex);

        fills.Clear();
        content.AnchoredPosition = new Vector2(0, 0);
        engine.Frame();
        // Back at the start the ring centres itself on the view, with two children to spare above it.
        Assert.Equal([("Item(Clone)0", 0), ("Item(Clone)8", -1), ("Item(Clone)7", -2)], fills);
        Assert.Equal(-2, loop.firstGoIndex);
    }

    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.6f, 4f)]
    public void The_nearest_page_rounds_halves_to_even(float steps, float expected)
    {
        var step = loop.GetSingleChildNormalizePos();
        Scroll.VerticalNormalizedPosition = steps * step;
        Assert.Equal(expected * step, loop.GetNearestPagePos(), 3);
    }

    [Fact]
    public void A_list_that_does_not_snap_stays_where_a_drag_left_it()
    {
        loop.isPage = false;
        Scroll.VerticalNormalizedPosition = 0.37f;
        // Ends a drag with paging off; 0.37 must survive 30 frames, enough for the snap below to
        // finish.
        loop.OnEndDrag(new Engine.UI.Events.PointerEventData(null));
        engine.Frames(30);
        Assert.Equal(0.37f, Scroll.VerticalNormalizedPosition, 3);

        loop.isPage = true;
        loop.OnEndDrag(new Engine.UI.Events.PointerEventData(null));
        engine.Frames(30);
        Assert.Equal(loop.GetNearestPagePos(), Scroll.VerticalNormalizedPosition, 3);
        // Makes sure the snap really moved the list, as the check above would also pass if 0.37
        // were itself a page position.
        Assert.NotEqual(0.37f, Scroll.VerticalNormalizedPosition, 3);
    }
}
