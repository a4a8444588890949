namespace Corvane.Engine.Assets.Sources;

/// <summary>
/// Scenes from scene files: a list of paths in build order, and a way to read a file's bytes, such as from a bundle.
/// A scene is found by its path, or by its file name with or without extension. Faults in a file are logged, and the
/// objects that could be read are made.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    private readonly List<string> paths;
    private readonly Func<string, byte[]?> open;
    private readonly IAssetResolver? assets;

    /// <param name="paths">The scene files, in the order of their build numbers.</param>
    /// <param name="open">The bytes of a file by its path, or null when it cannot be read.</param>
    /// <param name="assets">Resolves the references of scene objects to assets.</param>
    public ContentSceneSource(IEnumerable<string> paths, Func<string, byte[]?> open, IAssetResolver? assets = null)
    {
        this.paths = [.. paths];
        this.open = open;
        this.assets = assets;
    }

    public SceneSource? Find(string nameOrPath)
    {
        for (var i = 0; i < paths.Count; i++)
        {
            var path = paths[i];
            if (path == nameOrPath || ContentFiles.NameOf(path) == nameOrPath
                || Path.ChangeExtension(path, null) == nameOrPath)
                return Source(i);
        }

        return null;
    }

    public SceneSource? Find(int buildIndex) => buildIndex >= 0 && buildIndex < paths.Count ? Source(buildIndex) : null;

    private SceneSource Source(int index)
    {
        var path = paths[index];
        return new SceneSource(ContentFiles.NameOf(path), path, index, _ => Build(path));
    }

    private void Build(string path)
    {
        if (open(path) is not { } bytes)
        {
            Log.Error($"The scene file {path} could not be read.");
            return;
        }

        var errors = ContentFiles.ReadScene(bytes, path, assets);
        foreach (var error in errors)
            Log.Error(error.ToString());
    }
}
