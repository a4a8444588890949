namespace Corvane.Engine.Scenes;

/// <summary>A loaded scene: a named set of root objects. Objects kept across loads sit in a scene of their own.</summary>
[Script]
public sealed class Scene
{
    private static int lastHandle;

    internal Scene(string name, string path, int buildIndex)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
        Handle = Interlocked.Increment(ref lastHandle);
        LoadedAt = Time.RealtimeSinceStartup;
    }

    /// <summary>Real seconds since start-up when the scene began to load.</summary>
    public float LoadedAt { get; }

    [Script]
    public string Name { get; }

    /// <summary>Where the scene came from, such as "scenes/town.scene"; the name alone for a scene made in code.</summary>
    [Script]
    public string Path { get; }

    /// <summary>The scene's number in the package's list, or -1.</summary>
    [Script]
    public int BuildIndex { get; }

    /// <summary>Unique for the life of the process.</summary>
    public int Handle { get; }

    [Script]
    public bool IsLoaded { get; internal set; } = true;

    [Script]
    public int RootCount => RootTransforms.Count;

    internal List<Transform> RootTransforms { get; } = [];

    /// <summary>Appends the root objects, in order, to <paramref name="results"/>.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        foreach (var root in RootTransforms)
            results.Add(root.SceneObject);
    }

    [Script]
    public List<SceneObject> GetRootObjects()
    {
        var results = new List<SceneObject>(RootTransforms.Count);
        GetRootObjects(results);
        return results;
    }

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj)
    {
        obj.RootScene = this;
        RootTransforms.Add(obj.Transform);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        RootTransforms.Remove(obj.Transform);
        if (obj.RootScene == this)
            obj.RootScene = null;
    }
}
