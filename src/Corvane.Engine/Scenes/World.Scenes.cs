namespace Corvane.Engine.Scenes;

internal sealed partial class World
{
    private Scene? keptScene;

    public List<Scene> LoadedScenes { get; } = [];

    public Scene ActiveScene { get; set; }

    /// <summary>The scene of objects kept across single loads; made when first needed.</summary>
    public Scene KeptScene => keptScene ??= new Scene("DontDestroyOnLoad", "", -1);

    /// <summary>The loaded scenes, then the kept one.</summary>
    public IEnumerable<Scene> AllScenes()
    {
        foreach (var scene in LoadedScenes)
            yield return scene;
        if (keptScene is not null)
            yield return keptScene;
    }

    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath))
            return null;

        var fromRoot = nameOrPath[0] == '/';
        var path = fromRoot ? nameOrPath[1..] : nameOrPath;
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? "" : path[(slash + 1)..];

        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootTransforms)
            {
                if (FindIn(root, first, rest, fromRoot) is { } found)
                    return found;
            }
        }

        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootTransforms)
            {
                if (FindTagged(root, tag) is { } found)
                    return found;
            }
        }

        return null;
    }

    public T? FindComponent<T>(bool includeInactive) where T : Component
    {
        foreach (var component in EngineObject.FindAll<T>())
        {
            if (InScene(component, includeInactive))
                return component;
        }

        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive) where T : Component
    {
        var all = EngineObject.FindAll<T>();
        all.RemoveAll(c => !InScene(c, includeInactive));
        return all;
    }

    /// <summary>
    /// Loads a scene at once. A single load first destroys every object of the loaded scenes, kept ones aside, with
    /// all their hooks, and only then builds the new one. Every object of the new scene exists before any wakes.
    /// </summary>
    public Scene LoadScene(SceneSource source, bool additive)
    {
        if (!additive)
        {
            foreach (var old in LoadedScenes.ToArray())
                UnloadScene(old);
        }

        var scene = new Scene(source.Name, source.Path, source.BuildIndex);
        LoadedScenes.Add(scene);
        var previous = ActiveScene;

        // New objects go to the active scene, so the loading one is active while it builds; after an additive load
        // the old one is active again before anything wakes.
        var hold = HoldWaking();
        ActiveScene = scene;
        try
        {
            source.Build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            if (additive)
                ActiveScene = previous;
        }

        if (!additive)
            SceneManager.RaiseActiveChanged(previous, scene);
        hold.Dispose();
        return scene;
    }

    /// <summary>Destroys every object of the scene now and forgets the scene.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!LoadedScenes.Contains(scene))
            return;

        foreach (var root in scene.RootTransforms.ToArray())
            DestroyObject(root.SceneObject);
        scene.IsLoaded = false;
        LoadedScenes.Remove(scene);
        if (ActiveScene == scene && LoadedScenes.Count > 0)
        {
            ActiveScene = LoadedScenes[0];
            SceneManager.RaiseActiveChanged(scene, ActiveScene);
        }

        SceneManager.RaiseUnloaded(scene);
    }

    /// <summary>Destroys everything, kept objects too: the end of the engine.</summary>
    public void DestroyAll()
    {
        foreach (var scene in AllScenes().ToArray())
        {
            foreach (var root in scene.RootTransforms.ToArray())
                DestroyObject(root.SceneObject);
        }

        LoadedScenes.Clear();
    }

    private static bool InScene(Component component, bool includeInactive)
    {
        var owner = component.Owner;
        if (owner is null || owner.IsTemplate || owner.IsBeingDestroyed)
            return false;
        return includeInactive || (owner.ActiveInHierarchy && component.Enabled);
    }

    private static SceneObject? FindIn(Transform transform, string first, string rest, bool rootOnly)
    {
        var obj = transform.SceneObject;
        if (obj.ActiveInHierarchy && obj.Name == first)
        {
            if (rest.Length == 0)
                return obj;
            if (transform.Find(rest) is { SceneObject.ActiveInHierarchy: true } below)
                return below.SceneObject;
        }

        if (rootOnly || !obj.ActiveInHierarchy)
            return null;
        foreach (var child in transform.Children)
        {
            if (FindIn(child, first, rest, rootOnly: false) is { } found)
                return found;
        }

        return null;
    }

    private static SceneObject? FindTagged(Transform transform, string tag)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveInHierarchy)
            return null;
        if (obj.Tag == tag)
            return obj;
        foreach (var child in transform.Children)
        {
            if (FindTagged(child, tag) is { } found)
                return found;
        }

        return null;
    }
}
