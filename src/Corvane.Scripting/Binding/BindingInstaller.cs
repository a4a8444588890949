using System.ComponentModel;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Binding;

/// <summary>
/// Gathers the classes, enums and delegate types of every assembly's bindings, then builds them in a state, base
/// classes first: each class with its metamethods at once, and its other members when a script first reaches it.
/// Generated code fills it; scripts never see it.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed unsafe class BindingInstaller
{
    private readonly Dictionary<Type, ClassBinding> classes = [];
    private readonly List<(Type Type, string Path, string Name, string[] Names, double[] Values)> enums = [];

    /// <summary>A class that scripts find at path.name, such as "Engine" and "Transform".</summary>
    public ClassBinding Class(Type type, string path, string name)
    {
        var binding = Hidden(type);
        binding.Path = path;
        binding.Name = name;
        return binding;
    }

    /// <summary>A class that scripts reach only through its objects, such as the target of extension methods.</summary>
    public ClassBinding Hidden(Type type)
    {
        if (!classes.TryGetValue(type, out var binding))
        {
            binding = new ClassBinding(type);
            classes.Add(type, binding);
        }

        return binding;
    }

    public void Enum(Type type, string path, string name, string[] names, double[] values) =>
        enums.Add((type, path, name, names, values));

    /// <summary>A delegate type: how to make one from a Lua function, and how scripts call one.</summary>
    public void Delegate(Type type, Func<LuaCallback, Delegate> factory, delegate* unmanaged[Cdecl]<nint, int> invoke)
    {
        DelegateFactory.Register(type, factory);
        Hidden(type).Meta("__call", invoke);
    }

    internal void Apply(LuaState state)
    {
        var L = state.MainThread;
        var records = new Dictionary<Type, int>();
        foreach (var binding in BaseFirst())
        {
            var baseRecord = NearestBound(binding.Type) is { } baseType ? records[baseType] : 0;
            records[binding.Type] = CreateClass(state, L, binding, baseRecord);
        }

        // A class's objects may meet an operator before any script names one of its members, so its metamethods
        // go in now; the rest waits until a script first reaches the class.
        var deferred = new List<(ClassBinding? Binding, int Record)>();
        foreach (var binding in classes.Values)
        {
            var record = records[binding.Type];
            DefineMetamethods(state, L, binding, record);
            if (binding.HasDeferredMembers)
            {
                LuaApi.RawGetI(L, LuaApi.RegistryIndex, record);
                state.PushDeferredMembers(L, deferred.Count);
                state.CallCore(L, "defer"u8, 3);
                deferred.Add((binding, record));
            }
            else
                LuaApi.Unref(L, LuaApi.RegistryIndex, record);

            state.Boxes.Stock(binding.Type);
        }

        state.DeferredClasses = deferred;

        foreach (var e in enums)
            CreateEnum(state, L, e.Type, e.Path, e.Name, e.Names, e.Values);
    }

    /// <summary>
    /// Adds the members of a deferred class, the one at <paramref name="index"/> in the state's list, on the thread
    /// that first reached it, and lets go of its record.
    /// </summary>
    internal static void AddDeferred(LuaState state, nint L, int index)
    {
        var classes = state.DeferredClasses;
        if ((uint)index >= (uint)classes.Count || classes[index].Binding is not { } binding)
            return;
        var record = classes[index].Record;
        classes[index] = default;
        DefineMembers(state, L, binding, record);
        LuaApi.Unref(L, LuaApi.RegistryIndex, record);
    }

    private IEnumerable<ClassBinding> BaseFirst()
    {
        var done = new HashSet<Type>();
        var order = new List<ClassBinding>();

        void Visit(ClassBinding binding)
        {
            if (!done.Add(binding.Type))
                return;
            if (NearestBound(binding.Type) is { } baseType)
                Visit(classes[baseType]);
            order.Add(binding);
        }

        Visit(classes[typeof(object)]);
        foreach (var binding in classes.Values.OrderBy(b => b.Type.FullName, StringComparer.Ordinal))
            Visit(binding);
        return order;
    }

    /// <summary>The nearest bound base class; interfaces and unbound classes hang from plain objects.</summary>
    private Type? NearestBound(Type type)
    {
        if (type == typeof(object))
            return null;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (classes.ContainsKey(t))
                return t;
        }

        return typeof(object);
    }

    private static int CreateClass(LuaState state, nint L, ClassBinding binding, int baseRecord)
    {
        var path = binding.Path;
        ScriptMarshal.PushString(L, path);
        ScriptMarshal.PushString(L, binding.Name ?? binding.Type.Name);
        if (baseRecord != 0)
            LuaApi.RawGetI(L, LuaApi.RegistryIndex, baseRecord);
        else
            LuaApi.PushNil(L);
        if (binding.Type == typeof(object))
            LuaApi.PushNil(L);
        else
            state.PushObject(L, binding.Type);
        state.CallCore("class"u8, 4, 1);

        LuaApi.PushBytes(L, "meta"u8);
        LuaApi.RawGet(L, -2);
        state.SetMetatable(binding.Type, LuaApi.Ref(L, LuaApi.RegistryIndex));
        return LuaApi.Ref(L, LuaApi.RegistryIndex);
    }

    private static void DefineMetamethods(LuaState state, nint L, ClassBinding binding, int record)
    {
        foreach (var member in binding.Members)
        {
            if (member.Kind == ClassBinding.MetaKind)
                DefineMember(state, L, binding, record, member);
        }
    }

    private static void DefineMembers(LuaState state, nint L, ClassBinding binding, int record)
    {
        foreach (var member in binding.Members)
        {
            if (member.Kind != ClassBinding.MetaKind)
                DefineMember(state, L, binding, record, member);
        }

        foreach (var e in binding.Events)
        {
            LuaApi.RawGetI(L, LuaApi.RegistryIndex, record);
            ScriptMarshal.PushString(L, e.Name);
            state.PushFunction(L, (delegate* unmanaged[Cdecl]<nint, int>)e.Add);
            state.PushFunction(L, (delegate* unmanaged[Cdecl]<nint, int>)e.Remove);
            LuaApi.PushBoolean(L, e.IsStatic ? 1 : 0);
            state.CallCore(L, "event"u8, 5);
        }

        foreach (var leaf in binding.Leaves)
        {
            LuaApi.RawGetI(L, LuaApi.RegistryIndex, record);
            ScriptMarshal.PushString(L, leaf.Kind);
            ScriptMarshal.PushString(L, leaf.Name);
            LuaApi.PushNumber(L, leaf.Address);
            ScriptMarshal.PushString(L, leaf.Arguments);
            ScriptMarshal.PushString(L, leaf.Results);
            state.PushFunction(L, &LeafCall.LastError);
            state.CallCore(L, "leaf"u8, 7);
        }
    }

    private static void DefineMember(LuaState state, nint L, ClassBinding binding, int record,
        (string Kind, string Name, nint Function, int Results) member)
    {
        LuaApi.RawGetI(L, LuaApi.RegistryIndex, record);
        ScriptMarshal.PushString(L, member.Kind);
        ScriptMarshal.PushString(L, member.Name);
        var function = (delegate* unmanaged[Cdecl]<nint, int>)member.Function;
        var raises = state.PushRaising(L, function);
        if (!raises)
            state.PushFunction(L, function);
        if (member.Results >= 0)
            LuaApi.PushNumber(L, member.Results);
        else
            LuaApi.PushNil(L);
        LuaApi.PushBoolean(L, raises ? 1 : 0);

        // A member of numbers and booleans also hands over the C function that reads its values, and their kinds.
        if (raises && binding.ValuesOf(member.Kind, member.Name) is { } values
                   && state.PushValues(L, function, values.Function, values.Shape))
        {
            ScriptMarshal.PushString(L, values.Arguments);
            state.CallCore(L, "define"u8, 8);
        }
        else
        {
            state.CallCore(L, "define"u8, 6);
        }
    }

    private static void CreateEnum(LuaState state, nint L, Type type, string path, string name, string[] names,
        double[] values)
    {
        ScriptMarshal.PushString(L, path);
        ScriptMarshal.PushString(L, name);
        state.PushObject(L, type);
        state.CallCore("enum"u8, 3, 1);
        for (var i = 0; i < names.Length; i++)
        {
            ScriptMarshal.PushString(L, names[i]);
            LuaApi.PushNumber(L, values[i]);
            LuaApi.RawSet(L, -3);
        }

        LuaApi.Pop(L, 1);
    }
}

/// <summary>The members of one bound class, as generated code declares them.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed unsafe class ClassBinding
{
    internal ClassBinding(Type type) => Type = type;

    public Type Type { get; }

    internal string? Path { get; set; }

    internal string? Name { get; set; }

    internal const string MetaKind = "meta";

    internal List<(string Kind, string Name, nint Function, int Results)> Members { get; } = [];

    internal List<(string Name, nint Add, nint Remove, bool IsStatic)> Events { get; } = [];

    internal List<(string Kind, string Name, nint Address, string Arguments, string Results)> Leaves { get; } = [];

    private List<(string Kind, string Name, nint Function, nint Shape, string Arguments)>? values;

    /// <summary>Whether the class has members besides its metamethods, which wait until a script reaches it.</summary>
    internal bool HasDeferredMembers => Events.Count > 0 || Leaves.Count > 0 || Members.Exists(IsNotMeta);

    private static bool IsNotMeta((string Kind, string Name, nint Function, int Results) member) =>
        member.Kind != MetaKind;

    /// <summary>A method; <paramref name="results"/> is its count of results when every overload has the same.</summary>
    public ClassBinding Method(string name, delegate* unmanaged[Cdecl]<nint, int> f, int results = -1) =>
        Add("method", name, f, results);

    public ClassBinding Get(string name, delegate* unmanaged[Cdecl]<nint, int> f) => Add("get", name, f, 1);

    public ClassBinding Set(string name, delegate* unmanaged[Cdecl]<nint, int> f) => Add("set", name, f, 0);

    public ClassBinding StaticMethod(string name, delegate* unmanaged[Cdecl]<nint, int> f, int results = -1) =>
        Add("smethod", name, f, results);

    public ClassBinding StaticGet(string name, delegate* unmanaged[Cdecl]<nint, int> f) => Add("sget", name, f, 1);

    public ClassBinding StaticSet(string name, delegate* unmanaged[Cdecl]<nint, int> f) => Add("sset", name, f, 0);

    public ClassBinding Constructor(delegate* unmanaged[Cdecl]<nint, int> f) => Add("new", "new", f, 1);

    /// <summary>A metamethod such as "__call", "__len" or "__add".</summary>
    public ClassBinding Meta(string name, delegate* unmanaged[Cdecl]<nint, int> f) => Add(MetaKind, name, f, -1);

    /// <summary>The indexer, which <c>obj[key]</c> reaches for keys that name no member.</summary>
    public ClassBinding IndexGet(delegate* unmanaged[Cdecl]<nint, int> f) => Add("get", "[]", f, 1);

    public ClassBinding IndexSet(delegate* unmanaged[Cdecl]<nint, int> f) => Add("set", "[]", f, 0);

    public ClassBinding Event(string name, delegate* unmanaged[Cdecl]<nint, int> add,
        delegate* unmanaged[Cdecl]<nint, int> remove, bool isStatic)
    {
        Events.Add((name, (nint)add, (nint)remove, isStatic));
        return this;
    }

    /// <summary>
    /// A member that scripts call through the FFI. Its function takes the object's value, a buffer of argument
    /// numbers and a buffer for result numbers, and returns 0, or 1 after a failure. The kinds of arguments and
    /// results are letters: n a number, b a boolean, 2/3/4 a vector, q a quaternion, c a colour.
    /// </summary>
    public ClassBinding Leaf(string kind, string name, delegate* unmanaged[Cdecl]<void*, double*, double*, int> f,
        string arguments, string results)
    {
        Leaves.Add((kind, name, (nint)f, arguments, results));
        return this;
    }

    /// <summary>
    /// The form of a member that takes and gives only numbers and booleans in which the C side has read its values:
    /// its function takes the state, self's value, a buffer of argument numbers and one for the result, and returns
    /// 0, or what a failed bound function returns. Kinds are letters: n a number, b a boolean.
    /// </summary>
    public ClassBinding Values(string kind, string name, delegate* unmanaged[Cdecl]<nint, void*, double*, double*, int> f,
        string arguments, string result)
    {
        var self = kind is "method" or "get" or "set";
        (values ??= []).Add((kind, name, (nint)f, BoundCall.Shape(self, arguments, result), arguments));
        return this;
    }

    internal (nint Function, nint Shape, string Arguments)? ValuesOf(string kind, string name)
    {
        if (values is null)
            return null;
        foreach (var form in values)
        {
            if (form.Kind == kind && form.Name == name)
                return (form.Function, form.Shape, form.Arguments);
        }

        return null;
    }

    private ClassBinding Add(string kind, string name, delegate* unmanaged[Cdecl]<nint, int> f, int results)
    {
        // A later declaration of the same member replaces the earlier one. Thousands are added at each state's
        // opening, so this is a plain loop rather than a search that takes a closure.
        var member = (kind, name, (nint)f, results);
        for (var i = 0; i < Members.Count; i++)
        {
            if (Members[i].Kind == kind && Members[i].Name == name)
            {
                Members[i] = member;
                return this;
            }
        }

        Members.Add(member);
        return this;
    }
}
