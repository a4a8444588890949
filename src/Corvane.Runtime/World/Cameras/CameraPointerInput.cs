using Corvane.Engine.Input.Gestures;

namespace Corvane.Runtime.World.Cameras;

/// <summary>
/// Feeds the orbit camera on the same object from the gesture layer: a swipe of one finger or the left button turns
/// it, a pinch or the wheel zooms it. A swipe that began over the UI belongs to the UI and turns nothing; the gesture
/// layer already keeps pinches over the UI to itself.
/// </summary>
[Script("Corvane")]
public sealed class CameraPointerInput : Component
{
    private readonly Action<Gesture> onSwipe;
    private readonly Action<Gesture> onPinch;

    private IOrbitCamera? orbit;

    public CameraPointerInput()
    {
        onSwipe = OnSwipe;
        onPinch = OnPinch;
    }

    protected override void OnEnable()
    {
        orbit = Get<IOrbitCamera>();
        GestureEvents.Swipe += onSwipe;
        GestureEvents.Pinch += onPinch;
    }

    protected override void OnDisable()
    {
        GestureEvents.Swipe -= onSwipe;
        GestureEvents.Pinch -= onPinch;
    }

    private void OnSwipe(Gesture gesture)
    {
        if (!gesture.StartedOverUI && Live() is { } camera)
            camera.Swipe(gesture.SwipeVector.X, gesture.SwipeVector.Y);
    }

    private void OnPinch(Gesture gesture) => Live()?.Pinch(gesture.PinchDelta);

    private IOrbitCamera? Live()
    {
        orbit ??= Get<IOrbitCamera>();
        return orbit is Component { IsMissing: true } ? null : orbit;
    }
}
