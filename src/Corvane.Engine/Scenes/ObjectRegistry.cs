namespace Corvane.Engine.Scenes;

/// <summary>
/// Every live engine object, held weakly so that the registry keeps none of them alive, apart from never-swept ones,
/// which it holds until they are destroyed. Lookups pass over what has been collected, and additions sweep it out
/// once the table has grown by as many entries as it holds.
/// </summary>
internal static class ObjectRegistry
{
    private static readonly Lock gate = new();
    private static readonly Dictionary<int, WeakReference<EngineObject>> live = [];
    private static readonly HashSet<EngineObject> kept = [];
    private static int addsSinceSweep;

    public static int Count
    {
        get
        {
            lock (gate)
                return live.Count;
        }
    }

    public static void Add(EngineObject obj)
    {
        lock (gate)
        {
            live[obj.Id] = new WeakReference<EngineObject>(obj);
            if (++addsSinceSweep >= 4096 && addsSinceSweep >= live.Count)
                Sweep();
        }
    }

    public static void Remove(EngineObject obj)
    {
        lock (gate)
        {
            live.Remove(obj.Id);
            kept.Remove(obj);
        }
    }

    /// <summary>Holds the object strongly, or weakly again.</summary>
    public static void Keep(EngineObject obj, bool keep)
    {
        lock (gate)
        {
            if (keep)
                kept.Add(obj);
            else
                kept.Remove(obj);
        }
    }

    public static List<T> FindAll<T>() where T : EngineObject
    {
        var found = new List<T>();
        lock (gate)
        {
            foreach (var reference in live.Values)
            {
                if (reference.TryGetTarget(out var obj) && obj is T typed && !obj.IsDestroyed)
                    found.Add(typed);
            }
        }

        found.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return found;
    }

    private static void Sweep()
    {
        addsSinceSweep = 0;
        List<int>? dead = null;
        foreach (var (id, reference) in live)
        {
            if (!reference.TryGetTarget(out _))
                (dead ??= []).Add(id);
        }

        if (dead is null)
            return;
        foreach (var id in dead)
            live.Remove(id);
    }
}
