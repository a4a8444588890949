namespace Corvane.Engine.Input.Gestures;

/// <summary>
/// Turns one engine's touches, left mouse button and wheel into <see cref="GestureEvents"/>, in the input phase after
/// the UI's pointer events. The engine makes it as it starts; it joins the frame once the UI or a host first needs it,
/// and works while any host is enabled.
/// </summary>
internal sealed class GestureRecognizer
{
    /// <summary>Pixels from where a finger went down beyond which it swipes, and no longer taps.</summary>
    public const float SwipeThreshold = 10f;

    /// <summary>The longest press, in unscaled seconds, that is still a tap.</summary>
    public const float LongestTap = 0.5f;

    /// <summary>The pinch, in pixels of finger distance, that one notch of the wheel stands for.</summary>
    public const float PinchPerNotch = 20f;

    /// <summary>After the UI's pointer events, which share the input phase at the default order.</summary>
    private const int PhaseOrder = 100;

    /// <summary>The index the over-UI test gets for the mouse's pointer when it is not a finger, as for the wheel.</summary>
    private const int MousePointer = -1;

    private readonly EngineHost host;
    private IPointerOverUI? pointerOverUI;
    private bool joined;
    private Finger[] fingers = new Finger[4];
    private int fingerCount;
    private bool mouseFingerDown;
    private bool mouseEndsNextFrame;
    private int pinchA = -1;
    private int pinchB = -1;
    private float pinchDistance;

    public GestureRecognizer(EngineHost host) => this.host = host;

    /// <summary>How many enabled hosts there are; at 0 nothing is recognised and fingers are forgotten.</summary>
    public int Hosts { get; private set; }

    public IPointerOverUI? PointerOverUI
    {
        get => pointerOverUI;
        set
        {
            Join();
            pointerOverUI = value;
        }
    }

    public void AddHost()
    {
        Join();
        Hosts++;
    }

    public void RemoveHost() => Hosts--;

    private void Join()
    {
        if (joined)
            return;
        joined = true;
        host.AddSystem(FramePhase.Input, Step, PhaseOrder);
    }

    [PerFrame]
    private void Step()
    {
        if (Hosts <= 0)
        {
            Forget();
            return;
        }

        var input = host.Input;
        foreach (var touch in input.Touches)
            Follow(touch.FingerId, fromMouse: false, touch.Phase, touch.Position, touch.TapCount);
        FollowMouse(input);
        FollowPinch();
        FollowWheel(input);
        RemoveEnded();
    }

    /// <summary>Hands one finger's state in this frame to the events of its phase.</summary>
    [PerFrame]
    private void Follow(int index, bool fromMouse, TouchPhase phase, Vector2 position, int tapCount)
    {
        var slot = Find(index, fromMouse);
        if (phase == TouchPhase.Began)
        {
            if (slot < 0)
                Begin(index, fromMouse, position);
            return;
        }

        // A finger that was down before hosting began is not followed.
        if (slot < 0)
            return;

        ref var finger = ref fingers[slot];
        var moved = position - finger.Position;
        finger.Position = position;
        switch (phase)
        {
            case TouchPhase.Moved or TouchPhase.Stationary:
                Hold(ref finger, moved);
                break;
            case TouchPhase.Ended:
                Lift(ref finger, moved, tapCount);
                break;
            case TouchPhase.Canceled:
                finger.Ended = true;
                GestureEvents.RaiseCancel(finger.Report(moved));
                break;
        }
    }

    private void Begin(int index, bool fromMouse, Vector2 position)
    {
        if (fingerCount == fingers.Length)
            Array.Resize(ref fingers, fingerCount * 2);

        var overUI = PointerOverUI?.IsOverUI(index, position) ?? false;
        fingers[fingerCount] = new Finger(index, fromMouse, position, Time.UnscaledNow, overUI);
        GestureEvents.RaiseTouchStart(fingers[fingerCount].Report(Vector2.Zero));
        fingerCount++;
    }

    private static void Hold(ref Finger finger, Vector2 moved)
    {
        GestureEvents.RaiseTouchHeld(finger.Report(moved));
        if (finger.Pinching)
            return;

        if (finger.Swiping)
        {
            if (moved != Vector2.Zero)
                GestureEvents.RaiseSwipe(finger.Report(moved));
        }
        else if (Vector2.Distance(finger.Position, finger.Start) > SwipeThreshold)
        {
            finger.Swiping = true;
            GestureEvents.RaiseSwipeStart(finger.Report(moved));
        }
    }

    private static void Lift(ref Finger finger, Vector2 moved, int tapCount)
    {
        finger.Ended = true;
        if (finger.Swiping)
            GestureEvents.RaiseSwipeEnd(finger.Report(moved));
        GestureEvents.RaiseTouchUp(finger.Report(moved));

        var quick = Time.UnscaledNow - finger.BeganAt <= LongestTap;
        var still = Vector2.Distance(finger.Position, finger.Start) <= SwipeThreshold;
        if (quick && still && !finger.Swiping && !finger.Pinching && !finger.StartedOverUI)
            GestureEvents.RaiseTap(finger.Report(moved) with { TapCount = tapCount });
    }

    /// <summary>The left button is a finger while no finger touches the screen, which also keeps clicks that the system
    /// makes from touches from counting twice.</summary>
    [PerFrame]
    private void FollowMouse(InputDevices input)
    {
        var position = input.MousePosition;
        if (!mouseFingerDown)
        {
            if (!input.WasButtonPressed(MouseButton.Left) || input.TouchCount > 0)
                return;
            mouseFingerDown = true;
            mouseEndsNextFrame = !input.IsButtonDown(MouseButton.Left);
            Follow(FreeIndex(), fromMouse: true, TouchPhase.Began, position, 1);
            return;
        }

        var index = MouseFingerIndex();
        var up = mouseEndsNextFrame || !input.IsButtonDown(MouseButton.Left);
        mouseEndsNextFrame = false;
        if (up)
            mouseFingerDown = false;
        var phase = up ? TouchPhase.Ended : TouchPhase.Moved;
        Follow(index, fromMouse: true, phase, position, 1);
    }

    /// <summary>Exactly two fingers that did not start over the UI pinch; a swipe of either ends when they begin.</summary>
    [PerFrame]
    private void FollowPinch()
    {
        int a = -1, b = -1, count = 0;
        for (var i = 0; i < fingerCount; i++)
        {
            if (fingers[i].Ended || fingers[i].StartedOverUI)
                continue;
            count++;
            if (a < 0)
                a = i;
            else
                b = i;
        }

        if (count != 2)
        {
            pinchA = pinchB = -1;
            return;
        }

        ref var first = ref fingers[a];
        ref var second = ref fingers[b];
        var distance = Vector2.Distance(first.Position, second.Position);
        var samePair = pinchA == first.Index && pinchB == second.Index;
        var delta = samePair ? distance - pinchDistance : 0f;
        if (!samePair)
        {
            StartPinching(ref first);
            StartPinching(ref second);
            pinchA = first.Index;
            pinchB = second.Index;
        }

        pinchDistance = distance;
        if (delta == 0f)
            return;

        var middle = (first.Position + second.Position) / 2f;
        var start = (first.Start + second.Start) / 2f;
        var lower = Math.Min(first.Index, second.Index);
        GestureEvents.RaisePinch(new Gesture(lower, start, middle, Vector2.Zero, delta, 0, false));
    }

    private static void StartPinching(ref Finger finger)
    {
        finger.Pinching = true;
        if (!finger.Swiping)
            return;
        finger.Swiping = false;
        GestureEvents.RaiseSwipeEnd(finger.Report(Vector2.Zero));
    }

    [PerFrame]
    private void FollowWheel(InputDevices input)
    {
        var notches = input.Wheel.Y;
        if (notches == 0f)
            return;
        var position = input.MousePosition;
        if (PointerOverUI?.IsOverUI(MousePointer, position) == true)
            return;
        GestureEvents.RaisePinch(new Gesture(-1, position, position, Vector2.Zero, notches * PinchPerNotch, 0, false));
    }

    private int Find(int index, bool fromMouse)
    {
        for (var i = 0; i < fingerCount; i++)
        {
            if (fingers[i].Index == index && fingers[i].FromMouse == fromMouse && !fingers[i].Ended)
                return i;
        }

        return -1;
    }

    private int MouseFingerIndex()
    {
        for (var i = 0; i < fingerCount; i++)
        {
            if (fingers[i].FromMouse && !fingers[i].Ended)
                return fingers[i].Index;
        }

        return FreeIndex();
    }

    /// <summary>The lowest index that neither a touch nor a followed finger uses.</summary>
    private int FreeIndex()
    {
        var touches = host.Input.Touches;
        for (var index = 0; ; index++)
        {
            var used = false;
            foreach (var touch in touches)
                used |= touch.FingerId == index;
            for (var i = 0; i < fingerCount && !used; i++)
                used = fingers[i].Index == index && !fingers[i].Ended;
            if (!used)
                return index;
        }
    }

    [PerFrame]
    private void RemoveEnded()
    {
        var kept = 0;
        for (var i = 0; i < fingerCount; i++)
        {
            if (!fingers[i].Ended)
                fingers[kept++] = fingers[i];
        }

        fingerCount = kept;
    }

    private void Forget()
    {
        fingerCount = 0;
        mouseFingerDown = false;
        mouseEndsNextFrame = false;
        pinchA = pinchB = -1;
    }

    /// <summary>A followed finger.</summary>
    private struct Finger(int index, bool fromMouse, Vector2 start, float beganAt, bool startedOverUI)
    {
        public readonly int Index = index;
        public readonly bool FromMouse = fromMouse;
        public readonly Vector2 Start = start;
        public readonly float BeganAt = beganAt;
        public readonly bool StartedOverUI = startedOverUI;
        public Vector2 Position = start;
        public bool Swiping;
        public bool Pinching;
        public bool Ended;

        public readonly Gesture Report(Vector2 moved) =>
            new(Index, Start, Position, moved, 0f, 0, StartedOverUI);
    }
}
