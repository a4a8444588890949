/*
 * Uses reflection to hold the script binding to two rules: script names are unique, and values
 * that cross into or out of scripts are usable there. For the second rule BoundMembers lists the
 * bound members, Crossing gives the types each one takes or gives, and Expand reduces those to
 * structs and records. Lacks then compares the public data of each such type, as listed by Data,
 * with the class table of a live Lua state. Both tests gather all their findings before they
 * assert, so one failure shows the whole list.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Corvane.Runtime.Core.Host;
using Corvane.Scripting;
using Corvane.Scripting.Binding;

namespace Corvane.Runtime.Tests.Scripting;

/// <summary>The bound types of every assembly, as scripts find them.</summary>
public sealed class BoundTypeTests
{
    /// <summary>
    /// Each assembly is named through one type that lives in it.
    /// </summary>
    private static readonly Assembly[] assemblies =
        [typeof(EngineObject).Assembly, typeof(LuaState).Assembly, typeof(GameRoot).Assembly];

    [Fact]
    public void No_two_bound_types_share_a_script_name()
    {
        // From script name to the full names of the types that claim it; more than one owner is a
        // clash.
        var named = new Dictionary<string, List<string>>();
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()))
        {
            // The mark is not inherited here, so a subclass of a marked type counts only if it is
            // marked itself. Generic types and delegates are left out of the comparison.
            if (type.GetCustomAttribute<ScriptAttribute>(inherit: false) is not { } mark || type.IsGenericType
                || typeof(Delegate).IsAssignableFrom(type))
            {
                continue;
            }

            // The dot in the prefix matters: a namespace such as Corvane.EngineTools would
            // otherwise count as the engine's.
            var engine = type.Namespace is { } ns
                         && (ns == "Corvane.Engine" || ns.StartsWith("Corvane.Engine.", StringComparison.Ordinal));
            // A table given by the mark wins, even an empty one, which means a global name.
            // Without one, a type Rect in Corvane.Engine.Maths becomes "Engine.Rect", while a type
            // outside the engine's namespaces keeps its bare name.
            var table = mark.Table ?? (engine ? "Engine" : "");
            var name = (table.Length == 0 ? "" : table + ".") + (mark.Name ?? type.Name);
            if (!named.TryGetValue(name, out var owners))
                named[name] = owners = [];
            owners.Add(type.FullName!);
        }

        var shared = named.Where(n => n.Value.Count > 1).Select(n => n.Key + ": " + string.Join(", ", n.Value)).ToList();
        Assert.True(shared.Count == 0, "Script names with more than one type:\n" + string.Join('\n', shared));
    }

    [Fact]
    public void Scripts_can_make_and_read_every_struct_and_record_that_a_bound_member_takes_or_gives()
    {
        // Ordinal order keeps the report the same from run to run. The member stored with a type
        // is the first one that led to it.
        var values = new SortedDictionary<string, (Type Type, string Where)>(StringComparer.Ordinal);
        foreach (var (member, crossing) in BoundMembers())
        {
            // Each type gets a new, empty set of seen types. The set does not record the
            // direction, so a shared one would skip a record that was first met as a result and
            // later as an argument.
            foreach (var (type, taken) in crossing)
                Expand(type, taken, member, values, []);
        }

        using var lua = RuntimeScripts.Open();
        // Leaves two global helpers for Lacks. The first finds a class by the .NET type kept in
        // the metatable of its statics; the second takes a kind and a key in one string, so
        // "getters width" looks for width among the class's getters.
        lua.DoString("""
            local byType = {}
            for _, c in ipairs(__core.classes) do
                local t = getmetatable(c.statics).__type
                if t ~= nil then byType[t] = c end
            end
            __core = nil
            function classOf(t) return byType[t] end
            function has(c, member)
                local kind, key = member:match("^(%a+) (.+)$")
                return c[kind][key] ~= nil
            end
            """, "walk");
        var faults = new List<string>();
        foreach (var (name, (type, where)) in values)
        {
            var lacks = Lacks(lua, type);
            if (lacks.Count > 0)
                faults.Add($"{name} (from {where}): {string.Join(", ", lacks)}");
        }

        Assert.True(faults.Count == 0, "Values that scripts cannot make or read:\n" + string.Join('\n', faults));
        // Two types known to cross, so that a walk that finds nothing cannot pass as a success.
        Assert.Contains("Corvane.Engine.Maths.Rect", values.Keys);
        Assert.Contains("Corvane.Runtime.Services.Channel.ChannelUserInfo", values.Keys);
    }

    /// <summary>What scripts lack of a value type: its class, its constructor, or a reader or writer of its data.</summary>
    private static List<string> Lacks(LuaState lua, Type type)
    {
        var globals = lua.GetTable("_G")!;
        // The function references are held only for this one type and released on return.
        using var classOf = globals.Get<LuaFunction>("classOf");
        using var has = globals.Get<LuaFunction>("has");
        var c = classOf.Invoke<Type, LuaTable?>(type);
        // Without a class there is nothing to look members up in, so this is the only finding for
        // the type.
        if (c is null)
            return ["no bound class"];
        var lacks = new List<string>();
        if (c.Get<LuaReference?>("new") is null)
            lacks.Add("no constructor");
        foreach (var (key, readable, writable) in Data(type))
        {
            if (readable && !has.Invoke<LuaTable, string, bool>(c, "getters " + key))
                lacks.Add($"{key} cannot be read");
            if (writable && !has.Invoke<LuaTable, string, bool>(c, "setters " + key))
                lacks.Add($"{key} cannot be written");
        }

        return lacks;
    }

    /// <summary>The public data of a value type by the names scripts use, and whether the type lets each be read and written.</summary>
    private static IEnumerable<(string Key, bool Readable, bool Writable)> Data(Type type)
    {
        // The compiler marks a readonly struct with this attribute. Its data is fixed once it is
        // made, so no setter is asked for.
        var fixedValue = type.IsValueType && type.GetCustomAttribute<IsReadOnlyAttribute>() is not null;
        foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance))
        {
            if (member.GetCustomAttribute<NoScriptAttribute>() is not null)
                continue;
            var key = member.GetCustomAttribute<ScriptAttribute>()?.Name ?? member.Name;
            switch (member)
            {
                // Indexers have parameters and no single name to look up, so they are passed over.
                case PropertyInfo p when p.GetIndexParameters().Length == 0:
                    var setter = p.SetMethod;
                    // An init accessor is a public setter that differs only by this modifier on
                    // its return value. It can be used only while the object is being made, so
                    // scripts are not expected to write the property.
                    var init = setter?.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit)) == true;
                    yield return (key, p.GetMethod?.IsPublic == true, !fixedValue && setter?.IsPublic == true && !init);
                    break;
                case FieldInfo f:
                    yield return (key, true, !fixedValue && !f.IsInitOnly);
                    break;
            }
        }
    }

    /// <summary>
    /// Adds the value types that a member's type holds or is: elements, type arguments, delegates' signatures; a
    /// taken one is what scripts hand to the member, as an argument or a value written.
    /// </summary>
    private static void Expand(Type type, bool taken, string where, SortedDictionary<string, (Type, string)> values,
        HashSet<Type> seen)
    {
        // The value type inside is what matters: Rect[] goes on as Rect.
        if (type.IsByRef || type.IsArray || type.IsPointer)
            type = type.GetElementType()!;
        // Also ends the recursion for a type that leads back to itself, such as a delegate that
        // takes its own type.
        if (!seen.Add(type))
            return;
        if (type.IsGenericType)
        {
            // A List<Rect> leads to Rect, in the same direction as the list.
            foreach (var argument in type.GetGenericArguments())
                Expand(argument, taken, where, values, seen);
            // The value inside a nullable has just been handled, and the wrapper needs no class of
            // its own.
            if (Nullable.GetUnderlyingType(type) is not null)
                return;
        }

        // A delegate turns the direction round: the script's function receives the parameters, so
        // those are given, and its return value comes from the script, so that is taken.
        if (typeof(Delegate).IsAssignableFrom(type) && type.GetMethod("Invoke") is { } invoke)
        {
            foreach (var parameter in invoke.GetParameters())
                Expand(parameter.ParameterType, taken: false, where, values, seen);
            Expand(invoke.ReturnType, taken: true, where, values, seen);
            return;
        }

        // Structs count in both directions, records only when scripts have to supply them.
        if (type.IsValueType ? IsStruct(type) : taken && IsRecord(type))
            values.TryAdd(type.FullName!, (type, where));
    }

    /// <summary>
    /// A struct, other than the numbers, enums and the vectors, quaternions and colours that are Lua values, and the
    /// ref structs that never cross but stand for the values of the call (<see cref="ScriptArguments"/>).
    /// </summary>
    private static bool IsStruct(Type type) =>
        !type.IsPrimitive && !type.IsEnum && !type.IsGenericType && !type.IsByRefLike && type != typeof(decimal)
        && type != typeof(void)
        && type != typeof(Vector2) && type != typeof(Vector3) && type != typeof(Vector4) && type != typeof(Quaternion)
        && type != typeof(Color) && type != typeof(LuaByteBuffer);

    /// <summary>A plain record: a class made with no arguments whose public properties can all be written, and no engine object.</summary>
    private static bool IsRecord(Type type)
    {
        // Types of the core library are left out, as is anything that scripts could not make
        // without arguments.
        if (type.IsAbstract || type.IsInterface || typeof(EngineObject).IsAssignableFrom(type)
            || type.Assembly == typeof(object).Assembly || type.GetConstructor(Type.EmptyTypes) is not { IsPublic: true })
        {
            return false;
        }

        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance);
        // The count is needed because All is true for an empty list, so a class without properties
        // would pass as a record.
        return properties.Length > 0 && properties.All(p => p.SetMethod?.IsPublic == true);
    }

    /// <summary>
    /// Every bound member by name, with the types it takes and gives: the marked members of marked types (all public
    /// ones of an all-members type) and those of their unbound bases, and marked extension methods.
    /// </summary>
    private static IEnumerable<(string Member, (Type Type, bool Taken)[] Types)> BoundMembers()
    {
        // DeclaredOnly, because the loop below climbs the base types itself and would otherwise
        // meet inherited members twice. Non-public members are included since a mark can bind them
        // too.
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                                      | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()))
        {
            var mark = type.GetCustomAttribute<ScriptAttribute>(inherit: false);
            var all = mark?.AllMembers ?? false;
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                // A marked base has its own turn in the outer loop, so the climb stops there. A
                // generic base is still walked from here, where its type arguments are the real
                // ones.
                if (t != type && t.GetCustomAttribute<ScriptAttribute>(inherit: false) is not null && !t.IsGenericType)
                    break;
                foreach (var member in t.GetMembers(declared))
                {
                    if (member.GetCustomAttribute<NoScriptAttribute>() is not null)
                        continue;
                    var marked = member.GetCustomAttribute<ScriptAttribute>() is not null;
                    var extension = member.IsDefined(typeof(ExtensionAttribute));
                    // A member counts in two cases: it is marked and either its type is marked or
                    // it is an extension method, or the type binds all members and this one is
                    // public. A marked ordinary method in an unmarked type is therefore skipped.
                    if (!(marked && (mark is not null || extension)) && !(all && IsPublic(member)))
                        continue;
                    // Null for property and event accessors, operators and nested types, which
                    // then yield nothing. For methods an out parameter counts as given, like the
                    // return value.
                    if (Crossing(member) is { } types)
                        yield return (type.Name + "." + member.Name, types);
                }

                // An unmarked type adds only what it declares itself, its extension methods; its
                // bases are not climbed.
                if (mark is null)
                    break;
            }
        }
    }

    /// <summary>
    /// Accessors and operators have special names and are left out, since a property stands for its
    /// accessors. Constructors have special names too, so they need a test of their own. A property
    /// counts as public if either accessor is.
    /// </summary>
    private static bool IsPublic(MemberInfo member) => member switch
    {
        MethodBase m => m.IsPublic && !m.IsSpecialName || m is ConstructorInfo { IsPublic: true },
        PropertyInfo p => p.GetMethod?.IsPublic == true || p.SetMethod?.IsPublic == true,
        FieldInfo f => f.IsPublic,
        EventInfo e => e.AddMethod?.IsPublic == true,
        _ => false,
    };

    /// <summary>The types that a member takes and gives, each with whether scripts hand it over.</summary>
    private static (Type Type, bool Taken)[]? Crossing(MemberInfo member) => member switch
    {
        MethodInfo { IsSpecialName: false } m =>
            [.. m.GetParameters().Select(p => (p.ParameterType, !p.IsOut)), (m.ReturnType, false)],
        ConstructorInfo c => [.. c.GetParameters().Select(p => (p.ParameterType, true))],
        PropertyInfo p =>
            [(p.PropertyType, p.SetMethod?.IsPublic == true), .. p.GetIndexParameters().Select(i => (i.ParameterType, true))],
        FieldInfo f => [(f.FieldType, !f.IsInitOnly)],
        EventInfo e => [(e.EventHandlerType!, true)],
        _ => null,
    };
}
