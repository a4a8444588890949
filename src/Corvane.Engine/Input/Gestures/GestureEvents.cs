namespace Corvane.Engine.Input.Gestures;

/// <summary>
/// The global gesture events, raised early in each frame, after the UI has had the pointers, while a
/// <see cref="GestureHost"/> is enabled. Touches come from the touchscreen, and the left mouse button is one more
/// finger while no finger touches the screen; the wheel pinches. Touch and swipe events fire over the UI too; taps
/// and pinches do not, as far as <see cref="PointerOverUI"/> tells.
/// </summary>
public static class GestureEvents
{
    /// <summary>A finger went down.</summary>
    public static event Action<Gesture>? TouchStart;

    /// <summary>A finger is still down: every frame after the one it went down in, until it lifts.</summary>
    public static event Action<Gesture>? TouchHeld;

    /// <summary>A finger lifted.</summary>
    public static event Action<Gesture>? TouchUp;

    /// <summary>A finger moved far enough from where it went down to be a swipe.</summary>
    public static event Action<Gesture>? SwipeStart;

    /// <summary>A swiping finger moved; <see cref="Gesture.SwipeVector"/> is this frame's movement.</summary>
    public static event Action<Gesture>? Swipe;

    /// <summary>A swiping finger lifted, or joined a pinch.</summary>
    public static event Action<Gesture>? SwipeEnd;

    /// <summary>The system took a finger away (the window lost focus); no up or swipe end follows for it.</summary>
    public static event Action<Gesture>? Cancel;

    /// <summary>A finger went down and up again quickly, without moving or pinching, and not over the UI.</summary>
    public static event Action<Gesture>? Tap;

    /// <summary>Two fingers off the UI moved apart or together, or the wheel turned away from the UI.</summary>
    public static event Action<Gesture>? Pinch;

    /// <summary>The running engine's over-UI test, which the UI sets; null counts nothing as over the UI.</summary>
    public static IPointerOverUI? PointerOverUI
    {
        get => EngineHost.Current?.Gestures.PointerOverUI;
        set => EngineHost.Running.Gestures.PointerOverUI = value;
    }

    internal static void RaiseTouchStart(in Gesture gesture) => Raise(TouchStart, gesture);

    internal static void RaiseTouchHeld(in Gesture gesture) => Raise(TouchHeld, gesture);

    internal static void RaiseTouchUp(in Gesture gesture) => Raise(TouchUp, gesture);

    internal static void RaiseSwipeStart(in Gesture gesture) => Raise(SwipeStart, gesture);

    internal static void RaiseSwipe(in Gesture gesture) => Raise(Swipe, gesture);

    internal static void RaiseSwipeEnd(in Gesture gesture) => Raise(SwipeEnd, gesture);

    internal static void RaiseCancel(in Gesture gesture) => Raise(Cancel, gesture);

    internal static void RaiseTap(in Gesture gesture) => Raise(Tap, gesture);

    internal static void RaisePinch(in Gesture gesture) => Raise(Pinch, gesture);

    /// <summary>Calls each handler in turn; one that throws is logged and the others still hear the gesture.</summary>
    private static void Raise(Action<Gesture>? handlers, in Gesture gesture)
    {
        if (handlers is null)
            return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(gesture);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
