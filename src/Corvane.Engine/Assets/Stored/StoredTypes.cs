namespace Corvane.Engine.Assets.Stored;

/// <summary>
/// The registry of described types. Content can name only the component and asset types that are here, by their own
/// name; a name that two namespaces share must be given in full.
/// </summary>
public static class StoredTypes
{
    private static readonly Lock gate = new();
    private static readonly Dictionary<Type, StoredDescription> byType = [];
    private static readonly Dictionary<string, StoredDescription?> byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Type> generic = [];
    private static readonly HashSet<System.Reflection.Assembly> started = [];

    /// <summary>
    /// Called by the generated code for a generic type: <paramref name="description"/> is the open description class,
    /// closed and made when a closed form of <paramref name="type"/> is first looked up.
    /// </summary>
    public static void RegisterGeneric(Type type, Type description)
    {
        lock (gate)
            generic[type] = description;
    }

    /// <summary>Called by the generated code of each assembly as it starts.</summary>
    public static void Register<T>(StoredDescription<T> description)
    {
        lock (gate)
        {
            byType[typeof(T)] = description;
            StoredDescription<T>.Instance = description;
            // Content names only what it can make: no records, no abstract bases, no open forms of generic types.
            if (description.Kind is not (StoredTypeKind.Component or StoredTypeKind.Asset) || typeof(T).IsGenericType
                || typeof(T).IsAbstract)
                return;
            byName[typeof(T).FullName!] = description;

            // A short name that two types share names neither.
            var shortName = typeof(T).Name;
            if (byName.TryGetValue(shortName, out var other) && other is not null && other.Type != typeof(T))
                byName[shortName] = null;
            else if (!byName.ContainsKey(shortName))
                byName[shortName] = description;
        }
    }

    /// <summary>The description of a type, or null when it has no stored members and is no component or asset.</summary>
    public static StoredDescription? Find(Type type)
    {
        lock (gate)
        {
            if (byType.TryGetValue(type, out var found))
                return found;
        }

        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        Type? open;
        lock (gate)
        {
            if (byType.TryGetValue(type, out var found))
                return found;
            if (!type.IsConstructedGenericType || !generic.TryGetValue(type.GetGenericTypeDefinition(), out open))
                return null;
        }

        // A generic type's description is made once for each set of type arguments.
        var made = (StoredDescription)Activator.CreateInstance(open.MakeGenericType(type.GetGenericArguments()))!;
        made.Register();
        return made;
    }

    /// <summary>The name that content gives a type: its own, or its full name where another type shares that.</summary>
    public static string ContentNameOf(Type type) =>
        FindByName(type.Name, out _)?.Type == type ? type.Name : type.FullName ?? type.Name;

    /// <summary>
    /// The description of <paramref name="type"/> or of its nearest described base type: what the description of a
    /// type in another assembly chains to, as the bases between may have no stored members of their own.
    /// </summary>
    public static StoredDescription? FindNearest(Type type)
    {
        for (var t = type; t is not null && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            if (Find(t) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>
    /// A component or asset type by the name that content gives it. Null when none has it; <paramref name="ambiguous"/>
    /// tells a short name that several types share.
    /// </summary>
    public static StoredDescription? FindByName(string name, out bool ambiguous)
    {
        lock (gate)
        {
            if (byName.TryGetValue(name, out var found))
            {
                ambiguous = found is null;
                return found;
            }
        }

        // The type's assembly may be loaded without having registered yet: start every loaded one, then look again.
        StartLoadedAssemblies();
        lock (gate)
        {
            ambiguous = byName.TryGetValue(name, out var found) && found is null;
            return found;
        }
    }

    private static void StartLoadedAssemblies()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            lock (gate)
            {
                if (!started.Add(assembly))
                    continue;
            }

            if (!assembly.IsDynamic)
                System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        }
    }

    /// <summary>The described component and asset types, by full name, for tools and the packer's listing.</summary>
    public static List<StoredDescription> All()
    {
        lock (gate)
        {
            var all = new List<StoredDescription>(byType.Values);
            all.Sort((a, b) => string.CompareOrdinal(a.Type.FullName, b.Type.FullName));
            return all;
        }
    }
}
