using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Input;

namespace Corvane.Engine.UI.Events;

/// <summary>
/// One pointer's state: the mouse (the left button is also a finger), what it is over, pressing and dragging, and
/// the ray cast hits under it. Handlers receive it and may change it, such as by taking the drag.
/// </summary>
[Script]
public sealed class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    internal readonly List<SceneObject> hovered = [];

    /// <summary>-1 the left button or a first finger, -2 the right, -3 the middle; a finger's own id otherwise.</summary>
    [Script] public int PointerId { get; set; }

    [Script] public MouseButton Button { get; set; }

    [Script] public Vector2 Position { get; set; }

    [Script] public Vector2 Delta { get; set; }

    [Script] public Vector2 PressPosition { get; set; }

    /// <summary>Wheel travel: y away from the user.</summary>
    [Script] public Vector2 ScrollDelta { get; set; }

    [Script] public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that took the press, which hears the release and the click.</summary>
    [Script] public SceneObject? PointerPress { get; set; }

    /// <summary>The object under the pointer when it was pressed, whether or not it took the press.</summary>
    [Script] public SceneObject? RawPointerPress { get; set; }

    [Script] public SceneObject? PointerDrag { get; set; }

    [Script] public RaycastResult PointerCurrentRaycast { get; set; }

    [Script] public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Whether a release now counts as a click; a drag that begins ends that.</summary>
    [Script] public bool EligibleForClick { get; set; }

    [Script] public int ClickCount { get; set; }

    [Script] public float ClickTime { get; set; }

    [Script] public bool Dragging { get; set; }

    /// <summary>Whether the drag waits until the pointer has moved the event system's threshold.</summary>
    [Script] public bool UseDragThreshold { get; set; } = true;

    /// <summary>The objects it is over, the one it entered and those above it, which hear its exit.</summary>
    public IReadOnlyList<SceneObject> Hovered => hovered;

    [Script] public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    [Script] public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    [Script] public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    [Script] public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;
}
