using Corvane.Engine.Input;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Events;

namespace Corvane.Engine.Tests.UI;

/// <summary>
/// Feeds the mouse through the engine's input each frame, after the window's events and before the event system,
/// as a real mouse would arrive; and builds an overlay canvas with a ray caster and an event system to hit.
/// </summary>
internal sealed class PointerDriver : IDisposable
{
    private readonly TestEngine engine;
    private readonly IDisposable system;
    private readonly Queue<Action<InputDevices>> pending = new();

    public PointerDriver(TestEngine engine)
    {
        this.engine = engine;
        system = engine.Host.AddSystem(Hosting.FramePhase.Input, Feed, order: -100);
        Events = new SceneObject("EventSystem").Add<EventSystem>();
        Canvas = UiFixture.Overlay();
        Canvas.SceneObject.Add<GraphicRaycaster>();
    }

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    /// <summary>Moves there in one frame.</summary>
    public void MoveTo(float x, float y) => Frame(input => input.OnMouseMove(new Vector2(x, y)));

    public void Press(float x, float y, MouseButton button = MouseButton.Left) => Frame(input =>
    {
        input.OnMouseMove(new Vector2(x, y));
        input.OnMouseButton(button, true);
    });

    public void Release(float x, float y, MouseButton button = MouseButton.Left) => Frame(input =>
    {
        input.OnMouseMove(new Vector2(x, y));
        input.OnMouseButton(button, false);
    });

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    /// <summary>Presses at the start, moves in steps to the end, one frame each, and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Press(from.X, from.Y);
        for (var i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            MoveTo(at.X, at.Y);
        }

        Release(to.X, to.Y);
    }

    public void Wheel(float x, float y, float notches) => Frame(input =>
    {
        input.OnMouseMove(new Vector2(x, y));
        input.OnWheel(new Vector2(0f, notches));
    });

    public void Key(Key key) => Frame(input =>
    {
        input.OnKey(key, true);
        input.OnKey(key, false);
    });

    public void Frame(Action<InputDevices> input)
    {
        pending.Enqueue(input);
        engine.Frame();
    }

    public void Dispose() => system.Dispose();

    private void Feed()
    {
        while (pending.TryDequeue(out var input))
            input(engine.Host.Input);
    }
}
