namespace Corvane.Runtime.Core.Extensions;

/// <summary>Component look-ups on a component: on the object that carries it.</summary>
public static class ComponentExtensions
{
    public static T GetOrAddComponent<T>(this Component c) where T : Component, new() => c.SceneObject.GetOrAddComponent<T>();

    public static Component GetOrAddComponent(this Component c, Type type) => c.SceneObject.GetOrAddComponent(type);

    public static T GetOrAddComponentDontSave<T>(this Component c) where T : Component, new() =>
        c.SceneObject.GetOrAddComponentDontSave<T>();

    public static bool HasComponent<T>(this Component c) where T : class => c.SceneObject.HasComponent<T>();

    public static bool HasComponent(this Component c, Type type) => c.SceneObject.HasComponent(type);

    /// <inheritdoc cref="GameObjectExtensions.GetComponentInParentHard{T}(SceneObject)"/>
    public static T? GetComponentInParentHard<T>(this Component c) where T : class
    {
        Log.Assert(c is not null, "GetComponentInParentHard was given no component.");
        return c?.SceneObject.GetComponentInParentHard<T>();
    }
}

/// <summary>Component look-ups on a scene object, and its layer set through its whole hierarchy.</summary>
public static class GameObjectExtensions
{
    /// <summary>The object's component of the type, or a new one added when it has none.</summary>
    public static T GetOrAddComponent<T>(this SceneObject obj) where T : Component, new() => obj.Get<T>() ?? obj.Add<T>();

    public static Component GetOrAddComponent(this SceneObject obj, Type type) => obj.Get(type) ?? obj.Add(type);

    /// <summary>As <see cref="GetOrAddComponent{T}(SceneObject)"/>; a new component is never saved nor swept.</summary>
    public static T GetOrAddComponentDontSave<T>(this SceneObject obj) where T : Component, new()
    {
        if (obj.Get<T>() is { } found)
            return found;
        var added = obj.Add<T>();
        added.HideFlags = HideFlags.DontSave;
        return added;
    }

    public static bool HasComponent<T>(this SceneObject obj) where T : class => obj.Get<T>() is not null;

    public static bool HasComponent(this SceneObject obj, Type type) => obj.Get(type) is not null;

    /// <summary>The first component of the type on the object or any object above it, inactive ones too; or null.</summary>
    public static T? GetComponentInParentHard<T>(this SceneObject obj) where T : class
    {
        Log.Assert(obj is not null, "GetComponentInParentHard was given no object.");
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<T>() is { } found)
                return found;
        }

        return null;
    }

    /// <summary>Sets the layer of the object and of everything below it, inactive objects included.</summary>
    public static void SetLayerRecursively(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children)
            child.SceneObject.SetLayerRecursively(layer);
    }
}

/// <summary>Pose setters from three numbers, and searches below a transform that see inactive objects too.</summary>
public static class TransformExtensions
{
    public static void SetPosition(this Transform t, float x, float y, float z) => t.Position = new Vector3(x, y, z);

    public static void SetLocalPosition(this Transform t, float x, float y, float z) => t.LocalPosition = new Vector3(x, y, z);

    public static void SetLocalScale(this Transform t, float x, float y, float z) => t.LocalScale = new Vector3(x, y, z);

    /// <summary>
    /// The node at a path of direct children's names, such as "Body/Hand", each the first child of that exact name;
    /// <paramref name="t"/> itself for the empty path, and null when a name is missing.
    /// </summary>
    public static Transform? FindHard(this Transform t, string path)
    {
        if (path.Length == 0)
            return t;
        Transform? at = t;
        foreach (var segment in path.Split('/'))
        {
            at = DirectChild(at, segment);
            if (at is null)
                return null;
        }

        return at;
    }

    /// <summary>The first node, depth first from <paramref name="t"/> itself, with the name; or null.</summary>
    public static Transform? FindByName(this Transform t, string name) => Search(t, name, null, null);

    public static Transform? FindByName(this Transform t, string name1, string name2) => Search(t, name1, name2, null);

    public static Transform? FindByName(this Transform t, string name1, string name2, string name3) =>
        Search(t, name1, name2, name3);

    private static Transform? DirectChild(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
                return child;
        }

        return null;
    }

    private static Transform? Search(Transform t, string name1, string? name2, string? name3)
    {
        var name = t.Name;
        if (string.Equals(name, name1, StringComparison.Ordinal) || string.Equals(name, name2, StringComparison.Ordinal)
            || string.Equals(name, name3, StringComparison.Ordinal))
            return t;
        foreach (var child in t.Children)
        {
            if (Search(child, name1, name2, name3) is { } found)
                return found;
        }

        return null;
    }
}
