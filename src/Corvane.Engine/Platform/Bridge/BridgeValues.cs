namespace Corvane.Engine.Platform.Bridge;

/// <summary>
/// What may cross the bridge, and how: plain values (texts, numbers, booleans, characters and arrays of them) cross
/// as they are, an object handle crosses as the object it stands for, and a proxy crosses as itself. An object
/// coming back that is none of these arrives as an object handle.
/// </summary>
internal static class BridgeValues
{
    /// <summary>One argument as the other side receives it.</summary>
    public static object? Outgoing(object? value) => value switch
    {
        null => null,
        BridgeObject handle => handle.Target,
        BridgeProxy proxy => proxy,
        _ when IsPlain(value.GetType()) => value,
        _ => throw new BridgeException($"A {value.GetType().Name} cannot cross the bridge"),
    };

    /// <summary>The arguments as the other side receives them; a lone null array stands for one null argument.</summary>
    public static object?[] Outgoing(object?[]? args)
    {
        if (args is null)
            return [null];
        var result = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
            result[i] = Outgoing(args[i]);
        return result;
    }

    /// <summary>A value from the other side as this side sees it: plain values as they are, other objects as handles.</summary>
    public static object? Incoming(object? value) => value switch
    {
        null => null,
        BridgeObject or BridgeProxy => value,
        _ when IsPlain(value.GetType()) => value,
        _ => new BridgeObject(BridgeRegistry.DefinitionOf(value), value),
    };

    public static object?[] Incoming(object?[]? args)
    {
        if (args is null)
            return [null];
        var result = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
            result[i] = Incoming(args[i]);
        return result;
    }

    /// <summary>A result or a field's value as <typeparamref name="T"/>; another type throws.</summary>
    public static T As<T>(object? value, string what)
    {
        value = Incoming(value);
        if (value is T typed)
            return typed;
        if (value is null && default(T) is null)
            return default!;
        var actual = value is null ? "null" : value.GetType().Name;
        throw new BridgeException($"{what} gives {actual}, not {typeof(T).Name}");
    }

    /// <summary>Whether a value fits a parameter: the same type (or a subtype), or null where null is allowed.</summary>
    public static bool Fits(Type parameter, object? value) =>
        value is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null
            : parameter.IsInstanceOfType(value);

    public static string TypeList(Type[] types) => string.Join(", ", types.Select(t => t.Name));

    public static string TypeList(object?[] values) =>
        string.Join(", ", values.Select(v => v is null ? "null" : v.GetType().Name));

    private static bool IsPlain(Type type)
    {
        if (type.IsArray)
            return type.GetArrayRank() == 1 && IsPlain(type.GetElementType()!);
        return type == typeof(string) || type == typeof(bool) || type == typeof(char) || type == typeof(sbyte)
               || type == typeof(byte) || type == typeof(short) || type == typeof(int) || type == typeof(long)
               || type == typeof(float) || type == typeof(double);
    }
}
