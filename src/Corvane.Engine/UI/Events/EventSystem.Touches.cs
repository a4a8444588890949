using Corvane.Engine.Input;

namespace Corvane.Engine.UI.Events;

// Fingers as pointers: each touch is a pointer of its own, its finger id the pointer id, so several controls can be
// pressed and dragged at once; a finger presses, drags and releases as the left mouse button does.
public sealed partial class EventSystem
{
    private readonly List<PointerEventData> touches = [];
    private readonly Stack<PointerEventData> spareTouches = new();
    private PointerEventData? probe;

    /// <summary>
    /// Whether a pointer is over an object that the UI hit: a finger by its id, or the mouse by a negative id (-1 its
    /// left button's pointer).
    /// </summary>
    [Script]
    public bool IsPointerOverObject(int pointerId)
    {
        if (pointerId < 0)
            return pointerId >= -mouse.Length && Mouse(-1 - pointerId).PointerEnter is { IsDestroyed: false };
        return FindTouch(pointerId) is { PointerEnter: { IsDestroyed: false } };
    }

    /// <summary>
    /// For the gestures: whether the UI has anything under a point, so that a finger or the wheel there is the UI's.
    /// It casts afresh, so it holds whichever of the two runs first in a frame.
    /// </summary>
    public bool IsOverUI(int fingerIndex, Vector2 position)
    {
        if (!IsActiveAndEnabled)
            return false;
        probe ??= new PointerEventData(this);
        probe.Reset();
        probe.Position = position;
        RaycastAll(probe, hits);
        var over = false;
        for (var i = 0; i < hits.Count && !over; i++)
            over = hits[i].GameObject is not null;
        hits.Clear();
        return over;
    }

    private void ProcessTouches()
    {
        foreach (var touch in Touchscreen.Touches)
        {
            var data = TouchPointer(touch);
            data.Reset();
            data.Delta = touch.Position - data.Position;
            FirstHit(data, touch.Position);
            var pressed = touch.Phase == TouchPhase.Began;
            var released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;

            // A canceled touch lets go without clicking.
            if (touch.Phase == TouchPhase.Canceled)
                data.EligibleForClick = false;
            ProcessPress(data, pressed, released);
            if (released)
            {
                HandleEnterAndExit(data, null);
                Release(data);
                continue;
            }

            ProcessDrag(data);
            HandleEnterAndExit(data, data.PointerCurrentRaycast.GameObject);
        }
    }

    private PointerEventData? FindTouch(int fingerId)
    {
        foreach (var data in touches)
        {
            if (data.PointerId == fingerId)
                return data;
        }

        return null;
    }

    /// <summary>The pointer of a finger, made when it goes down; its press position starts where it went down.</summary>
    private PointerEventData TouchPointer(in Touch touch)
    {
        if (FindTouch(touch.FingerId) is { } found)
            return found;
        var data = spareTouches.Count > 0 ? spareTouches.Pop() : new PointerEventData(this);
        data.PointerId = touch.FingerId;
        data.Button = MouseButton.Left;
        data.Position = touch.Position;
        data.PointerPress = data.RawPointerPress = data.PointerDrag = data.PointerEnter = null;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.ClickCount = 0;
        touches.Add(data);
        return data;
    }

    private void Release(PointerEventData data)
    {
        touches.Remove(data);
        spareTouches.Push(data);
    }

    /// <summary>Ends every finger's pointer when the system stops, as a lifted finger would, without a click.</summary>
    private void ForgetTouches()
    {
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var data = touches[i];
            data.EligibleForClick = false;
            data.PointerCurrentRaycast = default;
            ProcessPress(data, pressed: false, released: true);
            HandleEnterAndExit(data, null);
            Release(data);
        }
    }
}
