using Corvane.Engine.Input;

namespace Corvane.Runtime.World.Cameras;

/// <summary>
/// Feeds the orbit camera on the same object from the pointer: a drag with the left button or one finger turns it,
/// the wheel or two fingers zoom it.
/// </summary>
[Script("Corvane")]
public sealed class CameraPointerInput : Component
{
    /// <summary>Pinch pixels that one notch of the wheel stands for.</summary>
    [Stored] private float pixelsPerNotch = 40f;

    private IOrbitCamera? orbit;

    protected override void OnStart() => orbit = Get<IOrbitCamera>();

    protected override void OnUpdate()
    {
        if (orbit is null || (orbit is Component { IsMissing: true }))
            return;
        ReadGestures(out var drag, out var pinch);
        if (drag != Vector2.Zero)
            orbit.Swipe(drag.X, drag.Y);
        if (pinch != 0f)
            orbit.Pinch(pinch);
    }

    /// <summary>
    /// This frame's drag and pinch, in pixels, read straight from the devices. The gesture layer's swipe and pinch
    /// events will take its place, and with them the rule that a drag that starts over the UI turns nothing.
    /// </summary>
    private void ReadGestures(out Vector2 drag, out float pinch)
    {
        drag = Vector2.Zero;
        pinch = Mouse.Wheel.Y * pixelsPerNotch;
        var touches = Touchscreen.Touches;
        if (touches.Length == 1)
        {
            drag = touches[0].Delta;
        }
        else if (touches.Length >= 2)
        {
            var now = Vector2.Distance(touches[0].Position, touches[1].Position);
            var before = Vector2.Distance(touches[0].Position - touches[0].Delta, touches[1].Position - touches[1].Delta);
            pinch += now - before;
        }
        else if (Mouse.IsDown(MouseButton.Left) && !Mouse.WasPressed(MouseButton.Left))
        {
            drag = Mouse.Delta;
        }
    }
}
