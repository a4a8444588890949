namespace Corvane.Engine.Platform.Bridge;

/// <summary>
/// A class that the platform side offers across the bridge: its static methods and fields, and the methods and fields
/// of its objects. Methods may share a name; a call picks the first whose parameter types fit its arguments.
/// </summary>
/// <remarks>
/// Parameter types are those that the other side receives: plain values, <see cref="BridgeProxy"/>, or the
/// platform's own type for an object handle passed in. A definition is completed before it is registered.
/// </remarks>
public sealed class BridgeClassDefinition
{
    private const string ToStringMethod = "toString";

    private readonly List<BridgeMember> statics = [];
    private readonly List<BridgeMember> methods = [];
    private readonly Dictionary<string, StaticField> fields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InstanceField> instanceFields = new(StringComparer.Ordinal);

    /// <param name="name">The full dotted name that callers find the class by, such as "com.corvane.Tool".</param>
    /// <param name="objectType">
    /// The platform's type of the class's objects: an object of this type coming back from a call becomes a handle
    /// of this class. None for a class that has only statics.
    /// </param>
    public BridgeClassDefinition(string name, Type? objectType = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        ObjectType = objectType;
    }

    public string Name { get; }

    public Type? ObjectType { get; }

    /// <summary>Adds a static method; <paramref name="body"/> takes the arguments and returns the result or null.</summary>
    public BridgeClassDefinition Static(string name, Type[] parameters, Func<object?[], object?> body)
    {
        statics.Add(new BridgeMember(name, parameters, (_, args) => body(args)));
        return this;
    }

    /// <summary>Adds a static method that returns nothing.</summary>
    public BridgeClassDefinition Static(string name, Type[] parameters, Action<object?[]> body) =>
        Static(name, parameters, args =>
        {
            body(args);
            return null;
        });

    /// <summary>Adds a method of the class's objects, which are of type <typeparamref name="TSelf"/>.</summary>
    public BridgeClassDefinition Method<TSelf>(string name, Type[] parameters, Func<TSelf, object?[], object?> body)
        where TSelf : class
    {
        methods.Add(new BridgeMember(name, parameters, (self, args) => body((TSelf)self!, args)));
        return this;
    }

    /// <summary>Adds a method of the class's objects that returns nothing.</summary>
    public BridgeClassDefinition Method<TSelf>(string name, Type[] parameters, Action<TSelf, object?[]> body)
        where TSelf : class =>
        Method<TSelf>(name, parameters, (self, args) =>
        {
            body(self, args);
            return null;
        });

    /// <summary>Adds a static field of type <paramref name="type"/>, which both sides may read and write.</summary>
    public BridgeClassDefinition Field(string name, Type type, object? value = null)
    {
        if (!BridgeValues.Fits(type, value))
            throw new ArgumentException($"A {type.Name} field cannot start as {value}", nameof(value));
        fields.Add(name, new StaticField(type, value));
        return this;
    }

    /// <summary>
    /// Adds a field of the class's objects, which are of type <typeparamref name="TSelf"/>: <paramref name="get"/>
    /// reads it from an object and <paramref name="set"/> writes a value that is known to be of type
    /// <paramref name="type"/>.
    /// </summary>
    public BridgeClassDefinition Field<TSelf>(string name, Type type, Func<TSelf, object?> get, Action<TSelf, object?> set)
        where TSelf : class
    {
        instanceFields.Add(name, new InstanceField(type, self => get((TSelf)self), (self, value) => set((TSelf)self, value)));
        return this;
    }

    /// <summary>The value of a static field.</summary>
    public object? GetField(string name) => FieldNamed(name).Value;

    /// <summary>Replaces the value of a static field; a value of another type throws.</summary>
    public void SetField(string name, object? value)
    {
        var field = FieldNamed(name);
        if (!BridgeValues.Fits(field.Type, value))
            throw new BridgeException($"{Name}.{name} is a {field.Type.Name} field and cannot hold {value}");
        field.Value = value;
    }

    /// <summary>The value of a field of an object.</summary>
    internal object? GetField(object self, string name) => InstanceFieldNamed(name).Get(self);

    /// <summary>Replaces the value of a field of an object; a value of another type throws.</summary>
    internal void SetField(object self, string name, object? value)
    {
        var field = InstanceFieldNamed(name);
        if (!BridgeValues.Fits(field.Type, value))
            throw new BridgeException($"{Name}.{name} is a {field.Type.Name} field and cannot hold {value}");
        field.Set(self, value);
    }

    internal object? InvokeStatic(string name, object?[] args) => Invoke(statics, null, name, args);

    /// <summary>Calls a method of an object; every object answers "toString" with its text unless its class says more.</summary>
    internal object? InvokeMethod(object self, string name, object?[] args)
    {
        if (name == ToStringMethod && args.Length == 0 && !methods.Exists(m => m.Name == ToStringMethod))
            return self.ToString();
        return Invoke(methods, self, name, args);
    }

    private object? Invoke(List<BridgeMember> members, object? self, string name, object?[] args)
    {
        var member = Resolve(members, name, args);
        try
        {
            return member.Body(self, args);
        }
        catch (Exception e) when (e is not BridgeException)
        {
            throw new BridgeException($"{Name}.{member.Signature} failed: {e.Message}", e);
        }
    }

    private BridgeMember Resolve(List<BridgeMember> members, string name, object?[] args)
    {
        var named = false;
        foreach (var member in members)
        {
            if (member.Name != name)
                continue;
            if (member.Fits(args))
                return member;
            named = true;
        }

        var kind = ReferenceEquals(members, statics) ? "static method" : "method";
        throw new BridgeException(named
            ? $"{Name} has no {kind} {name} that takes ({BridgeValues.TypeList(args)})"
            : $"{Name} has no {kind} named {name}");
    }

    private StaticField FieldNamed(string name) =>
        fields.TryGetValue(name, out var field) ? field : throw new BridgeException($"{Name} has no field named {name}");

    private InstanceField InstanceFieldNamed(string name) =>
        instanceFields.TryGetValue(name, out var field)
            ? field
            : throw new BridgeException($"The objects of {Name} have no field named {name}");

    private sealed record InstanceField(Type Type, Func<object, object?> Get, Action<object, object?> Set);

    private sealed class StaticField
    {
        // Written by one side and read by the other, possibly on another thread.
        private object? current;

        public StaticField(Type type, object? value)
        {
            Type = type;
            current = value;
        }

        public Type Type { get; }

        public object? Value
        {
            get => Volatile.Read(ref current);
            set => Volatile.Write(ref current, value);
        }
    }
}
