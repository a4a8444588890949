using Corvane.Engine.Input;

namespace Corvane.Benchmarks.Games;

/// <summary>
/// Walks the role through the map as a player does with a mouse: every few seconds it taps the ground at the next of
/// a round of points on the screen, around the middle and clear of the HUD's corners, and the role goes there. The
/// taps are fed to the engine's input as the window feeds it, at the start of the frame's input phase.
/// </summary>
internal sealed class TapRoute
{
    /// <summary>Points of the screen, as fractions of its width and height from the bottom left.</summary>
    private static readonly Vector2[] points = [new(0.5f, 0.62f), new(0.38f, 0.4f), new(0.62f, 0.4f), new(0.5f, 0.3f)];

    private readonly int framesBetweenTaps;
    private EngineHost? host;
    private int frame;
    private int next;

    public TapRoute(int framesBetweenTaps) => this.framesBetweenTaps = framesBetweenTaps;

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Whether the frame under way, or the one just ended, pressed or released the button.</summary>
    public bool Tapping => frame % framesBetweenTaps is 0 or 1;

    public void Drive(EngineHost engine)
    {
        host = engine;
        engine.AddSystem(FramePhase.Input, Step, int.MinValue + 1);
    }

    [PerFrame]
    private void Step()
    {
        var input = host!.Input;
        frame++;
        switch (frame % framesBetweenTaps)
        {
            case 0:
                var point = points[next];
                next = (next + 1) % points.Length;
                input.OnMouseMove(new Vector2(point.X * Screen.Width, point.Y * Screen.Height));
                input.OnMouseButton(MouseButton.Left, down: true);
                break;
            case 1:
                input.OnMouseButton(MouseButton.Left, down: false);
                Taps++;
                break;
        }
    }
}
