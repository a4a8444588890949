namespace Corvane.Engine.Platform.Bridge;

/// <summary>
/// The classes that the platform side offers, by full dotted name, and its current activity: the object that hosts
/// the game on the platform. The platform side registers them at start-up; callers reach them through
/// <see cref="BridgeClass"/>. Any thread may look up.
/// </summary>
public static class BridgeRegistry
{
    private static readonly Lock gate = new();
    private static readonly Dictionary<string, BridgeClassDefinition> byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, BridgeClassDefinition> byType = [];
    private static object? activity;

    /// <summary>
    /// Offers a class until the result is disposed. A name or an object type that is offered already throws
    /// <see cref="InvalidOperationException"/>.
    /// </summary>
    public static IDisposable Register(BridgeClassDefinition definition)
    {
        lock (gate)
        {
            if (byName.ContainsKey(definition.Name))
                throw new InvalidOperationException($"The class {definition.Name} is registered already");
            if (definition.ObjectType is { } type && byType.ContainsKey(type))
                throw new InvalidOperationException($"The objects of {type.Name} belong to another class already");
            byName.Add(definition.Name, definition);
            if (definition.ObjectType is { } objectType)
                byType.Add(objectType, definition);
        }

        return new Registration(definition);
    }

    /// <summary>Makes <paramref name="value"/> the current activity, or none; its type must belong to a registered class.</summary>
    public static void SetCurrentActivity(object? value) => Volatile.Write(ref activity, value);

    internal static object? CurrentActivity => Volatile.Read(ref activity);

    internal static BridgeClassDefinition Find(string name)
    {
        lock (gate)
            return byName.TryGetValue(name, out var definition) ? definition : throw new BridgeException($"No class named {name}");
    }

    /// <summary>The class of an object from the other side: the one registered for its type or a base type.</summary>
    internal static BridgeClassDefinition DefinitionOf(object target)
    {
        lock (gate)
        {
            for (var type = target.GetType(); type is not null; type = type.BaseType)
            {
                if (byType.TryGetValue(type, out var definition))
                    return definition;
            }
        }

        // Every object answers at least "toString", so an unregistered one is still a usable handle.
        return new BridgeClassDefinition(target.GetType().FullName ?? target.GetType().Name);
    }

    private sealed class Registration(BridgeClassDefinition definition) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            lock (gate)
            {
                if (disposed)
                    return;
                disposed = true;
                byName.Remove(definition.Name);
                if (definition.ObjectType is { } type)
                    byType.Remove(type);
            }
        }
    }
}
