using Corvane.Engine.Input;
using Corvane.Engine.Input.Gestures;

namespace Corvane.Engine.UI.Events;

/// <summary>
/// Turns input into UI events once a frame, early, before the updates: each finger on the screen, and the mouse's
/// three buttons while no finger is (the left one is also a finger), press, click, drag and drop on what the ray
/// casters find under it, the wheel scrolls, and the arrow keys, Enter and Escape move, submit and cancel on the
/// selected object. It also keeps the selection, and tells the gestures what lies over the UI.
/// </summary>
[Script]
public sealed partial class EventSystem : Component, IPointerOverUI
{
    /// <summary>The pointer's travel, in pixels, before a press turns into a drag.</summary>
    [Stored] private int pixelDragThreshold = 10;

    [Stored] private bool sendNavigationEvents = true;
    [Stored] private SceneObject? firstSelectedGameObject;

    /// <summary>Two presses this close together, in seconds, make a double click.</summary>
    private const float DoubleClickTime = 0.3f;

    private static readonly Comparison<RaycastResult> frontToBack = Compare;

    private readonly PointerEventData[] mouse = new PointerEventData[3];
    private readonly List<RaycastResult> hits = [];
    private IDisposable? step;
    private SceneObject? selected;
    private bool selecting;
    private BaseEventData? baseData;
    private AxisEventData? axisData;

    /// <summary>The enabled event system that processes input, or null.</summary>
    [Script] public static EventSystem? Current => EnabledSystems is { Count: > 0 } systems ? systems[0] : null;

    [Script] public int PixelDragThreshold { get => pixelDragThreshold; set => pixelDragThreshold = value; }

    [Script] public bool SendNavigationEvents { get => sendNavigationEvents; set => sendNavigationEvents = value; }

    [Script] public SceneObject? FirstSelectedGameObject { get => firstSelectedGameObject; set => firstSelectedGameObject = value; }

    [Script] public SceneObject? CurrentSelectedObject => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>True while a selection change sends its deselect and select events.</summary>
    [Script] public bool AlreadySelecting => selecting;

    /// <summary>The state of the left button's pointer, as handlers of the last frame's events saw it.</summary>
    public PointerEventData Pointer => Mouse(0);

    /// <summary>Selects <paramref name="target"/>, sending deselect to the old selection and select to the new.</summary>
    [Script]
    public void SetSelectedObject(SceneObject? target, BaseEventData? eventData = null)
    {
        if (selecting)
        {
            Log.Error($"{target?.Name ?? "Nothing"} was not selected: a selection change is under way.", this);
            return;
        }

        if (target == CurrentSelectedObject)
            return;
        selecting = true;
        try
        {
            var data = eventData ?? BaseData();
            ExecuteEvents.Execute(CurrentSelectedObject, data, ExecuteEvents.DeselectHandler);
            selected = target;
            ExecuteEvents.Execute(target, data, ExecuteEvents.SelectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>
    /// Every hit under the pointer from every enabled caster, front to back, into <paramref name="results"/>, which
    /// is cleared first. Handlers may call it while an event is being sent.
    /// </summary>
    [Script]
    [PerFrame]
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var casters = BaseRaycaster.All;
        for (var i = 0; i < casters.Count; i++)
        {
            var caster = casters[i];
            if (caster.IsActiveAndEnabled)
                caster.Raycast(eventData, results);
        }

        results.Sort(frontToBack);
    }

    /// <summary>Whether the left pointer is over an object that the UI hit last frame.</summary>
    [Script] public bool IsPointerOverObject() => Mouse(0).PointerEnter is { IsDestroyed: false };

    /// <summary>Reads the input and sends this frame's events; the engine calls it at the start of each frame.</summary>
    [PerFrame]
    internal void Process()
    {
        if (Current != this || !IsActiveAndEnabled)
            return;
        if (selected is null && firstSelectedGameObject is { IsDestroyed: false } first)
            SetSelectedObject(first);
        if (CurrentSelectedObject is { } current)
            ExecuteEvents.Execute(current, BaseData(), ExecuteEvents.UpdateSelectedHandler);
        ProcessTouches();
        ProcessMouse();
        if (sendNavigationEvents)
            ProcessKeys();
    }

    protected override void OnEnable()
    {
        EnabledSystems.Add(this);
        step ??= EngineHost.Current?.AddSystem(FramePhase.Input, Process, order: 100);
        if (EngineHost.Current is not null && GestureEvents.PointerOverUI is null)
            GestureEvents.PointerOverUI = this;
    }

    protected override void OnDisable()
    {
        EnabledSystems.Remove(this);
        step?.Dispose();
        step = null;
        foreach (var data in mouse)
        {
            if (data is not null)
                HandleEnterAndExit(data, null);
        }

        ForgetTouches();
        if (EngineHost.Current is not null && GestureEvents.PointerOverUI == this)
            GestureEvents.PointerOverUI = Current;
    }

    /// <summary>The running engine's enabled systems, in the order they were enabled.</summary>
    private static List<EventSystem> EnabledSystems => EngineModules.Current.Get<EnabledOnes>();

    [PerFrame]
    private PointerEventData Mouse(int button) => mouse[button] ??= new PointerEventData(this)
    {
        PointerId = -1 - button,
        Button = (MouseButton)button,
    };

    [PerFrame]
    private BaseEventData BaseData()
    {
        baseData ??= new BaseEventData(this);
        baseData.Reset();
        return baseData;
    }

    [PerFrame]
    private void ProcessMouse()
    {
        var left = Mouse(0);
        var position = Input.Mouse.Position;
        var moved = position - left.Position;
        FirstHit(left, position);
        for (var button = 0; button < mouse.Length; button++)
        {
            var data = Mouse(button);
            data.Reset();
            data.Delta = button == 0 ? moved : position - data.Position;
            data.Position = position;
            data.ScrollDelta = button == 0 ? Input.Mouse.Wheel : Vector2.Zero;
            data.PointerCurrentRaycast = left.PointerCurrentRaycast;
            // While fingers touch the screen, the presses that the system makes from them are not the mouse's.
            var pressed = Input.Mouse.WasPressed((MouseButton)button) && Touchscreen.Count == 0;
            var released = Input.Mouse.WasReleased((MouseButton)button);
            ProcessPress(data, pressed, released);
            if (button == 0)
                HandleEnterAndExit(data, data.PointerCurrentRaycast.GameObject);
            ProcessDrag(data);
        }

        if (left.IsScrolling())
        {
            var target = ExecuteEvents.GetEventHandler<IScrollHandler>(left.PointerCurrentRaycast.GameObject);
            ExecuteEvents.Execute(target, left, ExecuteEvents.ScrollHandler);
        }
    }

    [PerFrame]
    private void FirstHit(PointerEventData data, Vector2 position)
    {
        data.Position = position;
        RaycastAll(data, hits);
        var first = default(RaycastResult);
        for (var i = 0; i < hits.Count; i++)
        {
            if (hits[i].GameObject is not null)
            {
                first = hits[i];
                break;
            }
        }

        data.PointerCurrentRaycast = first;
        hits.Clear();
    }

    [PerFrame]
    private void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var over = data.PointerCurrentRaycast.GameObject;
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;
            DeselectIfSelectionChanged(over, data);

            var press = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
                        ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            var now = Time.UnscaledNow;
            data.ClickCount = press == data.PointerPress && now - data.ClickTime < DoubleClickTime ? data.ClickCount + 1 : 1;
            data.ClickTime = now;
            data.PointerPress = press;
            data.RawPointerPress = over;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
        }

        if (!released)
            return;
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerPress is not null && data.PointerPress == clickTarget && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        else if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.Dragging = false;
        data.PointerDrag = null;
    }

    [PerFrame]
    private void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || data.PointerDrag is null)
            return;
        if (!data.Dragging && (!data.UseDragThreshold
                               || (data.PressPosition - data.Position).LengthSquared()
                               >= pixelDragThreshold * pixelDragThreshold))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }

        if (!data.Dragging)
            return;

        // A drag that begins ends the press: the pressed object hears its release now, and no click follows.
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    /// <summary>Sends exits to what the pointer left and enters to what it came over, up to their common ancestor.</summary>
    [PerFrame]
    private static void HandleEnterAndExit(PointerEventData data, SceneObject? target)
    {
        if (target is null || data.PointerEnter is null)
        {
            for (var i = data.hovered.Count - 1; i >= 0; i--)
                ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.PointerExitHandler);
            data.hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        if (data.PointerEnter == target && target is not null)
            return;
        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is { } previous)
        {
            for (var t = previous.Transform; t is not null && t.SceneObject != common; t = t.Parent)
            {
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExitHandler);
                data.hovered.Remove(t.SceneObject);
            }
        }

        data.PointerEnter = target;
        for (var t = target?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnterHandler);
            data.hovered.Add(t.SceneObject);
        }
    }

    [PerFrame]
    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
                return t.SceneObject;
        }

        return null;
    }

    [PerFrame]
    private void DeselectIfSelectionChanged(SceneObject? over, BaseEventData data)
    {
        var target = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (target != CurrentSelectedObject)
            SetSelectedObject(null, data);
    }

    [PerFrame]
    private void ProcessKeys()
    {
        if (CurrentSelectedObject is not { } target)
            return;
        var direction = Keyboard.WasPressed(Key.Left) ? MoveDirection.Left
            : Keyboard.WasPressed(Key.Right) ? MoveDirection.Right
            : Keyboard.WasPressed(Key.Up) ? MoveDirection.Up
            : Keyboard.WasPressed(Key.Down) ? MoveDirection.Down
            : MoveDirection.None;
        if (direction != MoveDirection.None)
        {
            axisData ??= new AxisEventData(this);
            axisData.Reset();
            axisData.MoveDir = direction;
            axisData.MoveVector = direction switch
            {
                MoveDirection.Left => -Vector2.UnitX,
                MoveDirection.Right => Vector2.UnitX,
                MoveDirection.Up => Vector2.UnitY,
                _ => -Vector2.UnitY,
            };
            ExecuteEvents.Execute(target, axisData, ExecuteEvents.MoveHandler);
        }

        if (Keyboard.WasPressed(Key.Enter) || Keyboard.WasPressed(Key.KeypadEnter))
            ExecuteEvents.Execute(CurrentSelectedObject, BaseData(), ExecuteEvents.SubmitHandler);
        if (Keyboard.WasPressed(Key.Escape))
            ExecuteEvents.Execute(CurrentSelectedObject, BaseData(), ExecuteEvents.CancelHandler);
    }

    /// <summary>
    /// Front first: casters of a higher sort priority (overlay canvases by order, over everything a camera sees), then
    /// of a later drawing order, then cameras of a greater depth; within those the higher canvas order, the graphic
    /// drawn later, the nearer.
    /// </summary>
    private static int Compare(RaycastResult a, RaycastResult b)
    {
        if (a.Module != b.Module && a.Module is { } ma && b.Module is { } mb)
        {
            var sort = mb.SortOrderPriority.CompareTo(ma.SortOrderPriority);
            if (sort != 0)
                return sort;
            var render = mb.RenderOrderPriority.CompareTo(ma.RenderOrderPriority);
            if (render != 0)
                return render;
            var camera = (mb.EventCamera?.Depth ?? 0f).CompareTo(ma.EventCamera?.Depth ?? 0f);
            if (ma.EventCamera != mb.EventCamera && camera != 0)
                return camera;
        }

        var order = b.SortingOrder.CompareTo(a.SortingOrder);
        if (order != 0)
            return order;
        if (a.Module == b.Module)
        {
            var depth = b.Depth.CompareTo(a.Depth);
            if (depth != 0)
                return depth;
        }

        var distance = a.Distance.CompareTo(b.Distance);
        return distance != 0 ? distance : a.Index.CompareTo(b.Index);
    }

    /// <summary>The running engine's enabled event systems.</summary>
    private sealed class EnabledOnes : List<EventSystem>;
}
