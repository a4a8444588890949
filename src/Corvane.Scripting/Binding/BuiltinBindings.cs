/*
 * Gives Lua scripts their basic operations on host objects, types, delegates and collections, as
 * native callbacks that Register hands to the installer as function pointers. A callback reads its
 * operands from the Lua stack, works through the non-generic IList or IDictionary interface where
 * a collection is involved, pushes any result and returns how many it pushed. Map keys and values
 * to be stored first pass through Key or Element, which look up the collection's own types with
 * ElementType and fit the Lua value to them with Convert. Failures end in Guard, since no
 * exception may cross into native code. The only state kept here is the cache of element types.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Binding;

/// <summary>
/// The classes that every state has: plain objects, type objects, delegates (called, combined and taken apart with
/// + and -), and host lists and maps, passed by reference. Lists index from 0 as the host does; # gives the count.
/// </summary>
internal static unsafe class BuiltinBindings
{
    /// <summary>
    /// The function pointers refer to static methods, so no delegate has to be kept alive for Lua
    /// to go on calling them.
    /// </summary>
    public static void Register(BindingInstaller installer)
    {
        installer.Hidden(typeof(object))
            .Method("ToString", &ObjectToString)
            .Method("GetType", &ObjectGetType);

        // ObjectGetType pushes Type objects, and these two getters are what a script can then read
        // from them.
        installer.Class(typeof(Type), "Engine", "Type")
            .Get("Name", &TypeName)
            .Get("FullName", &TypeFullName);

        installer.Hidden(typeof(Delegate))
            .Meta("__add", &DelegateCombine)
            .Meta("__sub", &DelegateRemove);

        // The # operator and the Count property share one callback, which needs nothing but self.
        installer.Hidden(typeof(IList))
            .IndexGet(&ListGet)
            .IndexSet(&ListSet)
            .Meta("__len", &ListCount)
            .Get("Count", &ListCount)
            .Method("Add", &ListAdd)
            .Method("Clear", &ListClear)
            .Method("Items", &ListItems);

        installer.Hidden(typeof(IDictionary))
            .IndexGet(&MapGet)
            .IndexSet(&MapSet)
            .Meta("__len", &MapCount)
            .Get("Count", &MapCount)
            .Method("ContainsKey", &MapContains)
            .Method("Remove", &MapRemove)
            .Method("Clear", &MapClear)
            .Method("Items", &MapItems);
    }

    /// <summary>
    /// Every callback returns this from its catch block. An exception that escaped an
    /// UnmanagedCallersOnly method would end the process, so a new callback needs the same try and
    /// catch around its whole body.
    /// </summary>
    private static int Guard(nint L, string member, Exception e) => ScriptMarshal.Fail(L, member, e, 1);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ObjectToString(nint L)
    {
        try
        {
            ScriptMarshal.CheckCount(L, 0, 0, 1);
            ScriptMarshal.PushString(L, ScriptMarshal.ToSelf<object>(L, "Object").ToString());
            return 1;
        }
        catch (Exception e)
        {
            return Guard(L, "Object.ToString", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ObjectGetType(nint L)
    {
        try
        {
            ScriptMarshal.CheckCount(L, 0, 0, 1);
            ScriptMarshal.PushObject(L, ScriptMarshal.ToSelf<object>(L, "Object").GetType());
            return 1;
        }
        catch (Exception e)
        {
            return Guard(L, "Object.GetType", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int TypeName(nint L)
    {
        try
        {
            ScriptMarshal.PushString(L, ScriptMarshal.ToSelf<Type>(L, "Type").Name);
            return 1;
        }
        catch (Exception e)
        {
            return Guard(L, "Type.Name", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int TypeFullName(nint L)
    {
        try
        {
            ScriptMarshal.PushString(L, ScriptMarshal.ToSelf<Type>(L, "Type").FullName);
            return 1;
        }
        catch (Exception e)
        {
            return Guard(L, "Type.FullName", e);
        }
    }

    /// <summary>The delegate type of whichever side is a host delegate, and both sides as that type.</summary>
    private static (Delegate? A, Delegate? B) DelegatePair(nint L)
    {
        // The left side decides the type when both are host delegates; the right side is looked at
        // only when the left is none. Two plain Lua functions carry no delegate type, so they are
        // refused.
        var type = (ScriptMarshal.ObjectAt(L, 1) as Delegate ?? ScriptMarshal.ObjectAt(L, 2) as Delegate)?.GetType()
            ?? throw new ScriptArgumentException("one side must be a delegate");
        // Both sides are brought to one type because Delegate.Combine and Delegate.Remove throw
        // when the types differ. This is what lets a Lua function stand on either side of a host
        // delegate.
        return (ScriptMarshal.ToDelegate(L, 1, 1, type), ScriptMarshal.ToDelegate(L, 2, 2, type));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DelegateCombine(nint L)
    {
        try
        {
            var (a, b) = DelegatePair(L);
            // Delegates are immutable, so neither operand changes; the script has to store the
            // result for the addition to take effect.
            ScriptMarshal.PushObject(L, Delegate.Combine(a, b));
            return 1;
        }
        catch (Exception e)
        {
            return Guard(L, "Delegate +", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DelegateRemove(nint L)
    {
        try
        {
            var (a, b) = DelegatePair(L);
            // Takes out the last match only: f, g, f minus f leaves f, g. Matching goes by
            // delegate equality, so a Lua function is removed only if its conversion equals the
            // delegate that was added. Nothing left gives null.
            ScriptMarshal.PushObject(L, Delegate.Remove(a, b));
            return 1;
        }
        catch (Exception e)
        {
            return Guard(L, "Delegate -", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ListCount(nint L)
    {
        try
        {
            LuaApi.PushNumber(L, ScriptMarshal.ToSelf<IList>(L, "IList").Count);
            return 1;
        }
        catch (Exception e)
        {
            return Guard(L, "IList.Count", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int MapCount(nint L)
    {
        try
        {
            LuaApi.PushNumber(L, ScriptMarshal.ToSelf<IDictionary>(L, "IDictionary").Count);
            return 1;
        }
        catch (Exception e)
        {
            return Guard(L, "IDictionary.Count", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ListGet(nint L)
    {
        try
        {
            var list = ScriptMarshal.ToSelf<IList>(L, "IList");
            var index = ScriptMarshal.ToInt32(L, 2, 1);
            // The cast turns a negative index into a huge number, so one comparison covers both
            // ends: -1 becomes 4294967295. With three elements 0 to 2 pass and 3 is refused; an
            // empty list refuses every index.
            if ((uint)index >= (uint)list.Count)
                throw new ScriptArgumentException($"index {index} is outside 0 to {list.Count - 1}");
            ScriptMarshal.PushAny(L, LuaState.Of(L), list[index]);
            return 1;
        }
        catch (Exception e)
        {
            return Guard(L, "IList[]", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ListSet(nint L)
    {
        try
        {
            var list = ScriptMarshal.ToSelf<IList>(L, "IList");
            var index = ScriptMarshal.ToInt32(L, 2, 1);
            if ((uint)index >= (uint)list.Count)
                throw new ScriptArgumentException($"index {index} is outside 0 to {list.Count - 1}");
            // The runtime type of the list is passed on, since IList itself does not tell what the
            // elements are. Conversion comes before the assignment, so a refused value leaves the
            // old element in place.
            list[index] = Element(L, 3, list.GetType());
            return 0;
        }
        catch (Exception e)
        {
            return Guard(L, "IList[]", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ListAdd(nint L)
    {
        try
        {
            ScriptMarshal.CheckCount(L, 1, 1, 1);
            var list = ScriptMarshal.ToSelf<IList>(L, "IList");
            // A fixed-size list such as an array throws from Add, and the script gets that as an
            // error through Guard.
            list.Add(Element(L, 2, list.GetType()));
            return 0;
        }
        catch (Exception e)
        {
            return Guard(L, "IList.Add", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ListClear(nint L)
    {
        try
        {
            ScriptMarshal.CheckCount(L, 0, 0, 1);
            // An array keeps its length here: its elements are reset to their default value
            // instead.
            ScriptMarshal.ToSelf<IList>(L, "IList").Clear();
            return 0;
        }
        catch (Exception e)
        {
            return Guard(L, "IList.Clear", e);
        }
    }

    /// <summary>list:Items() → a table of the elements from 1, for ipairs; the list itself stays where it is.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ListItems(nint L)
    {
        try
        {
            ScriptMarshal.CheckCount(L, 0, 0, 1);
            var list = ScriptMarshal.ToSelf<IList>(L, "IList");
            var state = LuaState.Of(L);
            // The count is given as the array part, so that filling the table need not grow it
            // step by step.
            LuaApi.CreateTable(L, list.Count, 0);
            for (var i = 0; i < list.Count; i++)
            {
                ScriptMarshal.PushAny(L, state, list[i]);
                // The value just pushed is on top, which puts the table at -2; the call pops the
                // value and leaves the table on top for the next round. Host element 0 goes to Lua
                // index 1.
                LuaApi.RawSetI(L, -2, i + 1);
            }

            return 1;
        }
        catch (Exception e)
        {
            return Guard(L, "IList.Items", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int MapGet(nint L)
    {
        try
        {
            var map = ScriptMarshal.ToSelf<IDictionary>(L, "IDictionary");
            var key = Key(L, 2, map.GetType());
            // A nil key is answered without asking the map, because dictionaries throw on a null
            // key. A Dictionary read through IDictionary gives null for an absent key rather than
            // throwing.
            ScriptMarshal.PushAny(L, LuaState.Of(L), key is null ? null : map[key]);
            return 1;
        }
        catch (Exception e)
        {
            return Guard(L, "IDictionary[]", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int MapSet(nint L)
    {
        try
        {
            var map = ScriptMarshal.ToSelf<IDictionary>(L, "IDictionary");
            var key = Key(L, 2, map.GetType()) ?? throw new ScriptArgumentException("a key cannot be nil");
            // Assigning nil removes the entry, as it does in a Lua table, so a script cannot store
            // null as a value this way. Removing an absent key does nothing.
            if (ScriptMarshal.IsNil(L, 3))
                map.Remove(key);
            else
                map[key] = Element(L, 3, map.GetType(), valueOfMap: true);
            return 0;
        }
        catch (Exception e)
        {
            return Guard(L, "IDictionary[]", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int MapContains(nint L)
    {
        try
        {
            ScriptMarshal.CheckCount(L, 1, 1, 1);
            var map = ScriptMarshal.ToSelf<IDictionary>(L, "IDictionary");
            var key = Key(L, 2, map.GetType());
            // A nil key is simply not contained, but a key of the wrong type is an error and not
            // false: asking a string-keyed map for 5 fails in Key with "Double is no String".
            ScriptMarshal.PushBoolean(L, key is not null && map.Contains(key));
            return 1;
        }
        catch (Exception e)
        {
            return Guard(L, "IDictionary.ContainsKey", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int MapRemove(nint L)
    {
        try
        {
            ScriptMarshal.CheckCount(L, 1, 1, 1);
            var map = ScriptMarshal.ToSelf<IDictionary>(L, "IDictionary");
            // A nil key is passed over, as Remove would throw on null. The script gets no result
            // either way, so it cannot tell whether an entry was there.
            if (Key(L, 2, map.GetType()) is { } key)
                map.Remove(key);
            return 0;
        }
        catch (Exception e)
        {
            return Guard(L, "IDictionary.Remove", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int MapClear(nint L)
    {
        try
        {
            ScriptMarshal.CheckCount(L, 0, 0, 1);
            ScriptMarshal.ToSelf<IDictionary>(L, "IDictionary").Clear();
            return 0;
        }
        catch (Exception e)
        {
            return Guard(L, "IDictionary.Clear", e);
        }
    }

    /// <summary>map:Items() → a Lua table of the entries, for pairs; keys that Lua cannot hold as keys are skipped.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int MapItems(nint L)
    {
        try
        {
            ScriptMarshal.CheckCount(L, 0, 0, 1);
            var map = ScriptMarshal.ToSelf<IDictionary>(L, "IDictionary");
            var state = LuaState.Of(L);
            // The entries are counted as hash part here, unlike in ListItems, where they are the
            // array part.
            LuaApi.CreateTable(L, 0, map.Count);
            foreach (DictionaryEntry entry in map)
            {
                ScriptMarshal.PushAny(L, state, entry.Key);
                ScriptMarshal.PushAny(L, state, entry.Value);
                // With key and value pushed, the table is at -3. The call pops both, which brings
                // the table back to the top for the next entry and, at the end, as the result.
                LuaApi.RawSet(L, -3);
            }

            return 1;
        }
        catch (Exception e)
        {
            return Guard(L, "IDictionary.Items", e);
        }
    }

    /// <summary>A Lua value as the element type of a list or the value type of a map, numbers converted.</summary>
    private static object? Element(nint L, int index, Type collection, bool valueOfMap = false)
    {
        // Position 1 is a map's value type; position 0 is a list's element type or a map's key
        // type.
        var elementType = ElementType(collection, valueOfMap ? 1 : 0);
        return Convert(ScriptMarshal.ToAny(L, index), elementType);
    }

    /// <summary>
    /// Keys need converting because a boxed double never equals a boxed int: Lua's 3 must become
    /// the int 3 to be found in a map with int keys.
    /// </summary>
    private static object? Key(nint L, int index, Type map) => Convert(ScriptMarshal.ToAny(L, index), ElementType(map, 0));

    private static object? Convert(object? value, Type type)
    {
        // Null passes whatever the type, leaving it to the collection to take or refuse it. A
        // target of object accepts everything as it is, so numbers stay doubles there.
        if (value is null || type.IsInstanceOfType(value))
            return value;
        // ChangeType rounds to the nearest whole number, halves to the even one: for an int, 2.5
        // gives 2 and 3.5 gives 4. A number out of range throws. Decimal is not a primitive type,
        // so it falls through to the refusal. The System prefix is needed because this method
        // hides the class name.
        if (value is double number && type.IsPrimitive)
            return System.Convert.ChangeType(number, type, System.Globalization.CultureInfo.InvariantCulture);
        // The cast cuts the fraction off instead of rounding, so 2.9 gives the member with value
        // 2. A number that no member has is accepted too.
        if (value is double enumNumber && type.IsEnum)
            return Enum.ToObject(type, (long)enumNumber);
        throw new ScriptArgumentException($"{value.GetType().Name} is no {type.Name}");
    }

    /// <summary>
    /// Searching the interfaces by reflection is done once per collection type, not on each access.
    /// The keys are held weakly, so the cache does not keep a type from being unloaded.
    /// </summary>
    private static readonly ConditionalWeakTable<Type, Type[]> elementTypes = [];

    private static Type ElementType(Type collection, int position)
    {
        var types = elementTypes.GetValue(collection, static type =>
        {
            if (type.IsArray)
                return [type.GetElementType()!];
            // A dictionary yields two types, key then value: Dictionary<string, int> gives string
            // at 0 and int at 1.
            foreach (var face in type.GetInterfaces())
            {
                if (face.IsGenericType && face.GetGenericTypeDefinition() == typeof(IDictionary<,>))
                    return face.GetGenericArguments();
            }

            foreach (var face in type.GetInterfaces())
            {
                if (face.IsGenericType && face.GetGenericTypeDefinition() == typeof(IList<>))
                    return face.GetGenericArguments();
            }

            // Collections without a generic interface, such as ArrayList or Hashtable, take any
            // value unconverted.
            return [typeof(object), typeof(object)];
        });
        // Arrays and lists have a single entry, so a higher position is brought down to the last
        // one there is.
        return types[Math.Min(position, types.Length - 1)];
    }
}
