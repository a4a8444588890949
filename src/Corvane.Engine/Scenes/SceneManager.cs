namespace Corvane.Engine.Scenes;

/// <summary>Finds scenes to load, by name, path or number. Content bundles and code both supply them.</summary>
public interface ISceneSource
{
    SceneSource? Find(string nameOrPath);

    SceneSource? Find(int buildIndex);
}

/// <summary>A scene that can be loaded: where it came from, and how its objects are made.</summary>
/// <param name="Build">Makes the scene's objects; they wake only once all of them exist.</param>
public sealed record SceneSource(string Name, string Path, int BuildIndex, Action<Scene> Build);

/// <summary>How a scene load treats the scenes already loaded.</summary>
[Script]
public enum SceneLoadMode
{
    /// <summary>Unloads every loaded scene first; objects kept across loads survive.</summary>
    Single,
    Additive,
}

/// <summary>Loads and unloads scenes, and tells who listens.</summary>
[Script]
public static class SceneManager
{
    /// <summary>Where scenes are found: bundles and catalogs, which outlive an engine, so the list is the process's.</summary>
    private static readonly List<ISceneSource> sources = [];

    /// <summary>The running engine's loads that wait for their frame; the engine polls them.</summary>
    private static List<SceneLoadOperation> QueuedLoads => EngineModules.Current.Get<Queued>();

    private static Handlers Events => EngineModules.Current.Get<Handlers>();

    /// <summary>Raised after a scene has loaded and its objects woke.</summary>
    public static event Action<Scene, SceneLoadMode>? Loaded
    {
        add => Events.Loaded += value;
        remove => Events.Loaded -= value;
    }

    public static event Action<Scene>? Unloaded
    {
        add => Events.Unloaded += value;
        remove => Events.Unloaded -= value;
    }

    /// <summary>The old active scene, then the new one.</summary>
    public static event Action<Scene, Scene>? ActiveChanged
    {
        add => Events.ActiveChanged += value;
        remove => Events.ActiveChanged -= value;
    }

    /// <summary>The scene that new objects go to.</summary>
    [Script]
    public static Scene? ActiveScene => World.Current?.ActiveScene;

    [Script]
    public static int SceneCount => World.Current?.LoadedScenes.Count ?? 0;

    [Script]
    public static Scene GetSceneAt(int index) => World.Current!.LoadedScenes[index];

    /// <summary>A loaded scene by name, or null.</summary>
    [Script]
    public static Scene? GetScene(string name)
    {
        if (World.Current is not { } world)
            return null;
        foreach (var scene in world.LoadedScenes)
        {
            if (scene.Name == name || scene.Path == name)
                return scene;
        }

        return null;
    }

    /// <summary>Adds a place to look for scenes; later sources are asked first.</summary>
    public static void AddSource(ISceneSource source)
    {
        if (!sources.Contains(source))
            sources.Add(source);
    }

    public static void RemoveSource(ISceneSource source) => sources.Remove(source);

    /// <summary>Loads a scene now by bare name or path. Null, with an error logged, when no source has it.</summary>
    [Script]
    public static Scene? Load(string nameOrPath, SceneLoadMode mode = SceneLoadMode.Single) =>
        LoadFound(FindSource(nameOrPath), nameOrPath, mode);

    [Script]
    public static Scene? Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) =>
        LoadFound(FindSource(buildIndex), $"#{buildIndex}", mode);

    /// <summary>Loads a scene over the next frames, with progress. Null when no source has it.</summary>
    [Script]
    public static SceneLoadOperation? LoadAsync(string nameOrPath, SceneLoadMode mode = SceneLoadMode.Single) =>
        Queue(FindSource(nameOrPath), nameOrPath, mode);

    [Script]
    public static SceneLoadOperation? LoadAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) =>
        Queue(FindSource(buildIndex), $"#{buildIndex}", mode);

    /// <summary>Unloads a scene that an additive load brought in; the last loaded scene cannot go.</summary>
    [Script]
    public static bool Unload(Scene scene)
    {
        if (World.Current is not { } world || !scene.IsLoaded || world.LoadedScenes.Count < 2)
            return false;
        world.UnloadScene(scene);
        return true;
    }

    [Script]
    public static SceneUnloadOperation? UnloadAsync(Scene scene)
    {
        if (World.Current is not { } world || !scene.IsLoaded || world.LoadedScenes.Count < 2)
            return null;
        var operation = new SceneUnloadOperation(scene);
        EngineHost.Current?.Track(operation);
        return operation;
    }

    /// <summary>Makes a loaded scene the one that new objects go to.</summary>
    [Script]
    public static bool SetActive(Scene scene)
    {
        if (World.Current is not { } world || !world.LoadedScenes.Contains(scene))
            return false;
        var previous = world.ActiveScene;
        if (previous == scene)
            return true;
        world.ActiveScene = scene;
        RaiseActiveChanged(previous, scene);
        return true;
    }

    internal static Scene? LoadFound(SceneSource? source, string asked, SceneLoadMode mode)
    {
        if (source is null)
        {
            Log.Error($"Scene '{asked}' could not be loaded: no such scene in the package.");
            return null;
        }

        if (World.Current is not { } world)
            return null;
        var scene = world.LoadScene(source, mode == SceneLoadMode.Additive);
        if (mode == SceneLoadMode.Single)
            EngineHost.Current?.SceneLoaded();
        Events.Loaded?.Invoke(scene, mode);
        AfterFirstSceneLoadAttribute.RunOnce();
        return scene;
    }

    internal static void RaiseActiveChanged(Scene previous, Scene current) => Events.ActiveChanged?.Invoke(previous, current);

    internal static void RaiseUnloaded(Scene scene) => Events.Unloaded?.Invoke(scene);

    private static SceneLoadOperation? Queue(SceneSource? source, string asked, SceneLoadMode mode)
    {
        if (source is null)
        {
            Log.Error($"Scene '{asked}' could not be loaded: no such scene in the package.");
            return null;
        }

        var operation = new SceneLoadOperation(source, mode);
        if (EngineHost.Current is { } host)
        {
            QueuedLoads.Add(operation);
            host.Track(operation);
        }

        return operation;
    }

    /// <summary>
    /// Drops the scene loads that were asked for and have not run yet: each finishes at its next poll with no scene
    /// and nothing loaded. A restart calls it, so that no scene that the game that ended asked for comes into the next
    /// one, nor fails there because its bundle went with the old game.
    /// </summary>
    public static void AbandonQueuedLoads()
    {
        foreach (var operation in QueuedLoads)
            operation.Abandoned = true;
        QueuedLoads.Clear();
    }

    internal static void LoadRan(SceneLoadOperation operation) => QueuedLoads.Remove(operation);

    private static SceneSource? FindSource(string nameOrPath)
    {
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            if (sources[i].Find(nameOrPath) is { } found)
                return found;
        }

        return null;
    }

    private static SceneSource? FindSource(int buildIndex)
    {
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            if (sources[i].Find(buildIndex) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>The running engine's handlers of scene events.</summary>
    private sealed class Handlers
    {
        public Action<Scene, SceneLoadMode>? Loaded;
        public Action<Scene>? Unloaded;
        public Action<Scene, Scene>? ActiveChanged;
    }

    /// <summary>The running engine's loads that wait for their frame.</summary>
    private sealed class Queued : List<SceneLoadOperation>;
}

/// <summary>A scene load that finishes on a later frame. While activation is held back it stops at 0.9.</summary>
[Script]
public sealed class SceneLoadOperation : AsyncOperation
{
    private readonly SceneSource source;
    private readonly SceneLoadMode mode;

    internal SceneLoadOperation(SceneSource source, SceneLoadMode mode)
    {
        this.source = source;
        this.mode = mode;
    }

    /// <summary>False holds the loaded scene back from waking, at a progress of 0.9.</summary>
    [Script]
    public bool AllowActivation { get; set; } = true;

    [Script]
    public Scene? Scene { get; private set; }

    /// <summary>Set when the load was dropped before it ran; it then finishes with no scene.</summary>
    internal bool Abandoned { get; set; }

    protected internal override void Poll()
    {
        if (Abandoned)
        {
            Finish();
            return;
        }

        if (!AllowActivation)
        {
            Progress = 0.9f;
            return;
        }

        SceneManager.LoadRan(this);
        Scene = SceneManager.LoadFound(source, source.Name, mode);
        Finish();
    }
}

/// <summary>An unload that finishes on a later frame.</summary>
[Script]
public sealed class SceneUnloadOperation : AsyncOperation
{
    private readonly Scene scene;

    internal SceneUnloadOperation(Scene scene) => this.scene = scene;

    protected internal override void Poll()
    {
        SceneManager.Unload(scene);
        Finish();
    }
}

/// <summary>Scenes made by code, registered by name and number: the simplest scene source.</summary>
public sealed class SceneCatalog : ISceneSource
{
    private readonly List<SceneSource> scenes = [];

    /// <summary>Adds a scene; its number is its place in the catalog.</summary>
    public SceneCatalog Add(string name, Action<Scene> build)
    {
        scenes.Add(new SceneSource(name, name, scenes.Count, build));
        return this;
    }

    public SceneSource? Find(string nameOrPath) => scenes.Find(s => s.Name == nameOrPath || s.Path == nameOrPath);

    public SceneSource? Find(int buildIndex) => buildIndex >= 0 && buildIndex < scenes.Count ? scenes[buildIndex] : null;
}
