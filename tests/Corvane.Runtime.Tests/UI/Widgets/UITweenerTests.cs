/*
 * Runs UITweener's entrance slides frame by frame and compares the element's anchored position
 * with where it was laid out. Panel builds a hidden panel with one element and an item list, so
 * activating the panel is what starts a slide. The tests then show, hide, move or destroy things
 * between frames and check where the element ends up. Canvas and engine belong to one test
 * instance, and Dispose ends the engine.
 */
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Tweens;
using Corvane.Engine.UI;
using Corvane.Runtime.UI.Widgets;

namespace Corvane.Runtime.Tests.UI.Widgets;

/// <summary>Entrance slides of a panel's elements, stepped 50 frames a second; each slide here takes half a second.</summary>
public sealed class UITweenerTests : IDisposable
{
    private const float Seconds = 0.5f;
    /// <summary>
    /// Half a second is 25 frames of 0.02 s, plus one for the frame on which the slide begins.
    /// </summary>
    private const int Slide = 26;

    private readonly TestEngine engine = new();
    private readonly Canvas canvas = UiParts.Overlay();

    public void Dispose() => engine.Dispose();

    /// <summary>A hidden panel with one element at anchored (100, 50), sliding as <paramref name="item"/> makes it.</summary>
    private (UITweener Tweener, RectTransform Element) Panel(Func<RectTransform, UITweenerItem> item)
    {
        var panel = UiParts.Add<RectTransform>(canvas, 0, 0, 400, 300, "Panel");
        // Hidden before the tweener is added, so the item list is in place when the panel first
        // becomes active.
        panel.SceneObject.SetActive(false);
        var element = UiParts.Add<RectTransform>(panel, 0, 0, 40, 20, "Element");
        element.AnchoredPosition = new Vector2(100, 50);
        var tweener = panel.SceneObject.Add<UITweener>();
        tweener.ItemList = [item(element)];
        return (tweener, element);
    }

    [Theory]
    [InlineData(MoveTypeEnum.LeftToRight, -100f, 50f)]
    [InlineData(MoveTypeEnum.RightToLeft, 300f, 50f)]
    [InlineData(MoveTypeEnum.TopToDown, 100f, 250f)]
    [InlineData(MoveTypeEnum.DownToTop, 100f, -150f)]
    public void Showing_the_panel_jumps_the_element_by_its_distance_and_slides_it_back(
        MoveTypeEnum from, float startX, float startY)
    {
        var (tweener, element) = Panel(e => new UITweenerItem(e, from, 200, Seconds, Ease.Linear, isAlpha: true));

        tweener.SceneObject.SetActive(true);
        engine.Frame();
        var start = element.AnchoredPosition;
        // A linear slide of 200 units in 25 frames moves 8 a frame, so a tolerance of 5 rejects a
        // start that is already one step along.
        Assert.Equal(startX, start.X, 5f);
        Assert.Equal(startY, start.Y, 5f);
        // Panel adds no CanvasGroup, so one must have appeared through showing an item with
        // isAlpha set.
        Assert.True(element.SceneObject.Get<CanvasGroup>()!.Alpha < 0.1f);

        engine.Frames(Slide / 2);
        var halfway = (element.AnchoredPosition - new Vector2(100, 50)).Length();
        // Thirteen steps of 8 units leave 200 - 104 = 96 to go.
        Assert.InRange(halfway, 80f, 120f);

        engine.Frames(Slide);
        Assert.Equal(new Vector2(100, 50), element.AnchoredPosition);
        Assert.Equal(1f, element.SceneObject.Get<CanvasGroup>()!.Alpha);
        Assert.Equal(0, tweener.RunningCount);
    }

    [Fact]
    public void Showing_the_panel_again_mid_entrance_still_ends_where_the_element_is_laid_out()
    {
        var (tweener, element) = Panel(e => new UITweenerItem(e, MoveTypeEnum.TopToDown, 200, Seconds));
        var panel = tweener.SceneObject;
        panel.SetActive(true);
        engine.Frames(Slide / 2);

        // Hidden and shown with no frame between, while the element is still above its place.
        // Taking that position as the new target would start the slide above 250 and end it above
        // 50.
        panel.SetActive(false);
        panel.SetActive(true);
        engine.Frame();
        Assert.Equal(250f, element.AnchoredPosition.Y, 5f);
        engine.Frames(Slide);

        Assert.Equal(new Vector2(100, 50), element.AnchoredPosition);
    }

    [Fact]
    public void A_position_set_right_after_showing_the_panel_is_where_the_slide_ends()
    {
        var (tweener, element) = Panel(e => new UITweenerItem(e, MoveTypeEnum.LeftToRight, 200, Seconds));

        tweener.SceneObject.SetActive(true);
        // Written after activation but before a frame runs, so the slide has to take its end point
        // later than the moment the panel is shown.
        element.AnchoredPosition = new Vector2(300, 0);
        engine.Frames(Slide + 2);

        Assert.Equal(new Vector2(300, 0), element.AnchoredPosition);
    }

    [Fact]
    public void An_item_without_a_target_is_skipped_with_a_warning_and_a_destroyed_panel_stops_where_it_is()
    {
        var other = UiParts.Add<RectTransform>(canvas, 0, 0, 10, 10, "Other");
        var (tweener, element) = Panel(e => new UITweenerItem());
        // Replaces the placeholder item from Panel while the panel is still hidden; the item
        // without a target comes first, to show that skipping it does not stop the next.
        tweener.ItemList =
        [
            new UITweenerItem(null, MoveTypeEnum.LeftToRight, 50, Seconds),
            new UITweenerItem(element, MoveTypeEnum.LeftToRight, 200, Seconds, Ease.Linear),
        ];
        using var log = new LogCapture();

        tweener.SceneObject.SetActive(true);
        engine.Frames(Slide / 2);
        Assert.Single(log.OfKind(LogKind.Warning));
        Assert.Equal(1, tweener.RunningCount);

        // Moved out of the panel so that it outlives it; keeping the local pose leaves its
        // anchored position comparable.
        element.SetParent(other, keepWorldPose: false);
        EngineObject.Destroy(tweener.SceneObject);
        engine.Frame();
        var stopped = element.AnchoredPosition;
        engine.Frames(Slide);
        Assert.Equal(stopped, element.AnchoredPosition);
        // From -100, about 13 steps of 8 units reach 4, so the range means it stopped on the way,
        // short of its place at 100.
        Assert.InRange(stopped.X, 0f, 60f);
    }
}
