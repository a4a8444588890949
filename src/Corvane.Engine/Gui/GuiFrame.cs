using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Input;

namespace Corvane.Engine.Gui;

/// <summary>
/// One engine's immediate-mode GUI, run once a frame in the render phase: for each input event of the frame a layout
/// pass and then that event's pass, and last a layout and a repaint, each pass calling every handler in the order they
/// were added. A handler that leaves a pass early, or throws, costs only the rest of its own pass: the GUI's state is
/// put back and the next handler runs; an exception other than <see cref="GuiUtility.ExitGui"/> is logged once for
/// its handler. The engine makes it as it starts; it joins the frame with the first handler.
/// </summary>
internal sealed class GuiFrame
{
    /// <summary>Before the cameras, so that the repaint's quads are ready when the overlays draw.</summary>
    private const int PhaseOrder = -100;

    private static readonly Key[] keys = Enum.GetValues<Key>();

    private readonly EngineHost host;
    private readonly List<Handler> handlers = [];
    private readonly List<Handler> running = [];
    private readonly HashSet<(Action, string)> reported = [];
    private readonly GuiEvent guiEvent = new();
    private readonly GuiWindows windows = new();

    /// <summary>The windows that handlers call, run after the handlers in each pass.</summary>
    public GuiWindows Windows => windows;
    private GuiDrawList? drawList;

    public GuiFrame(EngineHost host) => this.host = host;

    /// <summary>How many passes ran in the last frame: a layout pass before each event pass, then layout and repaint.</summary>
    public int LastFramePasses { get; private set; }

    /// <summary>How many draws the last repaint makes: one per run of texture and clip.</summary>
    public int LastFrameDraws => drawList?.RunCount ?? 0;

    /// <summary>The list the running repaint draws into; null outside one.</summary>
    public GuiDrawList? DrawList { get; private set; }

    /// <summary>Whether the pointer is known to be over the window, so that hover means anything.</summary>
    public bool PointerPresent { get; private set; }

    /// <summary>The control that was pressed and holds the pointer until it is released; 0 for none.</summary>
    public int HotControl { get; set; }

    /// <summary>The control that takes key events; 0 for none.</summary>
    public int KeyboardControl { get; set; }

    /// <summary>Whether the GUI switched text entry on for the field that has the keyboard.</summary>
    private bool holdsTextEntry;

    /// <summary>Whether the field that has the keyboard was drawn in the running repaint.</summary>
    private bool keyboardMet;

    /// <summary>Adds a handler that runs in every pass from the next frame on; dispose the result to remove it.</summary>
    public IDisposable Add(Action onGui)
    {
        Join();
        var handler = new Handler(this, onGui);
        handlers.Add(handler);
        return handler;
    }

    /// <summary>Draws what the last repaint drew, over the overlay canvases.</summary>
    [PerFrame]
    public void DrawOverlay(SceneRenderer renderer) => drawList?.Draw(renderer);

    /// <summary>Joins the engine's frame with the first handler; the draw list's mesh and material go as it quits.</summary>
    private void Join()
    {
        if (drawList is not null)
            return;
        drawList = new GuiDrawList();
        host.AddSystem(FramePhase.Render, Run, PhaseOrder);
        host.Quitting += drawList.Dispose;
    }

    [PerFrame]
    private void Run()
    {
        LastFramePasses = 0;
        var list = drawList!;
        if (handlers.Count == 0)
        {
            list.Clear();
            KeyboardControl = 0;
            HoldTextEntry();
            return;
        }

        GuiPasses.KeepOverlayLast();
        running.Clear();
        running.AddRange(handlers);
        var input = host.Input;
        PointerPresent = input.MousePresent;
        var height = Screen.Height;
        var mouse = new Vector2(input.MousePosition.X, height - input.MousePosition.Y);
        var delta = new Vector2(input.MouseDelta.X, -input.MouseDelta.Y);
        RunInputPasses(input, mouse, delta);

        Pass(GuiEventType.Layout, mouse, delta);
        list.Begin(height);
        GuiText.BeginRepaint();
        DrawList = list;
        keyboardMet = false;
        try
        {
            Pass(GuiEventType.Repaint, mouse, delta);
        }
        finally
        {
            DrawList = null;
            list.End();
        }

        running.Clear();

        // A field that is no longer drawn, as in a window that was closed, lets go of the keyboard, or the game would
        // never have its keys back.
        if (!keyboardMet)
            KeyboardControl = 0;
        HoldTextEntry();
    }

    /// <summary>Tells the frame that the field holding the keyboard is drawn in this repaint.</summary>
    public void MeetKeyboard() => keyboardMet = true;

    /// <summary>
    /// Keeps the platform's text entry on while a field of the GUI has the keyboard, so that what is typed in a window
    /// reaches it, and switches it off again when the field lets the keyboard go.
    /// </summary>
    private void HoldTextEntry()
    {
        var wanted = KeyboardControl != 0;
        if (wanted == holdsTextEntry)
            return;
        holdsTextEntry = wanted;
        if (wanted)
            TextEntry.Start();
        else
            TextEntry.Stop();
    }

    /// <summary>The frame's input as events, in the order a person makes them: moves, presses, wheel, keys, releases.</summary>
    [PerFrame]
    private void RunInputPasses(InputDevices input, Vector2 mouse, Vector2 delta)
    {
        var anyDown = input.IsButtonDown(MouseButton.Left) || input.IsButtonDown(MouseButton.Right)
                      || input.IsButtonDown(MouseButton.Middle);
        if (delta != Vector2.Zero)
            Pass(anyDown ? GuiEventType.MouseDrag : GuiEventType.MouseMove, mouse, delta);
        for (var button = 0; button < 3; button++)
        {
            if (input.WasButtonPressed(ButtonOf(button)))
                Pass(GuiEventType.MouseDown, mouse, delta, button);
        }

        if (input.Wheel != Vector2.Zero)
            Pass(GuiEventType.ScrollWheel, mouse, new Vector2(input.Wheel.X, -input.Wheel.Y));
        if (input.AnyKeyPressed)
        {
            foreach (var key in keys)
            {
                if (input.WasKeyPressed(key))
                    Pass(GuiEventType.KeyDown, mouse, delta, key: key);
            }
        }

        var typed = input.TypedText;
        for (var i = 0; i < typed.Length; i++)
            Pass(GuiEventType.KeyDown, mouse, delta, character: typed[i]);
        foreach (var key in keys)
        {
            if (input.WasKeyReleased(key))
                Pass(GuiEventType.KeyUp, mouse, delta, key: key);
        }

        for (var button = 0; button < 3; button++)
        {
            if (!input.WasButtonReleased(ButtonOf(button)))
                continue;
            Pass(GuiEventType.MouseUp, mouse, delta, button);

            // A release that no control took ends any press whose control has gone.
            if (button == 0 && guiEvent.Type != GuiEventType.Used)
                GuiUtility.HotControl = 0;
        }
    }

    /// <summary>A layout pass and then one pass of the event, each over every handler.</summary>
    [PerFrame]
    private void Pass(GuiEventType type, Vector2 mouse, Vector2 delta, int button = 0, Key key = Key.None,
        char character = '\0')
    {
        if (type is not (GuiEventType.Layout or GuiEventType.Repaint))
            Pass(GuiEventType.Layout, mouse, delta);
        var input = host.Input;
        guiEvent.Set(type, mouse, delta);
        guiEvent.Button = button;
        guiEvent.KeyCode = key;
        guiEvent.Character = character;
        guiEvent.Shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        guiEvent.Control = input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl);
        guiEvent.Alt = input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);
        LastFramePasses++;
        var screen = new Vector2(Screen.Width, Screen.Height);
        var previous = GuiEvent.Swap(guiEvent);
        windows.BeginPass(guiEvent);
        try
        {
            for (var i = 0; i < running.Count; i++)
            {
                var handler = running[i];
                if (handler.Removed)
                    continue;
                GuiUtility.BeginHandler(i);
                GuiControls.ResetState();
                GuiControls.PointerHidden = windows.CoversPointer;
                GuiLayout.BeginHandler(handler.Layout, screen);
                Call(handler);
                GuiLayout.EndHandler();
                DrawList?.ResetClips();
            }

            windows.RunPass(guiEvent);
        }
        finally
        {
            GuiControls.ResetState();
            GuiEvent.Swap(previous);
        }
    }

    [PerFrame]
    private void Call(Handler handler)
    {
        try
        {
            handler.OnGui();
        }
        catch (GuiExitException)
        {
        }
        catch (Exception e)
        {
            if (reported.Add((handler.OnGui, e.GetType().FullName + e.Message)))
                Log.Exception(e);
        }
    }

    [PerFrame]
    private static MouseButton ButtonOf(int button) => button switch
    {
        0 => MouseButton.Left,
        1 => MouseButton.Right,
        _ => MouseButton.Middle,
    };

    private sealed class Handler(GuiFrame frame, Action onGui) : IDisposable
    {
        public Action OnGui { get; } = onGui;

        /// <summary>What its auto-layout recorded in the last layout pass.</summary>
        public GuiLayoutSpace Layout { get; } = new();

        public bool Removed { get; private set; }

        public void Dispose()
        {
            Removed = true;
            frame.handlers.Remove(this);
        }
    }
}
