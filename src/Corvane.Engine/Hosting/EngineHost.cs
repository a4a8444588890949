using Corvane.Engine.Animations;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Gui;
using Corvane.Engine.Input;
using Corvane.Engine.Input.Gestures;
using Corvane.Engine.Particles;
using Corvane.Engine.Physics;
using Corvane.Engine.Platform;
using Corvane.Engine.Tweens;
using Corvane.Engine.UI;

namespace Corvane.Engine.Hosting;

/// <summary>
/// One running engine: its world, clocks, input and window, and the runners that step animation, particles, tweens,
/// gestures, canvases, the immediate-mode GUI and sound. It makes them all as it starts, so a new engine starts
/// fresh, and they go with it. It runs a frame at a time; only one exists at once, and the static facades (time,
/// input, scenes, sound ...) read the current one.
/// </summary>
public sealed class EngineHost : IDisposable, IWindowEvents
{
    private readonly FrameClock clock;
    private readonly World world = new();
    private readonly List<(FramePhase Phase, int Order, Action Step)> systems = [];
    private readonly List<AsyncOperation> operations = [];
    private readonly List<Action> posted = [];
    private readonly List<Action> postedRunning = [];
    private PreferenceStore? preferences;
    private AudioSystem audio;
    private PhysicsScene? physics;
    private bool quitNotified;
    private bool disposed;

    public EngineHost(EngineOptions options)
    {
        if (Current is not null)
            throw new InvalidOperationException("Only one engine can run at a time.");

        // The decoders' registry belongs to the process, as the assets it reads outlive engines; a second engine
        // registers decoders equal to the first one's. They go first, so that a failure leaves no engine half made.
        Assets.Sources.ContentDecoders.Install();
        AudioClipDecoder.Install();
        AnimationDecoders.Install();
        Graphics.GraphicsDecoders.Install();
        UI.Fonts.FontDecoder.Install();

        Options = options;
        Window = options.Window;
        HeadlessSize = (options.Settings.GetInt("window.width", Screen.FallbackWidth),
            options.Settings.GetInt("window.height", Screen.FallbackHeight));
        Log.MainThreadId = Environment.CurrentManagedThreadId;
        clock = new FrameClock(options.FixedFrameStep,
            options.Settings.GetLimit(FrameClock.MaxFixedStepsSetting, FrameClock.DefaultMaxFixedSteps));
        Layers.Use(options.Settings.GetStrings("layers"));
        if (options.DataFolder.Length > 0)
            preferences = new PreferenceStore(Path.Combine(options.DataFolder, PreferencesFile));

        Animations = new AnimationRunner(this);
        Particles = new ParticleRunner(this);
        Tweens = new TweenRunner(this);
        Gestures = new GestureRecognizer(this);
        Canvases = new CanvasFrame(this);
        Gui = new GuiFrame(this);
        audio = AudioSystem.Silent(this);
        Current = this;
    }

    /// <summary>The file, in the data folder, that stored preferences live in.</summary>
    public const string PreferencesFile = "prefs.json";

    /// <summary>The running engine, or null.</summary>
    public static EngineHost? Current { get; private set; }

    /// <summary>The running engine, for what cannot be without one.</summary>
    public static EngineHost Running => Current ?? throw new InvalidOperationException("No engine runs.");

    public EngineOptions Options { get; }

    public IPlatformWindow? Window { get; }

    /// <summary>
    /// The screen's size without a window: what the settings ask for, read once, since cameras ask for it at every
    /// projection.
    /// </summary>
    internal (int Width, int Height) HeadlessSize { get; }

    public InputDevices Input { get; } = new();

    /// <summary>The renderer that draws this engine's cameras, or null where nothing draws.</summary>
    public SceneRenderer? Renderer { get; internal set; }

    /// <summary>The state that the layers above the engine keep for this engine.</summary>
    public EngineModules Modules { get; } = new();

    /// <summary>The engine's sound: silent until <see cref="AudioSystem.Start"/> gives it a device.</summary>
    public AudioSystem Audio
    {
        get
        {
            // A sound played after the system closed, as at quitting, plays on silently to its end.
            if (audio.IsDisposed)
                audio = AudioSystem.Silent(this);
            return audio;
        }
        internal set => audio = value;
    }

    internal World World => world;

    /// <summary>The clocks that <see cref="Time"/> reads.</summary>
    internal FrameClock Clock => clock;

    /// <summary>The stored preferences that <see cref="Preferences"/> serves, or null without a data folder.</summary>
    internal PreferenceStore? PreferenceStore => preferences;

    internal AnimationRunner Animations { get; }

    internal ParticleRunner Particles { get; }

    internal TweenRunner Tweens { get; }

    internal GestureRecognizer Gestures { get; }

    internal CanvasFrame Canvases { get; }

    internal GuiFrame Gui { get; }

    /// <summary>
    /// The engine's physics, made when something first needs it: a simulated world costs a fixed step of its own, which
    /// an engine with no colliders and bodies does without.
    /// </summary>
    internal PhysicsScene Physics => physics ??= new PhysicsScene(this);

    /// <summary>The physics, or null while nothing needed it.</summary>
    internal PhysicsScene? ExistingPhysics => physics;

    /// <summary>What <see cref="Screen.Brightness"/> holds for this engine.</summary>
    internal float Brightness { get; set; } = -1f;

    /// <summary>True once the window was closed, the process was asked to stop or the game quit.</summary>
    public bool QuitRequested { get; private set; }

    public bool Focused { get; private set; } = true;

    public bool Paused { get; private set; }

    /// <summary>Raised when focus, pause or quitting change, after the components heard of it.</summary>
    public event Action<bool>? FocusChanged;

    public event Action<bool>? PauseChanged;

    public event Action? Quitting;

    public event Action? LowMemory;

    public event Action<int, int>? Resized;

    /// <summary>Runs one whole frame.</summary>
    [PerFrame]
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);

        clock.BeginFrame();
        Input.BeginFrame();
        Window?.PumpEvents(Input, this);
        RunSystems(FramePhase.Input);

        RunHandOffs();
        world.RunStarts();

        while (clock.NextFixedStep())
        {
            clock.InFixedStep = true;
            world.RunFixedUpdates();
            RunSystems(FramePhase.FixedStep);
            clock.InFixedStep = false;
        }

        world.RunUpdates();
        world.Routines.Resume(endOfFrame: false);
        RunSystems(FramePhase.AfterUpdate);
        RunSystems(FramePhase.Animation);
        world.RunLateUpdates();

        world.FlushDestroys();
        RunSystems(FramePhase.Layout);
        world.RunDrawOverlays();

        RunSystems(FramePhase.Render);
        if (Window is not null)
            clock.RenderedFrameCount++;

        world.Routines.Resume(endOfFrame: true);
        RunSystems(FramePhase.EndOfFrame);
        world.FlushDestroys();
        Window?.Present();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Advance(float seconds)
    {
        var end = Time.UnscaledNow + seconds - 1e-4f;
        do
            RunFrame();
        while (Time.UnscaledNow < end);
    }

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
            RunFrame();
    }

    /// <summary>Adds an engine system's step at a phase; lower orders run first. Dispose the result to remove it.</summary>
    public IDisposable AddSystem(FramePhase phase, Action step, int order = 0)
    {
        var entry = (phase, order, step);
        var index = systems.FindLastIndex(s => s.Phase < phase || (s.Phase == phase && s.Order <= order)) + 1;
        systems.Insert(index, entry);
        return new Removal(() => systems.Remove(entry));
    }

    /// <summary>Runs the action on the main thread early in the next frame. Any thread may call it.</summary>
    public void Post(Action action)
    {
        lock (posted)
            posted.Add(action);
    }

    /// <summary>Polls the operation each frame until it is done.</summary>
    public void Track(AsyncOperation operation)
    {
        if (!operation.IsDone && !operations.Contains(operation))
            operations.Add(operation);
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells the components that the application quits, destroys every object and stops the engine.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (Current != this)
            return;

        NotifyQuit();
        world.DestroyAll();
        preferences?.Dispose();
        preferences = null;
        physics?.Dispose();
        Current = null;
    }

    internal void SceneLoaded() => clock.SceneLoadTime = clock.Time;

    void IWindowEvents.FocusChanged(bool focused)
    {
        if (Focused == focused)
            return;
        Focused = focused;
        world.Notify(HookMask.ApplicationFocus, focused);
        FocusChanged?.Invoke(focused);
    }

    void IWindowEvents.PauseChanged(bool paused)
    {
        if (Paused == paused)
            return;
        Paused = paused;
        world.Notify(HookMask.ApplicationPause, paused);
        PauseChanged?.Invoke(paused);
    }

    void IWindowEvents.Resized(int width, int height) => Resized?.Invoke(width, height);

    void IWindowEvents.QuitRequested() => RequestQuit();

    void IWindowEvents.LowMemory() => RaiseLowMemory();

    /// <summary>Raises <see cref="LowMemory"/>, as the window does at the system's notice.</summary>
    public void RaiseLowMemory() => LowMemory?.Invoke();

    private void NotifyQuit()
    {
        if (quitNotified)
            return;
        quitNotified = true;
        world.Notify(HookMask.ApplicationQuit, true);
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// Native memory of collected assets is freed, finished background work is taken in, then operations that are
    /// done turn done.
    /// </summary>
    [PerFrame]
    private void RunHandOffs()
    {
        NativeRelease.RunQueued();

        lock (posted)
        {
            postedRunning.AddRange(posted);
            posted.Clear();
        }

        foreach (var action in postedRunning)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        postedRunning.Clear();

        for (var i = 0; i < operations.Count; i++)
        {
            var operation = operations[i];
            try
            {
                operation.Poll();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        operations.RemoveAll(static o => o.IsDone);
    }

    [PerFrame]
    private void RunSystems(FramePhase phase)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            var (systemPhase, _, step) = systems[i];
            if (systemPhase != phase)
                continue;
            try
            {
                step();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private sealed class Removal(Action remove) : IDisposable
    {
        private Action? remove = remove;

        public void Dispose()
        {
            remove?.Invoke();
            remove = null;
        }
    }
}
