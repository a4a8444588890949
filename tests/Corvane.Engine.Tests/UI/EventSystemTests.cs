/*
 * Checks how simulated pointer and key input becomes events on scene objects, and which objects a
 * ray cast finds and in what order. Tests lay out images in screen pixels on the pointer driver's
 * canvas, then either drive the pointer or call RaycastAll directly. Small handler components at
 * the end of the class, chiefly Recorder and Dragger, write the events they receive into lists,
 * and the tests compare those lists with the expected order. Objects added later to the same
 * parent lie in front of earlier ones, which several expected results depend on.
 */
using Corvane.Engine.Input;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Controls;
using Corvane.Engine.UI.Events;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.Tests.UI;

/// <summary>Pointer and key events from simulated input, and ray casts front to back.</summary>
public sealed class EventSystemTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly PointerDriver pointer;

    public EventSystemTests()
    {
        // The driver needs the engine, so Dispose takes them down in the opposite order.
        pointer = new PointerDriver(engine);
        engine.Frame();
    }

    public void Dispose()
    {
        pointer.Dispose();
        engine.Dispose();
    }

    private Canvas Canvas => pointer.Canvas;

    [Fact]
    public void A_click_raises_the_buttons_event_once_for_each_listener_and_a_press_moved_off_does_not()
    {
        var button = UiFixture.Image(Canvas, Color.White, 100, 100, 50, 30, "Button").SceneObject.Add<Button>();
        // One listener adds 1 and the other 10, so 11 means each ran exactly once; a repeated call
        // would show as 12 or 21.
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.OnClick.AddListener(() => clicks += 10);
        engine.Frame();

        pointer.Click(120, 110);
        Assert.Equal(11, clicks);

        // The press starts on the button but ends well outside its 50 by 30 area, so it must not
        // count as a click.
        pointer.Press(120, 110);
        pointer.MoveTo(300, 300);
        pointer.Release(300, 300);
        Assert.Equal(11, clicks);
    }

    [Fact]
    public void Enter_and_exit_reach_the_hovered_object_and_its_parents_and_every_handler_component()
    {
        var panel = UiFixture.Image(Canvas, Color.White, 0, 0, 200, 200, "Panel");
        var item = UiFixture.Image(panel, Color.White, 10, 10, 50, 50, "Item");
        var panelLog = panel.SceneObject.Add<Recorder>();
        var itemLog = item.SceneObject.Add<Recorder>();
        // A second handler on the same object shows that an event goes to both components and does
        // not stop at the first.
        var second = item.SceneObject.Add<Recorder>();
        engine.Frame();

        // The pointer goes over item and panel, then panel only, then neither. Leaving the child
        // for its parent must not count as leaving the panel, so the panel hears one enter and one
        // exit.
        pointer.MoveTo(20, 20);
        pointer.MoveTo(150, 150);
        pointer.MoveTo(900, 600);

        Assert.Equal(["enter", "exit"], itemLog.Heard);
        Assert.Equal(["enter", "exit"], second.Heard);
        Assert.Equal(["enter", "exit"], panelLog.Heard);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_drops_on_what_lies_beneath_before_it_ends()
    {
        var target = UiFixture.Image(Canvas, Color.White, 300, 0, 100, 100, "Target").SceneObject.Add<Recorder>();
        var card = UiFixture.Image(Canvas, Color.White, 0, 0, 50, 50, "Card").SceneObject.Add<Dragger>();
        // Both components write to one list, which makes the order between the card's events and
        // the target's visible.
        card.Heard = target.Heard;
        engine.Frame();

        pointer.Press(10, 10);
        // Five pixels stay within the drag threshold, so nothing has begun yet. The next move
        // passes it and raises begin and the first drag together.
        pointer.MoveTo(15, 10);
        Assert.Empty(target.Heard);
        pointer.MoveTo(200, 30);
        // Now over the target, the pointer raises its enter before the card's drag. The release
        // then delivers the drop before the end.
        pointer.MoveTo(350, 50);
        pointer.Release(350, 50);

        Assert.Equal(["begin", "drag", "enter", "drag", "drop", "end"], target.Heard);
    }

    [Fact]
    public void A_nested_canvas_without_its_own_caster_is_not_hit_so_a_drop_lands_beneath_it()
    {
        var target = UiFixture.Image(Canvas, Color.White, 0, 0, 400, 400, "Target").SceneObject.Add<Recorder>();
        var card = UiFixture.Image(Canvas, Color.White, 0, 0, 50, 50, "Card").SceneObject.Add<Dragger>();
        // Makes the card take a canvas of its own when the drag begins, with no raycaster on it,
        // in place of the group that lets hits through.
        card.Lift = true;
        engine.Frame();

        pointer.Drag(new Vector2(10, 10), new Vector2(200, 200));

        Assert.Contains("drop", target.Heard);
        // Confirms that the card really was lifted, so the drop was not won by simply being drawn
        // in front.
        Assert.Equal(999999, card.Get<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void Ray_casts_come_front_to_back_and_may_be_made_again_from_inside_a_handler()
    {
        var back = UiFixture.Image(Canvas, Color.White, 0, 0, 100, 100, "Back");
        // Draws no mesh at all and must still be hit, because hits go by the rectangle and not by
        // what is drawn.
        var front = UiFixture.Add<EmptyGraphic>(Canvas, 0, 0, 100, 100, "Front");
        var top = UiFixture.Overlay("Top");
        // The higher sorting order puts this whole canvas before the driver's canvas, so Above
        // comes first, then Front, then Back.
        top.SortingOrder = 3;
        top.SceneObject.Add<GraphicRaycaster>();
        var above = UiFixture.Image(top, Color.White, 0, 0, 100, 100, "Above");
        var inner = new List<string>();
        var nested = above.SceneObject.Add<Recorder>();
        // Casts again while the press is still being dispatched. It must find the same three
        // objects, which would fail if both casts shared a working list that the inner one upset.
        nested.OnDown = data =>
        {
            var hits = new List<RaycastResult>();
            data.EventSystem!.RaycastAll(data, hits);
            inner.AddRange(hits.Select(h => h.GameObject!.Name));
        };
        engine.Frame();

        var results = new List<RaycastResult>();
        pointer.Events.RaycastAll(new PointerEventData(pointer.Events) { Position = new Vector2(50, 50) }, results);
        pointer.Press(50, 50);

        Assert.Equal(["Above", "Front", "Back"], results.Select(r => r.GameObject!.Name));
        Assert.Equal(["Above", "Front", "Back"], inner);
        _ = back;
        _ = front;
    }

    [Fact]
    public void Hit_filters_and_groups_that_do_not_block_let_hits_through_to_what_lies_beneath()
    {
        var back = UiFixture.Image(Canvas, Color.White, 0, 0, 100, 100, "Back");
        var filtered = UiFixture.Image(Canvas, Color.White, 0, 0, 100, 100, "Filtered");
        // From back to front lie Back, Filtered and Ghost. The group lets hits through Ghost at
        // both points; at x 20 the filter accepts Filtered, and at x 80 it refuses, so Back is
        // reached.
        filtered.SceneObject.Add<LeftHalfOnly>();
        var group = UiFixture.Add<CanvasGroup>(Canvas, 0, 0, 100, 100, "Group");
        UiFixture.Image(group, Color.White, 0, 0, 100, 100, "Ghost");
        group.BlocksRaycasts = false;
        engine.Frame();

        Assert.Equal("Filtered", FirstHit(20, 50));
        Assert.Equal("Back", FirstHit(80, 50));
        _ = back;
    }

    [Fact]
    public void An_invisible_blocker_switched_off_and_on_between_frames_keeps_its_hits()
    {
        UiFixture.Image(Canvas, Color.White, 0, 0, 100, 100, "Back");
        // A fully clear colour makes the image invisible, yet it still has to catch the pointer.
        var blocker = UiFixture.Image(Canvas, Color.Clear, 0, 0, 100, 100, "Blocker");
        engine.Frame();

        // No frame runs between the switches and the casts, so turning a graphic off or on has to
        // affect hits at once.
        blocker.Enabled = false;
        Assert.Equal("Back", FirstHit(50, 50));
        blocker.Enabled = true;

        Assert.Equal("Blocker", FirstHit(50, 50));
    }

    [Fact]
    public void A_world_canvas_is_hit_through_its_camera_where_the_ray_meets_its_plane()
    {
        var camera = new SceneObject("Eye").Add<Engine.Graphics.Rendering.Camera>();
        var world = new SceneObject("Sign").Add<Canvas>();
        world.RenderMode = RenderMode.WorldSpace;
        world.WorldCamera = camera;
        world.SceneObject.Add<GraphicRaycaster>();
        world.RectTransform.SizeDelta = new Vector2(200, 200);
        // The scale turns the canvas's 200 units into 2 world units, so at distance 5 it covers
        // only a modest area around the middle of the view.
        world.RectTransform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        world.RectTransform.Position = new Vector3(0, 0, 5);
        UiFixture.Image(world, Color.White, 100, 0, 100, 200, "Right Half");
        engine.Frame();

        var results = new List<RaycastResult>();
        // The image covers the canvas from its middle rightwards. The test takes x 640 as the
        // middle of the screen, so 660 falls on the image and 620, cast further down, on the empty
        // left half.
        pointer.Events.RaycastAll(new PointerEventData(pointer.Events) { Position = new Vector2(660, 360) }, results);
        var hit = Assert.Single(results);
        Assert.Equal("Right Half", hit.GameObject!.Name);
        // The distance counts from the camera's near plane and not from its position, so the plane
        // 5 away gives 5 less the near distance.
        Assert.Equal(5f - camera.NearClipPlane, hit.Distance, 2);

        // The list still holds the first hit, so finding it empty afterwards also shows that
        // RaycastAll clears what it is given.
        pointer.Events.RaycastAll(new PointerEventData(pointer.Events) { Position = new Vector2(620, 360) }, results);
        Assert.Empty(results);
    }

    [Fact]
    public void Execute_runs_one_kind_on_one_object_without_bubbling_and_tells_whether_anything_handled_it()
    {
        var parent = UiFixture.Image(Canvas, Color.White, 0, 0, 100, 100, "Parent");
        var child = UiFixture.Image(parent, Color.White, 0, 0, 100, 100, "Child");
        var heard = parent.SceneObject.Add<Recorder>();
        var data = new PointerEventData(pointer.Events);

        // The child has no click handler, so Execute returns false and the parent hears nothing.
        // ExecuteHierarchy climbs from the same child and returns the object that did handle the
        // event.
        Assert.False(ExecuteEvents.Execute(child.SceneObject, data, ExecuteEvents.PointerClickHandler));
        Assert.Empty(heard.Heard);
        Assert.Same(parent.SceneObject,
            ExecuteEvents.ExecuteHierarchy(child.SceneObject, data, ExecuteEvents.PointerClickHandler));
        Assert.Equal(["click"], heard.Heard);
    }

    [Fact]
    public void A_selected_button_acts_on_submit_and_arrows_move_the_selection()
    {
        var first = UiFixture.Image(Canvas, Color.White, 0, 0, 50, 50, "First").SceneObject.Add<Button>();
        var second = UiFixture.Image(Canvas, Color.White, 100, 0, 50, 50, "Second").SceneObject.Add<Button>();
        var submitted = new List<string>();
        first.OnClick.AddListener(() => submitted.Add("first"));
        second.OnClick.AddListener(() => submitted.Add("second"));
        // Parks the pointer away from both buttons, so that hovering cannot alter the states
        // checked at the end.
        pointer.MoveTo(900, 600);
        pointer.Events.SetSelectedObject(first.SceneObject);

        pointer.Key(Key.Enter);
        // Second lies to the right of First, so the arrow moves the selection there and the next
        // Enter acts on it.
        pointer.Key(Key.Right);
        pointer.Key(Key.Enter);

        Assert.Equal(["first", "second"], submitted);
        Assert.Equal(SelectionState.Selected, second.CurrentSelectionState);
        Assert.Equal(SelectionState.Normal, first.CurrentSelectionState);
    }

    [Fact]
    public void A_button_shows_its_states_through_its_transition_and_a_group_can_disable_it()
    {
        var image = UiFixture.Image(Canvas, Color.White, 0, 0, 50, 50, "Button");
        // Records the states the button passes through while still applying them.
        var button = image.SceneObject.Add<StateLog>();
        var group = Canvas.SceneObject.Add<CanvasGroup>();
        engine.Frame();

        pointer.MoveTo(10, 10);
        pointer.Press(10, 10);
        pointer.Release(10, 10);
        // Leaving the button adds no new state, because it is still selected. Disabling the group
        // then takes precedence over the selection.
        pointer.MoveTo(500, 500);
        group.Interactable = false;

        // A press selects first, then shows the press; the release leaves it selected.
        Assert.Equal([SelectionState.Normal, SelectionState.Highlighted, SelectionState.Selected,
            SelectionState.Pressed, SelectionState.Selected, SelectionState.Disabled], Changes(button.States));
        // The disabled tint can be read straight away because StateLog makes each transition
        // instant.
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 0.5f), image.Tint);
    }

    /// <summary>
    /// Folds runs of the same state into one, as a button may apply its current state repeatedly:
    /// Normal, Normal, Pressed, Normal becomes Normal, Pressed, Normal. An empty list stays empty.
    /// </summary>
    private static List<SelectionState> Changes(List<SelectionState> states)
    {
        var changes = new List<SelectionState>();
        foreach (var state in states)
        {
            // The count is tested first because taking the last element of an empty list would
            // throw.
            if (changes.Count == 0 || changes[^1] != state)
                changes.Add(state);
        }

        return changes;
    }

    /// <summary>
    /// Casts with fresh event data, so the simulated pointer does not move and no handler is
    /// called. Returns null when nothing is hit, since the default result has no object.
    /// </summary>
    private string? FirstHit(float x, float y)
    {
        var results = new List<RaycastResult>();
        pointer.Events.RaycastAll(new PointerEventData(pointer.Events) { Position = new Vector2(x, y) }, results);
        return results.FirstOrDefault().GameObject?.Name;
    }

    private sealed class EmptyGraphic : Graphic
    {
        protected override void OnPopulateMesh(VertexHelper vertices) => vertices.Clear();
    }

    /// <summary>
    /// Compares screen pixels, not a position within the graphic, so it means the left half only
    /// for an image from x 0 to 100. The edge at 50 is refused.
    /// </summary>
    private sealed class LeftHalfOnly : Component, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Engine.Graphics.Rendering.Camera? eventCamera) =>
            screenPoint.X < 50;
    }

    private sealed class StateLog : Button
    {
        public List<SelectionState> States { get; } = [];

        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            States.Add(state);
            // Ignores the requested fade, so the tint is final as soon as the state changes.
            base.DoStateTransition(state, true);
        }
    }

    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
        IPointerUpHandler, IPointerClickHandler, IDropHandler
    {
        public List<string> Heard { get; } = [];

        public Action<PointerEventData>? OnDown { get; set; }

        public void OnPointerEnter(PointerEventData eventData) => Heard.Add("enter");

        public void OnPointerExit(PointerEventData eventData) => Heard.Add("exit");

        public void OnPointerDown(PointerEventData eventData)
        {
            // Recorded before the callback runs, so the entry is there even if the callback looks
            // at the list.
            Heard.Add("down");
            OnDown?.Invoke(eventData);
        }

        public void OnPointerUp(PointerEventData eventData) => Heard.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Heard.Add("click");

        public void OnDrop(PointerEventData eventData) => Heard.Add("drop");
    }

    /// <summary>Follows the pointer; while dragged, lets hits through, or lifts itself onto a canvas of its own.</summary>
    private sealed class Dragger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Can be replaced, so that a test may point it at a Recorder's list and get one common
        /// order of events.
        /// </summary>
        public List<string> Heard { get; set; } = [];

        /// <summary>Puts a canvas on its object at a very high order, as drag helpers lift a card.</summary>
        public bool Lift { get; set; }

        public void OnBeginDrag(PointerEventData eventData)
        {
            Heard.Add("begin");
            if (!Lift)
            {
                // The card follows the pointer and would otherwise be the first thing hit, hiding
                // the drop target beneath.
                SceneObject.Add<CanvasGroup>().BlocksRaycasts = false;
                return;
            }

            var canvas = SceneObject.Add<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = 999999;
        }

        /// <summary>
        /// Adds the pointer's movement since the last event, which keeps the card under the pointer
        /// at the place where it was grabbed.
        /// </summary>
        public void OnDrag(PointerEventData eventData)
        {
            Heard.Add("drag");
            ((RectTransform)Transform).AnchoredPosition += eventData.Delta;
        }

        public void OnEndDrag(PointerEventData eventData) => Heard.Add("end");
    }
}
