using System.Globalization;
using Corvane.Desktop.Bridge;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Audio;
using Corvane.Engine.Graphics;
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Platform;
using Corvane.Engine.UI.Fonts;
using Corvane.Runtime.Core.Host;

namespace Corvane.Desktop.Launch;

/// <summary>
/// Runs a game package in a desktop window, or headless: opens the package, the window and the engine, boots the game,
/// runs frames until it is asked to quit or has run the frames asked for, saves the last frame if asked, and disposes
/// everything in order. Closing the window, SIGINT and SIGTERM all end the frame under way and quit cleanly.
/// </summary>
public sealed class DesktopRunner
{
    /// <summary>The colour frames are cleared to when the package has no boot and its settings name none.</summary>
    private static readonly Vector3 defaultClearColor = new(0.11f, 0.13f, 0.16f);

    private readonly IGameBoot? boot;

    /// <param name="boot">
    /// Starts the package's game. Until a game draws its frames, each is cleared to the settings' "window.clearColor".
    /// </param>
    public DesktopRunner(IGameBoot? boot = null) => this.boot = boot;

    /// <summary>Raised after each frame has been shown, with the frame's number from 1: for tools that watch a run.</summary>
    public event Action<EngineHost, int>? FrameEnded;

    /// <summary>
    /// Runs the game. Throws <see cref="LaunchException"/> or <see cref="SettingsException"/> for a package that cannot
    /// be used, and <see cref="PlatformException"/> for a machine that lacks what the engine needs.
    /// </summary>
    public RunResult Run(LaunchOptions options)
    {
        if (options.Frames is < 1)
            throw new ArgumentOutOfRangeException(nameof(options), "A run takes at least one frame.");

        var package = GamePackage.Open(options.Package, options.SettingsFile);
        var dataFolder = options.DataFolder ?? DataFolders.Default(package.Name, Environment.GetEnvironmentVariable);
        CreateDataFolder(dataFolder);
        if (options.KeepStartProfile)
            StartProfile.Begin(dataFolder);
        var clearColor = ReadClearColor(package.Settings);

        // Declared before the engine, so that it closes after it: the run's content goes once nothing of it is alive.
        using var content = new RunContent();
        using var fonts = Font.PrefetchBuiltin();
        using var signals = new QuitSignals();
        using var window = new SdlWindow(WindowOptionsFor(options, package));

        // What the boot started ahead ran while the package and the window opened; the engine reads it.
        boot?.AwaitPrepared();
        using var device = new GraphicsDevice(window);
        using var host = new EngineHost(new EngineOptions
        {
            Window = window,
            FixedFrameStep = options.FixedStep,
            DataFolder = dataFolder,
            PackageFolder = package.Folder,
            Settings = package.Settings,
            Development = options.Development,
            OpenUrl = static url => SDL.SDL3.SDL_OpenURL(url),
        });
        using var renderer = new SceneRenderer(host, device);

        // A headless run is heard by nobody; opening a sound device there only fills standard error with the sound
        // library's complaints on machines without a sound card. Sounds still run on the clock.
        using var audio = AudioSystem.Start(host, options.Headless ? AudioOutput.None : AudioOutput.Device);
        using var bridge = DesktopBridge.Register(package.Settings, dataFolder);

        var mode = options.Headless ? ", headless" : "";
        var blocks = device.SupportsDxt5 ? "" : ", DXT5 decoded on the CPU";
        Log.Info($"{package.Name} {package.Version}: {window.Width}x{window.Height}{mode}, {device.Description}{blocks}");

        var frame = 0;
        var screenshotSaved = false;
        window.Presenting += () =>
        {
            if (boot is not { DrawsFrames: true } && renderer.CamerasRendered == 0)
            {
                device.SetViewport(0, 0, window.Width, window.Height);
                device.Clear(clearColor.X, clearColor.Y, clearColor.Z);
            }

            var last = host.QuitRequested || frame == options.Frames;
            if (last && options.ScreenshotFile is { } path)
                screenshotSaved = SaveScreenshot(device, path);
        };

        boot?.Boot(host, package);
        var addBootScene = LoadBootScene(package, content);

        // A restart loads the boot's own scene again, alone, which unloads the package's: it comes back beside it.
        void AddBootSceneAgain(Scene scene, SceneLoadMode mode)
        {
            if (mode == SceneLoadMode.Single && scene.Name == BootScene.Name)
                addBootScene?.Invoke();
        }

        SceneManager.Loaded += AddBootSceneAgain;
        try
        {
            var firstFramePrinted = !options.PrintFirstFrame;
            while (true)
            {
                // A signal is taken up at a frame's start, so that the frame still runs whole and is the last one.
                if (signals.Raised)
                    host.RequestQuit();

                frame++;
                host.RunFrame();
                if (boot is not { ScriptsRan: false })
                    StartProfile.End();
                if (!firstFramePrinted && boot is { ScriptsRan: true })
                {
                    firstFramePrinted = true;
                    Console.Out.WriteLine($"first scripted frame {frame.ToString(CultureInfo.InvariantCulture)}");
                    Console.Out.Flush();
                }

                FrameEnded?.Invoke(host, frame);
                if (host.QuitRequested || frame == options.Frames)
                    break;
            }

            return new RunResult(frame, screenshotSaved);
        }
        finally
        {
            SceneManager.Loaded -= AddBootSceneAgain;
        }
    }

    /// <summary>
    /// Adds the scene that "boot.scene" names, by its path in the sources, once the game has booted: from the loose file
    /// inside the package folder, or else from the package's bundles that hold scenes. A scene that none holds is
    /// logged, and the run goes on without it. Gives what adds it again, as after a restart, which closes every
    /// bundle; null when the settings name none.
    /// </summary>
    private static Action? LoadBootScene(GamePackage package, RunContent content)
    {
        const string key = "boot.scene";
        var path = package.Settings.GetString(key);
        if (path.Length == 0)
            return null;

        // Added beside the boot's own scene, which a scripted boot loads first, alone.
        void Add()
        {
            if (SceneManager.Load(path, SceneLoadMode.Additive) is null)
                Log.Error($"settings: {key} names {path}, which is no scene of the package");
        }

        Action add = Add;
        if (ContainedPath.Resolve(package.Folder, path) is { } loose && File.Exists(loose))
        {
            content.LooseBootScene = new ContentSceneSource([path], _ => File.ReadAllBytes(loose), StockAssets.Shared);
            SceneManager.AddSource(content.LooseBootScene);
        }
        else if (ContainedPath.Resolve(package.Folder, "AssetBundle") is { } bundles && Directory.Exists(bundles))
        {
            add = () =>
            {
                OpenSceneBundles(bundles);
                Add();
            };
        }

        add();
        return add;
    }

    /// <summary>
    /// Opens the bundle files (they have no extension) that hold scenes, nested bundles below their folders included:
    /// each serves them to the scene manager while it is open, and the bundles that its scenes refer to stay open with
    /// it, so that their assets resolve. The Lua bundles' folder holds no scenes.
    /// </summary>
    private static void OpenSceneBundles(string folder)
    {
        var opened = new List<Bundle>();
        var lua = Path.Combine(folder, "LuaAssetBundle") + Path.DirectorySeparatorChar;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            if (!file.StartsWith(lua, StringComparison.Ordinal) && !Path.HasExtension(file)
                && Bundle.LoadFromFile(file) is { } bundle)
            {
                opened.Add(bundle);
            }
        }

        var needed = opened.Where(static b => b.HoldsScenes).SelectMany(static b => b.Dependencies).ToHashSet();
        foreach (var other in opened)
        {
            if (!other.HoldsScenes && !needed.Contains(other.Name))
                other.Unload(false);
        }
    }

    /// <summary>
    /// What a run adds to the process's lists of content, which outlive an engine: the bundles opened while it ran
    /// (the package's scene bundles and all that the game opened) and the source of a loose boot scene. The run takes
    /// them out as it ends. Left in, they would serve their scenes to the next run in the same process, whose boot
    /// would then find the package's boot scene, of the same name but for its case, in the place of its own.
    /// </summary>
    private sealed class RunContent : IDisposable
    {
        private readonly HashSet<Bundle> openBefore = [.. Bundle.GetAllLoaded()];

        public ISceneSource? LooseBootScene { get; set; }

        /// <summary>
        /// Closes what the run opened. The engine has gone by now and destroyed every asset with its world, so the
        /// bundles keep theirs as they close.
        /// </summary>
        public void Dispose()
        {
            foreach (var bundle in Bundle.GetAllLoaded())
            {
                if (!openBefore.Contains(bundle))
                    bundle.Unload(unloadAllLoadedObjects: false);
            }

            if (LooseBootScene is not null)
                SceneManager.RemoveSource(LooseBootScene);
        }
    }

    private static WindowOptions WindowOptionsFor(LaunchOptions options, GamePackage package)
    {
        var size = options.Size ?? ReadWindowSize(package.Settings);

        return new WindowOptions
        {
            Title = package.Name,
            Width = size.Width,
            Height = size.Height,
            Headless = options.Headless,
            FullScreen = options.Size is null && package.Settings.GetBool("window.fullScreen"),

            // A fixed step stands for frames of a known length, so waiting for the display would only slow the run.
            VSync = options.FixedStep is null,
        };
    }

    /// <summary>Reads "window.width" and "window.height"; a bad value is logged and the fallback size used.</summary>
    private static WindowSize ReadWindowSize(Settings settings)
    {
        var width = ReadPixels(settings, "window.width", WindowSize.Fallback.Width);
        var height = ReadPixels(settings, "window.height", WindowSize.Fallback.Height);
        return width is { } w && height is { } h ? new WindowSize(w, h) : WindowSize.Fallback;
    }

    private static int? ReadPixels(Settings settings, string key, int fallback)
    {
        if (!settings.Has(key))
            return fallback;

        var text = settings.GetString(key);
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pixels) && pixels >= 1)
            return pixels;

        Log.Error($"settings: {key} must be a whole number of pixels, 1 or more, not {text}");
        return null;
    }

    private static void CreateDataFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"{folder}: cannot make the data folder ({e.Message}); name another with --data");
        }
    }

    /// <summary>Reads "window.clearColor", three channels from 0 to 1; a bad value is logged and the default used.</summary>
    private static Vector3 ReadClearColor(Settings settings)
    {
        const string key = "window.clearColor";
        if (!settings.Has(key))
            return defaultClearColor;

        var channels = settings.GetStrings(key);
        var color = new float[3];
        var valid = channels.Count == color.Length;
        for (var i = 0; valid && i < color.Length; i++)
        {
            valid = float.TryParse(channels[i], NumberStyles.Float, CultureInfo.InvariantCulture, out color[i])
                    && color[i] is >= 0f and <= 1f;
        }

        if (valid)
            return new Vector3(color[0], color[1], color[2]);

        Log.Error($"settings: {key} must be [red, green, blue] with each from 0 to 1, not [{string.Join(", ", channels)}]");
        return defaultClearColor;
    }

    private static bool SaveScreenshot(GraphicsDevice device, string path)
    {
        try
        {
            device.SaveScreenshot(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: cannot save the screenshot ({e.Message})");
            return false;
        }
    }
}
