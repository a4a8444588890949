/*
 * Moves one value of a type known at compile time between C# and the Lua stack. Push runs down a
 * chain of type tests, from numbers to host objects, and puts the value on the stack; Read runs
 * down a similar chain and converts the value in a slot, leaving it there for the caller to pop.
 * Classes that neither chain names end in PushReferenceValue or ReadReferenceValue, which tell Lua
 * references from host objects. Read and ReadArray call each other, because an array's elements
 * are read as values and an array can be a value itself.
 */
using System.Runtime.CompilerServices;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Binding;

/// <summary>
/// Pushing and reading by a type parameter, for host calls into Lua, tables and collections. The type tests fold away
/// when the JIT compiles each value type's copy, so numbers and vectors go without boxing.
/// </summary>
public static unsafe partial class ScriptMarshal
{
    /// <summary>
    /// A Lua number is a double, which holds every int and uint exactly but not every long, so long
    /// and ulong go through the state's PushInt64 instead of PushNumber. A ulong is handed over as
    /// the same 64 bits read as a long: ulong.MaxValue arrives as -1, and the unsigned flag tells
    /// it from a real -1.
    /// </summary>
    public static void Push<T>(LuaState state, nint L, T value)
    {
        // The order matters towards the end of the chain. The null test stands after string and
        // byte[], so PushString and PushBytes receive their own nulls. Past it, a struct whose
        // default is not null is boxed through the state's Boxes. What remains is a Nullable that
        // holds a value: an int? of 5 matches no typeof test, is not null, is a value type and has
        // a null default, so it goes to PushAny.
        if (typeof(T) == typeof(int))
            LuaApi.PushNumber(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(float))
            LuaApi.PushNumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double))
            LuaApi.PushNumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(bool))
            LuaApi.PushBoolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(uint))
            LuaApi.PushNumber(L, Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(short))
            LuaApi.PushNumber(L, Unsafe.As<T, short>(ref value));
        else if (typeof(T) == typeof(ushort))
            LuaApi.PushNumber(L, Unsafe.As<T, ushort>(ref value));
        else if (typeof(T) == typeof(byte))
            LuaApi.PushNumber(L, Unsafe.As<T, byte>(ref value));
        else if (typeof(T) == typeof(sbyte))
            LuaApi.PushNumber(L, Unsafe.As<T, sbyte>(ref value));
        else if (typeof(T) == typeof(long))
            state.PushInt64(L, Unsafe.As<T, long>(ref value), unsigned: false);
        else if (typeof(T) == typeof(ulong))
            state.PushInt64(L, Unsafe.As<T, long>(ref value), unsigned: true);
        else if (typeof(T) == typeof(Vector2))
            PushVector2(L, Unsafe.As<T, Vector2>(ref value));
        else if (typeof(T) == typeof(Vector3))
            PushVector3(L, Unsafe.As<T, Vector3>(ref value));
        else if (typeof(T) == typeof(Vector4))
            PushVector4(L, Unsafe.As<T, Vector4>(ref value));
        else if (typeof(T) == typeof(Quaternion))
            PushQuaternion(L, Unsafe.As<T, Quaternion>(ref value));
        else if (typeof(T) == typeof(Color))
            PushColor(L, Unsafe.As<T, Color>(ref value));
        else if (typeof(T).IsEnum)
            LuaApi.PushNumber(L, Unsafe.SizeOf<T>() switch
            {
                1 => Unsafe.As<T, byte>(ref value),
                2 => Unsafe.As<T, short>(ref value),
                4 => Unsafe.As<T, int>(ref value),
                _ => Unsafe.As<T, long>(ref value),
            });
        else if (typeof(T) == typeof(string))
            PushString(L, Unsafe.As<T, string>(ref value));
        else if (typeof(T) == typeof(byte[]))
            PushBytes(L, Unsafe.As<T, byte[]>(ref value));
        else if (typeof(T) == typeof(LuaByteBuffer))
            PushBytes(L, Unsafe.As<T, LuaByteBuffer>(ref value));
        else if (value is null)
            LuaApi.PushNil(L);
        else if (!typeof(T).IsValueType)
            PushReferenceValue(L, state, value);
        else if (default(T) is not null)
            state.PushObject(L, state.Boxes.Box(value));
        else
            PushAny(L, state, value);
    }

    /// <summary>
    /// Refusals raised from here carry ValueArgument in place of an argument number, because the
    /// value may be an array's element or another value with no place of its own in a call.
    /// </summary>
    public static T Read<T>(nint L, int index)
    {
        if (typeof(T) == typeof(int))
            return Same<int, T>(ToInt32(L, index, ValueArgument));
        if (typeof(T) == typeof(float))
            return Same<float, T>(ToSingle(L, index, ValueArgument));
        if (typeof(T) == typeof(double))
            return Same<double, T>(ToDouble(L, index, ValueArgument));
        if (typeof(T) == typeof(bool))
            return Same<bool, T>(ToTruth(L, index));
        if (typeof(T) == typeof(uint))
            return Same<uint, T>(ToUInt32(L, index, ValueArgument));
        if (typeof(T) == typeof(long))
            return Same<long, T>(ToInt64(L, index, ValueArgument));
        if (typeof(T) == typeof(ulong))
            return Same<ulong, T>(ToUInt64(L, index, ValueArgument));
        if (typeof(T) == typeof(short))
            return Same<short, T>(ToInt16(L, index, ValueArgument));
        if (typeof(T) == typeof(ushort))
            return Same<ushort, T>(ToUInt16(L, index, ValueArgument));
        if (typeof(T) == typeof(byte))
            return Same<byte, T>(ToByte(L, index, ValueArgument));
        if (typeof(T) == typeof(sbyte))
            return Same<sbyte, T>(ToSByte(L, index, ValueArgument));
        if (typeof(T) == typeof(Vector2))
            return Same<Vector2, T>(ToVector2(L, index, ValueArgument));
        if (typeof(T) == typeof(Vector3))
            return Same<Vector3, T>(ToVector3(L, index, ValueArgument));
        if (typeof(T) == typeof(Vector4))
            return Same<Vector4, T>(ToVector4(L, index, ValueArgument));
        if (typeof(T) == typeof(Quaternion))
            return Same<Quaternion, T>(ToQuaternion(L, index, ValueArgument));
        if (typeof(T) == typeof(Color))
            return Same<Color, T>(ToColor(L, index, ValueArgument));
        // The number goes from double to long, and Enum.ToObject turns that into the enum's own
        // underlying type. It does not check for a named member, so 7 read for an enum that names
        // 0 to 2 gives an unnamed 7.
        if (typeof(T).IsEnum)
            return (T)Enum.ToObject(typeof(T), ToInt64(ToDouble(L, index, ValueArgument), ValueArgument));
        // The compiler knows no conversion from string to T, so the cast goes by way of object; a
        // string is a reference already, so this boxes nothing.
        if (typeof(T) == typeof(string))
            return (T)(object)ToString(L, index, ValueArgument)!;
        if (typeof(T) == typeof(byte[]))
            return (T)(object)ToBytes(L, index, ValueArgument)!;
        if (typeof(T) == typeof(LuaByteBuffer))
            return Same<LuaByteBuffer, T>(ToByteBuffer(L, index, ValueArgument));
        // A nil array skips this branch and becomes null in ReadReferenceValue below; ReadArray
        // accepts a host array or a table and would refuse it.
        if (typeof(T).IsArray && !IsNil(L, index))
            return ReadArrayValue<T>(L, index);
        return (T)ReadReferenceValue(L, index, typeof(T))!;
    }

    /// <summary>A host array, or a Lua table's array part converted element by element.</summary>
    public static T[] ReadArray<T>(nint L, int index, int argument)
    {
        // The host's own array is returned, not a copy, so a write to the result shows in the
        // array the script holds. A table gives a new array.
        if (ObjectAt(L, index) is T[] array)
            return array;
        if (!IsTable(L, index))
            throw WrongType(L, index, argument, $"a table or an array of {typeof(T).Name}");

        // Each element is pushed on top of the stack, so a relative index such as -1 would name
        // the element instead of the table from the first RawGetI on.
        index = Absolute(L, index);
        // This is Lua's raw length, so keys that are not part of the array part's count are left
        // out, and an empty table gives an empty array.
        var count = (int)LuaApi.ObjLen(L, index);
        var result = new T[count];
        for (var i = 0; i < count; i++)
        {
            // Lua counts from 1: element 0 of the result comes from key 1.
            LuaApi.RawGetI(L, index, i + 1);
            // Read throws on an element of the wrong type. The finally block pops the element then
            // too, so the stack is as high after a refusal as before the call.
            try
            {
                // A refused element is reported with ValueArgument; the argument number passed to
                // this method appears only when the container itself is refused.
                result[i] = Read<T>(L, -1);
            }
            finally
            {
                LuaApi.Pop(L, 1);
            }
        }

        return result;
    }

    /// <summary>An array read as a value: a host array as it is, or a Lua table of numbers, booleans or texts.</summary>
    private static T ReadArrayValue<T>(nint L, int index)
    {
        // ReadArray needs the element type as its type parameter, and T names only the whole
        // array, so each supported element type is spelled out. To accept tables for another
        // element type, add a pair of lines here.
        if (typeof(T) == typeof(int[]))
            return (T)(object)ReadArray<int>(L, index, ValueArgument);
        if (typeof(T) == typeof(long[]))
            return (T)(object)ReadArray<long>(L, index, ValueArgument);
        if (typeof(T) == typeof(float[]))
            return (T)(object)ReadArray<float>(L, index, ValueArgument);
        if (typeof(T) == typeof(double[]))
            return (T)(object)ReadArray<double>(L, index, ValueArgument);
        if (typeof(T) == typeof(bool[]))
            return (T)(object)ReadArray<bool>(L, index, ValueArgument);
        if (typeof(T) == typeof(string[]))
            return (T)(object)ReadArray<string>(L, index, ValueArgument);
        // Arrays of other element types are not converted from tables: the value must be a host
        // object that already is such an array.
        return (T)ReadReferenceValue(L, index, typeof(T))!;
    }

    /// <summary>
    /// Elements are not looked at, so a table that passes here can still be refused by ReadArray
    /// when one of them does not convert. Nil counts as a match.
    /// </summary>
    public static bool IsArray<T>(nint L, int index) => IsTable(L, index) || IsNil(L, index) || ObjectAt(L, index) is T[];

    /// <summary>
    /// Reinterprets the bits without any check, so it is right only where TFrom and TTo are the
    /// same type. The typeof test before each call in Read guarantees that.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TTo Same<TFrom, TTo>(TFrom value) => Unsafe.As<TFrom, TTo>(ref value);

    /// <summary>
    /// A LuaReference stands for a value that lives in Lua, so that value itself is pushed rather
    /// than a host object around the reference. Push has already dealt with null, which is why
    /// value is taken as not null.
    /// </summary>
    private static void PushReferenceValue<T>(nint L, LuaState state, T value)
    {
        if (value is LuaReference reference)
            reference.Push(L);
        else
            state.PushObject(L, value!);
    }

    /// <summary>
    /// The tests go from nil to the special types to host objects. Object has to come before the
    /// last check, which accepts host objects only and would refuse a plain Lua number.
    /// </summary>
    private static object? ReadReferenceValue(nint L, int index, Type type)
    {
        if (IsNil(L, index))
            return null;
        if (type == typeof(object))
            return ToAny(L, index);
        if (typeof(Delegate).IsAssignableFrom(type))
            return ToDelegate(L, index, ValueArgument, type);
        // Asking for LuaReference takes whichever kind ToReference gives, while LuaFunction and
        // LuaTable insist on their own: a function read as a LuaTable is refused by the type
        // check.
        if (type == typeof(LuaFunction) || type == typeof(LuaTable) || type == typeof(LuaReference))
        {
            var reference = ToReference(L, index);
            return type.IsInstanceOfType(reference) ? reference : throw WrongType(L, index, ValueArgument, type.Name);
        }

        var obj = ObjectKept(L, index);
        // IsInstanceOfType is false for null, so a slot that yields no object is refused just like
        // an object of another type.
        return type.IsInstanceOfType(obj) ? obj : throw WrongType(L, index, ValueArgument, "a " + type.Name);
    }
}
