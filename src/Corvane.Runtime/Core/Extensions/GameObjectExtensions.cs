namespace Corvane.Runtime.Core.Extensions;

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
