using Corvane.Engine.Input;

namespace Corvane.Engine.Hosting;

/// <summary>
/// One running engine: its world, clocks, input and window. It runs a frame at a time; only one exists at once, and
/// the static facades (time, input, scenes) read the current one.
/// </summary>
public sealed class EngineHost : IDisposable, IWindowEvents
{
    private readonly FrameClock clock;

    public EngineHost(EngineOptions options)
    {
        if (Current is not null)
            throw new InvalidOperationException("Only one engine can run at a time.");

        Options = options;
        Window = options.Window;
        clock = new FrameClock(options.FixedFrameStep);
        Log.MainThreadId = Environment.CurrentManagedThreadId;
        Time.Use(clock);
        Current = this;
    }

    /// <summary>The running engine, or null.</summary>
    public static EngineHost? Current { get; private set; }

    public EngineOptions Options { get; }

    public IPlatformWindow? Window { get; }

    public InputDevices Input { get; } = new();

    /// <summary>True once the window was closed, the process was asked to stop or the game quit.</summary>
    public bool QuitRequested { get; private set; }

    public bool Focused { get; private set; } = true;

    public bool Paused { get; private set; }

    /// <summary>Runs one whole frame.</summary>
    public void RunFrame()
    {
        clock.BeginFrame();
        Input.BeginFrame();
        Window?.PumpEvents(Input, this);
        Window?.Present();
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    public void Dispose()
    {
        if (Current != this)
            return;
        Time.Use(null);
        Current = null;
    }

    void IWindowEvents.FocusChanged(bool focused) => Focused = focused;

    void IWindowEvents.PauseChanged(bool paused) => Paused = paused;

    void IWindowEvents.Resized(int width, int height)
    {
    }

    void IWindowEvents.QuitRequested() => RequestQuit();

    void IWindowEvents.LowMemory()
    {
    }
}
