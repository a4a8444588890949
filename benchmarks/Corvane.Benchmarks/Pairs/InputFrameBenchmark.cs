using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Input;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// One frame of input, a key, the mouse, the wheel and a finger, fed and read through the input devices, against the
/// same facts kept in bare fields: the floor that any bookkeeping of edges and phases stands on. The frame costs tens
/// of nanoseconds, some seven times the floor; the bar guards against work per frame creeping in, and the frame must
/// allocate nothing.
/// </summary>
[Bar(10.0)]
public class InputFrameBenchmark
{
    private const int FramesPerTouch = 4;

    private readonly InputDevices input = new();
    private readonly bool[] keysDown = new bool[128];
    private readonly bool[] keysPressed = new bool[128];
    private Vector2 mouse;
    private Vector2 wheel;
    private Vector2 finger;
    private bool fingerDown;
    private int frame;

    [Benchmark(Baseline = true)]
    public bool BareFields()
    {
        frame++;
        Array.Clear(keysPressed);
        wheel = Vector2.Zero;

        var down = (frame & 1) == 0;
        keysPressed[(int)Key.W] = down && !keysDown[(int)Key.W];
        keysDown[(int)Key.W] = down;
        mouse = new Vector2(frame & 255, 100);
        wheel += Vector2.UnitY;
        finger = new Vector2(50, frame & 127);
        fingerDown = frame % FramesPerTouch != FramesPerTouch - 1;

        return keysPressed[(int)Key.W] && mouse.X > 0 && wheel.Y > 0 && fingerDown && finger.Y >= 0;
    }

    [Benchmark]
    [AllocatesNothing]
    public bool InputDevices()
    {
        frame++;
        input.BeginFrame();

        input.OnKey(Key.W, (frame & 1) == 0);
        input.OnMouseMove(new Vector2(frame & 255, 100));
        input.OnWheel(Vector2.UnitY);
        var phase = (frame % FramesPerTouch) switch
        {
            0 => TouchPhase.Began,
            FramesPerTouch - 1 => TouchPhase.Ended,
            _ => TouchPhase.Moved,
        };
        input.OnTouch(1, phase, new Vector2(50, frame & 127), frame * 0.016);

        return input.WasKeyPressed(Key.W) && input.MousePosition.X > 0 && input.Wheel.Y > 0
               && input.TouchCount > 0 && input.GetTouch(0).Position.Y >= 0;
    }
}
