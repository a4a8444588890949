namespace Corvane.Scripting;

/// <summary>
/// Component look-ups by type object for scripts, which cannot name a type parameter: obj:Get(typeof(Engine.Camera)).
/// They are members of components as well as of scene objects.
/// </summary>
public static class EngineExtensions
{
    [Script]
    public static Component? Get(this Component component, Type type) => component.SceneObject.Get(type);

    [Script]
    public static Component Add(this Component component, Type type) => component.SceneObject.Add(type);

    /// <summary>The first component of the type on this object or below it, depth first, nearest first.</summary>
    [Script]
    public static Component? GetInChildren(this SceneObject obj, Type type, bool includeInactive = false)
    {
        var all = obj.GetAllInChildren<Component>(includeInactive);
        return all.Find(type.IsInstanceOfType);
    }

    [Script]
    public static Component[] GetAll(this SceneObject obj, Type type) =>
        obj.GetAll<Component>().Where(type.IsInstanceOfType).ToArray();

    [Script]
    public static Component? GetInChildren(this Component component, Type type, bool includeInactive = false) =>
        component.SceneObject.GetInChildren(type, includeInactive);
}
