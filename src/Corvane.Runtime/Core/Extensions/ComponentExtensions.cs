/*
 * Forwards each call, through the component's SceneObject, to the method of the same name there,
 * so the look-up and adding rules live in GameObjectExtensions.
 */
namespace Corvane.Runtime.Core.Extensions;

/// <summary>Component look-ups on a component: on the object that carries it.</summary>
public static class ComponentExtensions
{
    public static T GetOrAddComponent<T>(this Component c) where T : Component, new() => c.SceneObject.GetOrAddComponent<T>();

    public static Component GetOrAddComponent(this Component c, Type type) => c.SceneObject.GetOrAddComponent(type);

    /// <summary>
    /// A component already present is returned with its flags untouched; only a newly added one
    /// gets HideFlags.DontSave.
    /// </summary>
    public static T GetOrAddComponentDontSave<T>(this Component c) where T : Component, new() =>
        c.SceneObject.GetOrAddComponentDontSave<T>();

    public static bool HasComponent<T>(this Component c) where T : class => c.SceneObject.HasComponent<T>();

    public static bool HasComponent(this Component c, Type type) => c.SceneObject.HasComponent(type);

    /// <inheritdoc cref="GameObjectExtensions.GetComponentInParentHard{T}(SceneObject)"/>
    public static T? GetComponentInParentHard<T>(this Component c) where T : class
    {
        Log.Assert(c is not null, "GetComponentInParentHard was given no component.");
        // If execution continues past the assertion, a null component yields null, because ?.
        // skips the whole chain.
        return c?.SceneObject.GetComponentInParentHard<T>();
    }
}
