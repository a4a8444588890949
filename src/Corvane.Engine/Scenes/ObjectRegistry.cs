using System.Runtime.CompilerServices;

namespace Corvane.Engine.Scenes;

/// <summary>
/// Every live engine object, filed by its exact type and held weakly so that the registry keeps none of them alive,
/// apart from never-swept ones, which it holds until they are destroyed. A lookup by type walks only the files of the
/// types that match, so counting one kind costs what that kind holds, not what the whole world holds. Lookups pass over
/// what has been collected, and additions sweep it out of every file once there have been as many of them since the
/// last sweep as that sweep left entries, and at least <see cref="SweepAfterAdds"/>: the entries of objects that were
/// collected without being destroyed stay about as many as the live ones at most, however many types they are of.
/// </summary>
internal static class ObjectRegistry
{
    private const int SweepAfterAdds = 4096;

    private static readonly Lock gate = new();

    private static int addsSinceSweep;

    /// <summary>The entries that the last sweep left, in every file.</summary>
    private static int entriesAfterSweep;

    /// <summary>The ids of a file's collected entries, while a sweep takes them out.</summary>
    private static readonly List<int> dead = [];
    private static readonly Dictionary<Type, TypeFile> files = [];
    private static readonly HashSet<EngineObject> kept = [];

    /// <summary>The files in the order that their types first appeared; grows whenever a new type does.</summary>
    private static TypeFile[] allFiles = [];

    /// <summary>The entries held, those of collected objects included until they are swept.</summary>
    public static int Count
    {
        get
        {
            lock (gate)
            {
                var count = 0;
                foreach (var file in allFiles)
                    count += file.Live.Count;
                return count;
            }
        }
    }

    public static void Add(EngineObject obj)
    {
        lock (gate)
        {
            var type = obj.GetType();
            if (!files.TryGetValue(type, out var file))
            {
                file = new TypeFile(type);
                files.Add(type, file);
                allFiles = [.. allFiles, file];
            }

            file.Live[obj.Id] = new WeakReference<EngineObject>(obj);
            if (++addsSinceSweep >= SweepAfterAdds && addsSinceSweep >= entriesAfterSweep)
                Sweep();
        }
    }

    /// <summary>Takes the entries of collected objects out of every file; called under the lock.</summary>
    private static void Sweep()
    {
        addsSinceSweep = 0;
        var left = 0;
        foreach (var file in allFiles)
        {
            foreach (var (id, reference) in file.Live)
            {
                if (!reference.TryGetTarget(out _))
                    dead.Add(id);
            }

            foreach (var id in dead)
                file.Live.Remove(id);
            dead.Clear();
            left += file.Live.Count;
        }

        entriesAfterSweep = left;
    }

    public static void Remove(EngineObject obj)
    {
        lock (gate)
        {
            if (files.TryGetValue(obj.GetType(), out var file))
                file.Live.Remove(obj.Id);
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

    /// <summary>The live objects of a type, in the order they were made.</summary>
    public static List<T> FindAll<T>() where T : EngineObject
    {
        var found = new List<T>();
        FindAll(found);
        found.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return found;
    }

    /// <summary>
    /// Fills <paramref name="found"/> with the live objects of a type, emptying it first: grouped by exact type, each
    /// group in no fixed order. Allocates nothing once the list has room and no new type has appeared since the last
    /// lookup of <typeparamref name="T"/>.
    /// </summary>
    public static void FindAll<T>(List<T> found) where T : EngineObject
    {
        found.Clear();
        lock (gate)
        {
            foreach (var file in Matching<T>.Files())
            {
                // Every object of a matched file is of its type, which is a T.
                foreach (var reference in file.Live.Values)
                {
                    if (reference.TryGetTarget(out var obj) && !obj.IsDestroyed)
                        found.Add(Unsafe.As<T>(obj));
                }
            }
        }
    }

    /// <summary>
    /// How many live objects of a type <see cref="FindAll{T}(List{T})"/> would find, told from the registry's own
    /// entries without reading the objects: a destroyed object leaves the registry as it is marked destroyed.
    /// </summary>
    public static int CountAll<T>() where T : EngineObject
    {
        lock (gate)
        {
            var count = 0;
            foreach (var file in Matching<T>.Files())
            {
                foreach (var reference in file.Live.Values)
                {
                    if (reference.TryGetTarget(out _))
                        count++;
                }
            }

            return count;
        }
    }

    /// <summary>The files whose types a lookup of <typeparamref name="T"/> takes, remade when a new type appears.</summary>
    private static class Matching<T> where T : EngineObject
    {
        private static TypeFile[] matched = [];
        private static int seen;

        /// <summary>Called under the registry's lock.</summary>
        public static TypeFile[] Files()
        {
            var all = allFiles;
            if (seen == all.Length)
                return matched;
            var list = new List<TypeFile>(matched);
            for (var i = seen; i < all.Length; i++)
            {
                if (all[i].Type.IsAssignableTo(typeof(T)))
                    list.Add(all[i]);
            }

            matched = [.. list];
            seen = all.Length;
            return matched;
        }
    }

    /// <summary>The live objects of one exact type, by id.</summary>
    private sealed class TypeFile(Type type)
    {
        public readonly Type Type = type;
        public readonly Dictionary<int, WeakReference<EngineObject>> Live = [];
    }
}
