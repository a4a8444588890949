namespace Corvane.Engine.Input.Gestures;

/// <summary>What a gesture event reports. Positions are screen pixels, origin bottom-left.</summary>
/// <param name="FingerIndex">
/// The finger's index (<see cref="Touch.FingerId"/>; the mouse takes the lowest one free). For a pinch, the lower
/// index of its two fingers, or -1 when the wheel pinches.
/// </param>
/// <param name="StartPosition">Where the finger went down; for a pinch, the midpoint where it began.</param>
/// <param name="Position">Where the finger is now; for a pinch, the midpoint of its fingers or the pointer.</param>
/// <param name="SwipeVector">How far the finger moved since the last frame.</param>
/// <param name="PinchDelta">For a pinch, how much the fingers' distance grew since the last frame: positive apart.</param>
/// <param name="TapCount">For a tap, 1 for a single tap, 2 for the second of a double tap, and so on.</param>
/// <param name="StartedOverUI">True when the finger went down over the UI.</param>
public readonly record struct Gesture(
    int FingerIndex,
    Vector2 StartPosition,
    Vector2 Position,
    Vector2 SwipeVector,
    float PinchDelta,
    int TapCount,
    bool StartedOverUI);
