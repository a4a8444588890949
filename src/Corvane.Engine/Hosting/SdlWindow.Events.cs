/*
 * Drains SDL's event queue into the engine: PumpEvents polls, Dispatch turns window and
 * application events into notices, and whatever it does not know goes on to DispatchInput for the
 * input devices. Pointer positions are converted with the Width, Height and pixelsPerPoint that
 * ReadSize last stored, so a resize affects the events handled after it. The two flags remember
 * what was already reported.
 */
using Corvane.Engine.Input;
using SDL;
using static SDL.SDL3;

namespace Corvane.Engine.Hosting;

// How SDL's events reach the engine: input to the input devices, the rest as window notices. SDL counts y downwards
// from the top in window points; the engine counts pixels upwards from the bottom.
public sealed unsafe partial class SdlWindow
{
    private const double NanosecondsPerSecond = 1e9;

    /// <summary>
    /// Set by ReadSize from the widths and used for both axes: 2560 pixels over 1280 points give 2.
    /// </summary>
    private float pixelsPerPoint = 1f;
    private bool minimised;
    private bool mouseReported;

    public void PumpEvents(InputDevices input, IWindowEvents events)
    {
        // The first pump asks whether a mouse is there; later changes arrive as added and removed
        // events.
        if (!mouseReported)
        {
            input.MousePresent = HasDisplay && SDL_HasMouse();
            mouseReported = true;
        }

        SDL_Event e;
        // Runs until the queue is empty, reusing one stack slot, so the pointer is good only
        // during the Dispatch call.
        while (SDL_PollEvent(&e))
            Dispatch(&e, input, events);
    }

    private void Dispatch(SDL_Event* e, InputDevices input, IWindowEvents events)
    {
        switch ((SDL_EventType)e->type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            // Only passes the request on; the window stays open until it is disposed.
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                events.QuitRequested();
                break;
            case SDL_EventType.SDL_EVENT_LOW_MEMORY:
                events.LowMemory();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                events.FocusChanged(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                // The releases of whatever is held now go to another window, so they are made up here.
                input.ReleaseAll();
                // Sent after the releases, so they are already in when the listener hears of the
                // loss.
                events.FocusChanged(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
            case SDL_EventType.SDL_EVENT_DID_ENTER_BACKGROUND:
                SetMinimised(true, events);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            // A minimised window may come back maximised, so this ends the pause too; for a window
            // that was not minimised, SetMinimised drops it.
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
            case SDL_EventType.SDL_EVENT_WILL_ENTER_FOREGROUND:
                SetMinimised(false, events);
                break;
            // One change can raise both events; Resize compares sizes, so the second gives no
            // further notice.
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                Resize(events);
                break;
            default:
                DispatchInput(e, input);
                break;
        }
    }

    private void DispatchInput(SDL_Event* e, InputDevices input)
    {
        switch ((SDL_EventType)e->type)
        {
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                // A held key sends repeated downs, which are dropped so that one hold is one
                // press. Repeated characters still arrive as text input.
                if (!e->key.repeat)
                    input.OnKey(SdlKeyMap.ToKey(e->key.scancode), e->key.down);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                input.OnText(PtrToStringUTF8(e->text.text) ?? "");
                break;
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
                input.OnComposition(PtrToStringUTF8(e->edit.text) ?? "", e->edit.start);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                input.OnMouseMove(FromPoints(e->motion.x, e->motion.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                // Moves the pointer first, so the button acts at the event's own position. A
                // button that ToButton does not know still moves it.
                input.OnMouseMove(FromPoints(e->button.x, e->button.y));
                if (ToButton(e->button.button) is { } button)
                    input.OnMouseButton(button, e->button.down);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                // A flipped wheel reports its travel negated, so (0, 1) is turned back into (0,
                // -1).
                var flipped = e->wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED;
                var travel = new Vector2(e->wheel.x, e->wheel.y);
                input.OnWheel(flipped ? -travel : travel);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_ADDED:
            case SDL_EventType.SDL_EVENT_MOUSE_REMOVED:
                input.MousePresent = SDL_HasMouse();
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                OnFinger(e, TouchPhase.Began, input);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                OnFinger(e, TouchPhase.Moved, input);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_UP:
                OnFinger(e, TouchPhase.Ended, input);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                OnFinger(e, TouchPhase.Canceled, input);
                break;
        }
    }

    private void OnFinger(SDL_Event* e, TouchPhase phase, InputDevices input)
    {
        // Finger positions are fractions of the window, from its top left.
        var finger = e->tfinger;
        // Width and Height are already pixels, so no point scale is applied: y = 0.25 in a height
        // of 720 gives 540.
        var position = new Vector2(finger.x * Width, (1f - finger.y) * Height);
        input.OnTouch((long)finger.fingerID, phase, position, finger.timestamp / NanosecondsPerSecond);
    }

    /// <summary>
    /// With 2 pixels per point and a height of 1440, point (100, 50) becomes (200, 1340).
    /// </summary>
    private Vector2 FromPoints(float x, float y) => new(x * pixelsPerPoint, Height - y * pixelsPerPoint);

    private static MouseButton? ToButton(byte sdlButton) => sdlButton switch
    {
        SDL_BUTTON_LEFT => MouseButton.Left,
        SDL_BUTTON_RIGHT => MouseButton.Right,
        SDL_BUTTON_MIDDLE => MouseButton.Middle,
        SDL_BUTTON_X1 => MouseButton.Back,
        SDL_BUTTON_X2 => MouseButton.Forward,
        _ => null,
    };

    private void SetMinimised(bool value, IWindowEvents events)
    {
        // Several events can report the same state; only a change reaches PauseChanged.
        if (minimised == value)
            return;
        minimised = value;
        events.PauseChanged(value);
    }

    private void Resize(IWindowEvents events)
    {
        // The old size is kept for comparison because ReadSize overwrites it. SetSize and the
        // FullScreen setter read the size themselves, so an event that brings nothing newer raises
        // no Resized.
        var (width, height) = (Width, Height);
        // Also refreshes pixelsPerPoint, which can change while the pixel size stays the same.
        ReadSize();
        if (Width != width || Height != height)
            events.Resized(Width, Height);
    }
}
