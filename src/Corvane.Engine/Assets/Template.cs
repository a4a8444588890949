namespace Corvane.Engine.Assets;

/// <summary>
/// A stored hierarchy of scene objects to make copies of, such as a monster or a UI panel (a ".prefab" file). Its
/// objects sit outside every scene and never run; <see cref="EngineObject.Instantiate{T}(T)"/> of its root makes a
/// live copy.
/// </summary>
public sealed class Template : Asset
{
    public Template(string name, SceneObject root)
        : base(name)
    {
        if (!root.IsTemplate)
            throw new ArgumentException("A template's root must be made as a template.", nameof(root));
        Root = root;
        root.RootOf = this;
    }

    /// <summary>The top object of the hierarchy; references to the template stand for it.</summary>
    public SceneObject Root { get; }

    /// <summary>A live copy in the active scene, under <paramref name="parent"/> when one is given.</summary>
    public SceneObject Instantiate(Transform? parent = null) => EngineObject.Instantiate(Root, parent);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        EngineObject.Instantiate(Root, position, rotation, parent);

    protected override void OnReleased() => DestroyImmediate(Root);
}
