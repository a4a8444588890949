namespace Corvane.Engine.Input.Gestures;

/// <summary>
/// The running engine's gesture events, raised early in each frame, after the UI has had the pointers, while a
/// <see cref="GestureHost"/> is enabled. Touches come from the touchscreen, and the left mouse button is one more
/// finger while no finger touches the screen; the wheel pinches. Touch and swipe events fire over the UI too; taps
/// and pinches do not, as far as <see cref="PointerOverUI"/> tells.
/// </summary>
public static class GestureEvents
{
    /// <summary>A finger went down.</summary>
    public static event Action<Gesture>? TouchStart
    {
        add => Now.TouchStart += value;
        remove => Now.TouchStart -= value;
    }

    /// <summary>A finger is still down: every frame after the one it went down in, until it lifts.</summary>
    public static event Action<Gesture>? TouchHeld
    {
        add => Now.TouchHeld += value;
        remove => Now.TouchHeld -= value;
    }

    /// <summary>A finger lifted.</summary>
    public static event Action<Gesture>? TouchUp
    {
        add => Now.TouchUp += value;
        remove => Now.TouchUp -= value;
    }

    /// <summary>A finger moved far enough from where it went down to be a swipe.</summary>
    public static event Action<Gesture>? SwipeStart
    {
        add => Now.SwipeStart += value;
        remove => Now.SwipeStart -= value;
    }

    /// <summary>A swiping finger moved; <see cref="Gesture.SwipeVector"/> is this frame's movement.</summary>
    public static event Action<Gesture>? Swipe
    {
        add => Now.Swipe += value;
        remove => Now.Swipe -= value;
    }

    /// <summary>A swiping finger lifted, or joined a pinch.</summary>
    public static event Action<Gesture>? SwipeEnd
    {
        add => Now.SwipeEnd += value;
        remove => Now.SwipeEnd -= value;
    }

    /// <summary>The system took a finger away (the window lost focus); no up or swipe end follows for it.</summary>
    public static event Action<Gesture>? Cancel
    {
        add => Now.Cancel += value;
        remove => Now.Cancel -= value;
    }

    /// <summary>A finger went down and up again quickly, without moving or pinching, and not over the UI.</summary>
    public static event Action<Gesture>? Tap
    {
        add => Now.Tap += value;
        remove => Now.Tap -= value;
    }

    /// <summary>Two fingers off the UI moved apart or together, or the wheel turned away from the UI.</summary>
    public static event Action<Gesture>? Pinch
    {
        add => Now.Pinch += value;
        remove => Now.Pinch -= value;
    }

    /// <summary>The running engine's over-UI test, which the UI sets; null counts nothing as over the UI.</summary>
    public static IPointerOverUI? PointerOverUI
    {
        get => EngineHost.Current?.Gestures.PointerOverUI;
        set => EngineHost.Running.Gestures.PointerOverUI = value;
    }

    internal static void RaiseTouchStart(in Gesture gesture) => Raise(Now.TouchStart, gesture);

    internal static void RaiseTouchHeld(in Gesture gesture) => Raise(Now.TouchHeld, gesture);

    internal static void RaiseTouchUp(in Gesture gesture) => Raise(Now.TouchUp, gesture);

    internal static void RaiseSwipeStart(in Gesture gesture) => Raise(Now.SwipeStart, gesture);

    internal static void RaiseSwipe(in Gesture gesture) => Raise(Now.Swipe, gesture);

    internal static void RaiseSwipeEnd(in Gesture gesture) => Raise(Now.SwipeEnd, gesture);

    internal static void RaiseCancel(in Gesture gesture) => Raise(Now.Cancel, gesture);

    internal static void RaiseTap(in Gesture gesture) => Raise(Now.Tap, gesture);

    internal static void RaisePinch(in Gesture gesture) => Raise(Now.Pinch, gesture);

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

    private static Handlers Now => EngineModules.Current.Get<Handlers>();

    /// <summary>The running engine's handlers.</summary>
    private sealed class Handlers
    {
        public Action<Gesture>? TouchStart;
        public Action<Gesture>? TouchHeld;
        public Action<Gesture>? TouchUp;
        public Action<Gesture>? SwipeStart;
        public Action<Gesture>? Swipe;
        public Action<Gesture>? SwipeEnd;
        public Action<Gesture>? Cancel;
        public Action<Gesture>? Tap;
        public Action<Gesture>? Pinch;
    }
}
