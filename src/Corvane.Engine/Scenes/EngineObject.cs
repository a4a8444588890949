namespace Corvane.Engine.Scenes;

/// <summary>How the engine treats an object beyond its behaviour: hiding it from tools, saving and sweeping it.</summary>
[Flags]
[Script]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,

    /// <summary>The sweep of unused assets passes this object over.</summary>
    DontUnloadUnusedAsset = 32,

    /// <summary>Never saved and never swept.</summary>
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}

/// <summary>
/// The base of scene objects, components and assets: a name, an id that is never zero and never reused, and hide
/// flags. A destroyed object keeps its id and stays a valid dictionary key, but tests as missing.
/// </summary>
[Script]
public abstract class EngineObject
{
    private static int lastId;

    private string name;
    private HideFlags hideFlags;

    /// <summary>The id of the newest engine object: it grows by one with each made, so it tells when any was.</summary>
    internal static int NewestId => Volatile.Read(ref lastId);

    /// <summary>A fresh id from the objects' own sequence, for engine things that are not objects but stand beside them.</summary>
    internal static int TakeId() => Interlocked.Increment(ref lastId);

    protected EngineObject(string name)
    {
        this.name = name;
        Id = Interlocked.Increment(ref lastId);
        ObjectRegistry.Add(this);
    }

    [Script]
    public virtual string Name
    {
        get => name;
        set => name = value;
    }

    /// <summary>Unique for the life of the process.</summary>
    [Script]
    public int Id { get; }

    public HideFlags HideFlags
    {
        get => hideFlags;
        set
        {
            hideFlags = value;

            // Nothing else may hold a never-swept object, and the registry holds objects weakly, so it keeps this one
            // itself until the object is destroyed.
            if (!IsDestroyed)
                ObjectRegistry.Keep(this, (value & HideFlags.DontUnloadUnusedAsset) != 0);
        }
    }

    /// <summary>True once the object has been destroyed; the deferred form sets it at the end of the frame.</summary>
    [Script(WhenDestroyed = true)]
    public bool IsDestroyed { get; private set; }

    /// <summary>Bytes that the object holds, for memory reports; an estimate where exactness would cost.</summary>
    public virtual long ByteSize => 0;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the frame; a scene object takes its children and components along.</summary>
    [Script]
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.DestroyDeferred();
    }

    /// <summary>Destroys the object now, running its destroy hooks inside this call.</summary>
    [Script]
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.DestroyNow();
    }

    /// <summary>
    /// A deep copy: of a scene object with everything below it, live in the active scene; of a component, which gives
    /// the copy's component; or of a data asset. References inside the copied hierarchy lead to the copies, and the
    /// copy wakes only once all of it exists.
    /// </summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, null, null);

    /// <summary>A live copy of a template's objects, in the active scene.</summary>
    public static SceneObject Instantiate(Assets.Template template) => Instantiate(template.Root, null, null, null);

    public static SceneObject Instantiate(Assets.Template template, Transform? parent) =>
        Instantiate(template.Root, parent, null, null);

    public static SceneObject Instantiate(Assets.Template template, Vector3 position, Quaternion rotation,
        Transform? parent = null) => Instantiate(template.Root, parent, position, rotation);

    /// <summary>A copy placed under <paramref name="parent"/>, with the original's local pose.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        Instantiate(original, parent, null, null);

    /// <summary>A copy at a place in the world, under <paramref name="parent"/> when one is given.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject => Instantiate(original, parent, position, rotation);

    /// <summary>
    /// The scripts' copy, which takes what the generic forms take and a template as its root objects, and returns the
    /// copy as its own type.
    /// </summary>
    [Script(Name = "Instantiate")]
    public static EngineObject InstantiateAny(EngineObject original) => Copy(original, null, null, null);

    [Script(Name = "Instantiate")]
    public static EngineObject InstantiateAny(EngineObject original, Transform? parent) =>
        Copy(original, parent, null, null);

    [Script(Name = "Instantiate")]
    public static EngineObject InstantiateAny(EngineObject original, Vector3 position, Quaternion rotation,
        Transform? parent = null) => Copy(original, parent, position, rotation);

    private static EngineObject Copy(EngineObject original, Transform? parent, Vector3? position, Quaternion? rotation) =>
        original is Assets.Template template
            ? Instantiate(template.Root, parent, position, rotation)
            : Instantiate(original, parent, position, rotation);

    private static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException("A destroyed object cannot be copied.", nameof(original));
        switch (original)
        {
            case SceneObject obj:
                return (T)(EngineObject)Assets.Stored.ObjectCopier.CopyHierarchy(obj, parent, position, rotation);
            case Component component:
                return (T)Assets.Stored.ObjectCopier.CopyHierarchy(component.SceneObject, component, parent, position, rotation);
            case Assets.Template:
                throw new ArgumentException("A template is copied as its root object.", nameof(original));
            case Assets.Asset asset:
                return (T)(EngineObject)(Assets.Stored.ObjectCopier.CopyAsset(asset)
                                         ?? throw new ArgumentException($"{asset.GetType().Name} cannot be copied.", nameof(original)));
            default:
                throw new ArgumentException($"{original.GetType().Name} cannot be copied.", nameof(original));
        }
    }

    /// <summary>Lists the live objects of a type, assets, hidden and inactive ones included, in the order they were made.</summary>
    public static List<T> FindAll<T>() where T : EngineObject => ObjectRegistry.FindAll<T>();

    /// <summary>
    /// Fills <paramref name="found"/> (emptied first) with the live objects of a type, assets, hidden and inactive ones
    /// included, in no fixed order. It walks only objects of that type and allocates nothing once the list has room,
    /// so a tool may count a kind every frame.
    /// </summary>
    public static void FindAll<T>(List<T> found) where T : EngineObject => ObjectRegistry.FindAll(found);

    /// <summary>How many objects <see cref="FindAll{T}(List{T})"/> would find, counted without listing them.</summary>
    public static int CountAll<T>() where T : EngineObject => ObjectRegistry.CountAll<T>();

    /// <summary>Asks for destruction at the end of the frame. The default destroys at once.</summary>
    private protected virtual void DestroyDeferred() => DestroyNow();

    /// <summary>Runs hooks and releases what the object holds, then marks it destroyed.</summary>
    private protected virtual void DestroyNow() => MarkDestroyed();

    private protected void MarkDestroyed()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        SceneShape.Changed();
        ObjectRegistry.Remove(this);
        OnReleased();
    }

    /// <summary>Frees what a destroyed object holds outside managed memory, such as graphics memory.</summary>
    protected virtual void OnReleased()
    {
    }
}

/// <summary>The null-safe liveness test of engine objects.</summary>
public static class EngineObjectExtensions
{
    extension(EngineObject? obj)
    {
        /// <summary>True for null and for a destroyed object. Safe on any thread.</summary>
        public bool IsMissing => obj is null || obj.IsDestroyed;
    }
}
