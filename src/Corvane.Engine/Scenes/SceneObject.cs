using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Engine.Scenes;

/// <summary>
/// An object in a scene: a transform, the components it carries, an active switch, a layer and a tag. Creating one
/// puts it at the root of the active scene, active.
/// </summary>
[Script]
public sealed class SceneObject : EngineObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;

    [Script]
    public SceneObject(string name = "SceneObject")
        : this(name, dormant: false)
    {
    }

    private SceneObject(string name, bool dormant)
        : base(name)
    {
        var world = World.Current;
        Transform = new Transform();
        AttachComponent(Transform);
        IsTemplate = dormant;
        if (world is null || dormant)
        {
            Dormant = true;
            ActiveInHierarchy = activeSelf;
            return;
        }

        world.AdoptNew(this);
    }

    [Script]
    public Transform Transform { get; private set; }

    /// <summary>The object's own switch; it runs only while every object above it is active too.</summary>
    [Script]
    public bool ActiveSelf => activeSelf;

    /// <summary>This object and all above it are active.</summary>
    [Script]
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>An index from 0 to 31 into the layer table.</summary>
    [Script]
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < Layers.Count ? value : layer;
    }

    [Script]
    public string Tag { get; set; } = Untagged;

    /// <summary>The scene that holds the object's root.</summary>
    [Script]
    public Scene? Scene => Transform.Root.SceneObject.RootScene;

    /// <summary>A template, held by content: it answers component queries but never runs.</summary>
    [Script]
    public bool IsTemplate { get; }

    /// <summary>
    /// The template whose root this is. Bundles hold what they loaded weakly, and references in content stand for
    /// a template by its root, so the root keeps its template: while anything refers to the root, loading the
    /// template again gives the same one.
    /// </summary>
    internal Assets.Template? RootOf { get; set; }

    /// <summary>True from a request to destroy the object until it is gone.</summary>
    public bool IsBeingDestroyed { get; internal set; }

    /// <summary>The scene that this object is a root of; null for a child.</summary>
    internal Scene? RootScene { get; set; }

    /// <summary>Not yet woken: part of a scene that is still loading, or a template.</summary>
    internal bool Dormant { get; set; }

    internal List<Component> Components => components;

    /// <summary>
    /// The hooks that any of its components takes, so that a per-object hook such as the about-to-draw one passes
    /// over the many objects that take none without looking at each component.
    /// </summary>
    internal HookMask Hooks { get; private set; }

    /// <summary>Makes a template: an object that holds components for copying and never runs.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, dormant: true);

    [Script]
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Switches the object on or off, with the enable or disable hooks of everything below it.</summary>
    [Script]
    public void SetActive(bool active)
    {
        if (activeSelf == active)
            return;
        activeSelf = active;
        if (World.Current is { } world && !Dormant)
            world.RefreshHierarchy(this);
        else
            Transform.RefreshActive(Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
    }

    /// <summary>Keeps the object, with everything below it, across single scene loads.</summary>
    [Script]
    public void KeepAcrossLoads() => World.Current?.Keep(this);

    /// <summary>Adds a component, with those it requires, and returns it.</summary>
    public T Add<T>() where T : Component, new()
    {
        if (typeof(T).IsSubclassOf(typeof(Transform)))
            return (T)(Component)ReplaceTransform(typeof(T));
        AddRequired(typeof(T));
        var component = new T();
        AttachComponent(component);
        World.Current?.Introduce(component);
        return component;
    }

    /// <summary>Adds a component of a type known only at run time.</summary>
    [Script]
    public Component Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        if (type.IsSubclassOf(typeof(Transform)))
            return ReplaceTransform(type);

        AddRequired(type);
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        World.Current?.Introduce(component);
        return component;
    }

    /// <summary>Gets the component, adding it when the object has none.</summary>
    public T GetOrAdd<T>() where T : Component, new() => Get<T>() ?? Add<T>();

    /// <summary>The first component that is or derives from <typeparamref name="T"/>, or that implements it.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && component.IsLive)
                return match;
        }

        return null;
    }

    [Script]
    public Component? Get(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && component.IsLive)
                return component;
        }

        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    /// <summary>Appends every matching component of this object to <paramref name="results"/>.</summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && component.IsLive)
                results.Add(match);
        }
    }

    public List<T> GetAll<T>() where T : class
    {
        var results = new List<T>();
        GetAll(results);
        return results;
    }

    /// <summary>The first match on this object or below it, depth first, nearest first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        if (Get<T>() is { } own)
            return own;

        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.GetInChildren<T>(includeInactive) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>Every match on this object and below it, depth first.</summary>
    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetAll(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetAllInChildren(results, includeInactive);
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetAllInChildren(results, includeInactive);
        return results;
    }

    /// <summary>The first match on this object or above it, nearest first.</summary>
    public T? GetInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if ((includeInactive || obj.ActiveInHierarchy) && obj.Get<T>() is { } found)
                return found;
        }

        return null;
    }

    public void GetAllInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
                t.SceneObject.GetAll(results);
        }
    }

    /// <summary>
    /// Finds an active object by name, or by a path such as "Main/Lights/Sun" from a root, in every loaded scene,
    /// kept ones included. Null when there is none.
    /// </summary>
    [Script]
    public static SceneObject? Find(string nameOrPath) => World.Current?.Find(nameOrPath);

    /// <summary>The first active object with the tag, or null.</summary>
    [Script]
    public static SceneObject? FindWithTag(string tag) => World.Current?.FindWithTag(tag);

    /// <summary>The first live component of a type in the loaded scenes.</summary>
    public static T? FindComponent<T>(bool includeInactive = false) where T : Component =>
        World.Current?.FindComponent<T>(includeInactive);

    /// <summary>Every live component of a type in the loaded scenes, in creation order.</summary>
    public static List<T> FindComponents<T>(bool includeInactive = false) where T : Component =>
        World.Current?.FindComponents<T>(includeInactive) ?? [];

    /// <summary>
    /// A special transform, such as a rectangle's, takes the place of the plain one, keeping its pose, parent and
    /// children; an object that has one already keeps it.
    /// </summary>
    private Transform ReplaceTransform(Type type)
    {
        if (type.IsInstanceOfType(Transform))
            return Transform;
        var replacement = (Transform)Activator.CreateInstance(type)!;
        ReplaceTransform(replacement);
        World.Current?.Introduce(replacement);
        return replacement;
    }

    internal void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        replacement.CopyFrom(old);
        components[components.IndexOf(old)] = replacement;
        Transform = replacement;
        old.Detach();
        foreach (var component in components)
            component.Attach(this);
        GatherHooks();
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        GatherHooks();
    }

    private void AttachComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        Hooks |= component.Hooks;
    }

    private void GatherHooks()
    {
        var hooks = HookMask.None;
        foreach (var component in components)
            hooks |= component.Hooks;
        Hooks = hooks;
    }

    private void AddRequired(Type type)
    {
        foreach (var required in RequiresAttribute.For(type))
        {
            if (Get(required) is null && required != type)
                Add(required);
        }
    }

    private protected override void DestroyDeferred()
    {
        if (World.Current is { } world && !Dormant)
            world.DestroyLater(this);
        else
            DestroyNow();
    }

    private protected override void DestroyNow()
    {
        if (World.Current is { } world)
            world.DestroyObject(this);
        else
            DestroyDetached();
    }

    /// <summary>Destroys an object that no engine runs: no hooks, just the marks.</summary>
    internal void DestroyDetached()
    {
        foreach (var child in Transform.Children.ToArray())
            child.SceneObject.DestroyDetached();
        Transform.DetachFromParent();
        foreach (var component in components)
            component.FinishDestroy();
        MarkDestroyed();
    }

    internal void FinishDestroy() => MarkDestroyed();
}

/// <summary>On a component type: adding it adds these types first, where the object lacks them.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequiresAttribute(params Type[] types) : Attribute
{
    /// <summary>
    /// Each type's required types, read once: reading a type's attributes builds them anew at every call, and every
    /// add asked, the required ones' own adds too.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Type[]> required = new();

    public Type[] Types { get; } = types;

    /// <summary>The types that <paramref name="type"/> requires, its bases' included, in the order they are named.</summary>
    internal static Type[] For(Type type) => required.GetOrAdd(type, static type =>
    [
        .. type.GetCustomAttributes<RequiresAttribute>(inherit: true).SelectMany(static requires => requires.Types),
    ]);
}
