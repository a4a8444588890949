namespace Corvane.Engine.Gui;

/// <summary>What a window draws inside it, given the window's identity.</summary>
[Script]
public delegate void GuiWindowFunction(int id);

/// <summary>
/// The windows of one engine's GUI. A handler's window call only records the window; once every handler has run its
/// pass, the windows run theirs, back to front, so that they draw above the plain controls. The pointer belongs to the
/// frontmost window under it, as the last pass placed the windows: every other window and every plain control sees it
/// nowhere, so a press on a window never reaches a control beneath it. A press on a window brings it to the front.
/// </summary>
internal sealed class GuiWindows
{
    /// <summary>Identities of window contents start here, one handler's stride apart, above every handler's.</summary>
    private const int FirstId = 1 << 30;

    private readonly List<Call> calls = [];
    private readonly List<Call> order = [];
    private readonly List<(int Id, Vector4 Bounds, long Depth)> placed = [];
    private readonly Dictionary<int, State> states = [];
    private readonly HashSet<(GuiWindowFunction, string)> reported = [];
    private readonly Comparison<Call> byDepth = static (a, b) => a.State!.Depth.CompareTo(b.State!.Depth);
    private int used;
    private long depth;
    private int front;
    private bool covers;

    /// <summary>The window whose content is running; null while the handlers run.</summary>
    public static State? Running { get; private set; }

    /// <summary>Whether a window lies under the pointer, as the last pass placed them.</summary>
    public bool CoversPointer => covers;

    /// <summary>Starts a pass: finds the window under the pointer and, for a press, brings it to the front.</summary>
    public void BeginPass(GuiEvent e)
    {
        used = 0;
        covers = false;
        var mouse = e.RawMouse;
        long best = long.MinValue;
        foreach (var (id, bounds, z) in placed)
        {
            var inside = mouse.X >= bounds.X && mouse.X < bounds.Z && mouse.Y >= bounds.Y && mouse.Y < bounds.W;
            if (inside && z > best)
            {
                best = z;
                front = id;
                covers = true;
            }
        }

        if (covers && e.RawType == GuiEventType.MouseDown && states.TryGetValue(front, out var raised))
            raised.Depth = ++depth;
    }

    /// <summary>
    /// Records a window for this pass and returns where it stands: <paramref name="rect"/> moved by any drag since the
    /// last call and, for a window that grows, at least the size its content took in the last layout pass.
    /// </summary>
    public Rect Add(int id, Rect rect, GuiWindowFunction function, GuiContent title, GuiStyle style, bool grows)
    {
        if (!states.TryGetValue(id, out var state))
        {
            state = new State(id) { Depth = ++depth };
            states.Add(id, state);
        }

        rect.X += state.Moved.X;
        rect.Y += state.Moved.Y;
        state.Moved = Vector2.Zero;
        if (grows)
        {
            var size = state.Layout.FirstSize;
            rect.Width = MathF.Max(rect.Width, size.X);
            rect.Height = MathF.Max(rect.Height, size.Y);
        }

        if (used == calls.Count)
            calls.Add(new Call());
        var call = calls[used++];
        call.State = state;
        call.Rect = rect;
        call.Function = function;
        call.Title.Text = title.Text;
        call.Title.Image = title.Image;
        call.Style = style;
        call.Grows = grows;
        call.Matrix = GuiControls.Matrix;
        call.Slot = used - 1;
        return rect;
    }

    /// <summary>Runs the windows recorded in this pass, back to front, and keeps where they stood.</summary>
    public void RunPass(GuiEvent e)
    {
        order.Clear();
        for (var i = 0; i < used; i++)
            order.Add(calls[i]);
        order.Sort(byDepth);
        placed.Clear();
        foreach (var call in order)
        {
            placed.Add((call.State!.Id, Bounds(call), call.State.Depth));
            Run(call, e);
        }
    }

    /// <summary>Moves the running window by a drag, in its own GUI pixels; it shows at the next call.</summary>
    public static void Drag(Vector2 by)
    {
        if (Running is { } state)
            state.Moved += by;
    }

    private void Run(Call call, GuiEvent e)
    {
        var state = call.State!;
        var owns = covers && front == state.Id;
        GuiControls.ResetState();
        GuiControls.Matrix = call.Matrix;
        GuiControls.PointerHidden = !owns;
        GuiUtility.BeginSlot(FirstId, call.Slot);
        call.Style.Draw(call.Rect, call.Title, isHover: false, isActive: false, on: false);
        GuiControls.BeginGroup(call.Rect);
        GuiLayout.BeginWindow(state.Layout, call.Rect.Size, call.Style);
        Running = state;
        try
        {
            call.Function!(state.Id);
        }
        catch (GuiExitException)
        {
        }
        catch (Exception error)
        {
            if (reported.Add((call.Function!, error.GetType().FullName + error.Message)))
                Log.Exception(error);
        }
        finally
        {
            Running = null;
            GuiLayout.EndWindow(call.Grows);
            GuiControls.ResetState();
            GuiPasses.DrawList?.ResetClips();
        }

        // A press inside a window is the window's, whether or not one of its controls took it.
        if (owns && e.RawType == GuiEventType.MouseDown)
            e.Use();
    }

    /// <summary>The window's rectangle in top-left screen pixels, through the matrix it was called with.</summary>
    private static Vector4 Bounds(Call call)
    {
        var a = Vector2.Transform(call.Rect.Position, call.Matrix);
        var b = Vector2.Transform(new Vector2(call.Rect.XMax, call.Rect.YMax), call.Matrix);
        return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>What outlives a pass of one window: its layout, a drag not yet shown, and its place front to back.</summary>
    internal sealed class State(int id)
    {
        public int Id { get; } = id;

        public GuiLayoutSpace Layout { get; } = new();

        public Vector2 Moved;

        public long Depth;
    }

    private sealed class Call
    {
        public readonly GuiContent Title = new();
        public State? State;
        public Rect Rect;
        public GuiWindowFunction? Function;
        public GuiStyle Style = GuiStyle.None;
        public bool Grows;
        public Matrix4x4 Matrix;
        public int Slot;
    }
}
