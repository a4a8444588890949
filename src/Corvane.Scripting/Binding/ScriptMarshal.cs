using System.ComponentModel;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Binding;

/// <summary>
/// Moves values between the Lua stack and the host, for the generated glue and the host's own calls. Readers named
/// To... throw <see cref="ScriptArgumentException"/> on a wrong type, which the glue turns into a Lua error that names
/// the member; readers named Is... only test. Strings are byte strings: text goes as UTF-8, byte arrays as they are.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static unsafe partial class ScriptMarshal
{
    private const int ObjectMagic = 0x0C0A7A11;
    private const nuint ObjectSize = 12;

    /// <summary>What a bound function returns first to say that it failed; the Lua wrapper raises the message after.</summary>
    internal static void* FailMark => (void*)0x0FA11ED;

    // Where LuaJIT keeps the type of a boxed C value, relative to its payload, and the types of 64-bit integers.
    private static int cdataTypeOffset;
    private static int int64TypeId = -1;
    private static int uint64TypeId = -1;

    // ---- Failure ----------------------------------------------------------------------------------------------

    /// <summary>Reports a failed call of a member to the Lua wrapper, which raises it in the calling script.</summary>
    public static int Fail(nint L, string member, Exception exception)
    {
        var message = exception switch
        {
            ScriptArgumentException => $"{member}: {exception.Message}",
            LuaScriptException script => script.Message,
            _ => $"{member}: {exception.GetType().Name}: {exception.Message}",
        };
        return Fail(L, message);
    }

    /// <summary>
    /// Reports a failed call as <see cref="Fail(nint, string, Exception)"/> does, except that a member that met a
    /// missing value where the call passed nil or a destroyed object says which argument that was, rather than what
    /// the runtime said. <paramref name="self"/> is 1 when the first value is the object called on, 0 when there is
    /// none, and -1 when the first value is taken for it if it is a host object.
    /// </summary>
    public static int Fail(nint L, string member, Exception exception, int self)
    {
        if (MetMissingValue(exception) && MissingArguments(L, self) is { } blame)
            return Fail(L, $"{member}: {blame}");
        return Fail(L, member, exception);
    }

    private static bool MetMissingValue(Exception? exception)
    {
        for (; exception is not null; exception = exception.InnerException)
        {
            if (exception is NullReferenceException or ArgumentNullException)
                return true;
        }

        return false;
    }

    /// <summary>Which arguments were nil or destroyed objects, as the refusal says it, or null when none was.</summary>
    private static string? MissingArguments(nint L, int self)
    {
        var top = LuaApi.GetTop(L);
        if (self < 0)
            self = top > 0 && HandleAt(L, 1) > 0 ? 1 : 0;
        var nil = new List<int>();
        string? destroyed = null;
        for (var i = self + 1; i <= top; i++)
        {
            if (IsNil(L, i))
                nil.Add(i - self);
            else if (destroyed is null && ObjectAt(L, i) is EngineObject { IsDestroyed: true } gone)
                destroyed = $"argument {i - self} is a destroyed {gone.GetType().Name}";
        }

        if (destroyed is not null)
            return destroyed;
        return nil.Count switch
        {
            0 => null,
            1 => $"argument {nil[0]} must not be nil",
            _ => $"argument {string.Join(", ", nil.Take(nil.Count - 1))} or {nil[^1]} must not be nil",
        };
    }

    public static int Fail(nint L, string message)
    {
        LuaApi.PushLightUserdata(L, FailMark);
        PushString(L, message);
        return 2;
    }

    /// <summary>A wrong call: no overload takes these arguments.</summary>
    public static int FailOverload(nint L, string member)
    {
        var count = LuaApi.GetTop(L);
        var types = new StringBuilder();
        for (var i = 1; i <= count; i++)
        {
            if (i > 1)
                types.Append(", ");
            types.Append(TypeName(L, i));
        }

        return Fail(L, $"{member}: no overload takes ({types})");
    }

    /// <summary>
    /// The argument number of a value that no call passed, such as a Lua function's result or a table's field; 0 is
    /// self, and 1 on the arguments.
    /// </summary>
    public const int ValueArgument = -1;

    public static ScriptArgumentException WrongType(nint L, int index, int argument, string expected) =>
        new(argument switch
        {
            0 => $"expects self to be {expected}, not {TypeName(L, index)}; call it with ':'",
            ValueArgument => $"the value must be {expected}, not {TypeName(L, index)}",
            _ => $"argument {argument} must be {expected}, not {TypeName(L, index)}",
        });

    public static ScriptArgumentException WrongCount(int given, int least, int most) =>
        new(least == most
            ? $"takes {least} argument{(least == 1 ? "" : "s")}, not {given}"
            : $"takes {least} to {(most == int.MaxValue ? "any number of" : most.ToString())} arguments, not {given}");

    /// <summary>Throws unless the call passed a count of arguments in range.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CheckCount(nint L, int least, int most, int self)
    {
        var count = LuaApi.GetTop(L) - self;
        if (count < least || count > most)
            throw WrongCount(count, least, most);
        return count;
    }

    /// <summary>The count of arguments after self.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Count(nint L, int self) => LuaApi.GetTop(L) - self;

    /// <summary>The Lua type of a value, or the host class of a host object.</summary>
    public static string TypeName(nint L, int index)
    {
        var type = LuaApi.Type(L, index);
        if (type == LuaApi.TypeUserdata && HandleAt(L, index) > 0)
        {
            return ObjectAt(L, index) switch
            {
                null => "a released object",
                EngineObject { IsDestroyed: true } o => $"a destroyed {o.GetType().Name}",
                var obj => obj.GetType().Name,
            };
        }

        if (type == LuaApi.TypeCData && IsInt64(L, index))
            return "a 64-bit integer";
        return type switch
        {
            LuaApi.TypeNone => "nothing",
            LuaApi.TypeNil => "nil",
            LuaApi.TypeBoolean => "a boolean",
            LuaApi.TypeNumber => "a number",
            LuaApi.TypeString => "a string",
            LuaApi.TypeTable => "a table",
            LuaApi.TypeFunction => "a function",
            LuaApi.TypeThread => "a thread",
            LuaApi.TypeLightUserdata => "a light userdata",
            LuaApi.TypeCData => "a C value",
            _ => "a userdata",
        };
    }

    // ---- Tests --------------------------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNil(nint L, int index) => LuaApi.Type(L, index) <= LuaApi.TypeNil;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNumber(nint L, int index) => LuaApi.Type(L, index) == LuaApi.TypeNumber;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsBoolean(nint L, int index) => LuaApi.Type(L, index) == LuaApi.TypeBoolean;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsString(nint L, int index) => LuaApi.Type(L, index) == LuaApi.TypeString;

    public static bool IsStringOrNil(nint L, int index) => LuaApi.Type(L, index) is LuaApi.TypeString or <= 0;

    public static bool IsFunction(nint L, int index) => LuaApi.Type(L, index) == LuaApi.TypeFunction;

    public static bool IsTable(nint L, int index) => LuaApi.Type(L, index) == LuaApi.TypeTable;

    /// <summary>A boxed 64-bit integer, signed or not.</summary>
    public static bool IsInt64(nint L, int index) => CDataType(L, index) is var id && id >= 0
                                                     && (id == int64TypeId || id == uint64TypeId);

    /// <summary>A value for a 64-bit parameter: a boxed 64-bit integer, or a number.</summary>
    public static bool IsInteger64(nint L, int index) => IsNumber(L, index) || IsInt64(L, index);

    /// <summary>A host object of the type, or nil, which every reference type takes.</summary>
    public static bool IsObject<T>(nint L, int index) where T : class
    {
        var type = LuaApi.Type(L, index);
        if (type <= LuaApi.TypeNil)
            return true;
        return type == LuaApi.TypeUserdata && ObjectAt(L, index) is T;
    }

    /// <summary>A host value of a struct type that is no vector or colour: boxed in a host object.</summary>
    public static bool IsStruct<T>(nint L, int index) where T : struct =>
        LuaApi.Type(L, index) == LuaApi.TypeUserdata && ObjectAt(L, index) is T;

    /// <summary>A type object, from typeof or a host call, or a bound class's table.</summary>
    public static bool IsType(nint L, int index) =>
        IsNil(L, index) || ObjectAt(L, index) is Type || ClassTypeAt(L, index) is not null;

    public static bool IsDelegate(nint L, int index) =>
        LuaApi.Type(L, index) is LuaApi.TypeFunction or <= LuaApi.TypeNil
        || (LuaApi.Type(L, index) == LuaApi.TypeUserdata && ObjectAt(L, index) is Delegate);

    // ---- Readers ------------------------------------------------------------------------------------------------

    public static bool ToBoolean(nint L, int index, int argument)
    {
        if (LuaApi.Type(L, index) != LuaApi.TypeBoolean)
            throw WrongType(L, index, argument, "a boolean");
        return LuaApi.ToBoolean(L, index) != 0;
    }

    /// <summary>Lua's truth: anything but nil and false; for optional switches and predicates' results.</summary>
    public static bool ToTruth(nint L, int index) => LuaApi.ToBoolean(L, index) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToDouble(nint L, int index, int argument)
    {
        if (LuaApi.Type(L, index) != LuaApi.TypeNumber)
            return ToDoubleSlow(L, index, argument);
        return LuaApi.ToNumber(L, index);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ToSingle(nint L, int index, int argument) => (float)ToDouble(L, index, argument);

    // Every integer parameter takes one kind of number: a whole one within the type's range. NaN, infinities and
    // fractions are wrong calls, on the FFI road as on this one, and a 64-bit parameter also takes a boxed integer.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ToInt32(nint L, int index, int argument) => ToInt32(ToDouble(L, index, argument), argument);

    /// <summary>A number as an int, for the glue of both roads; a saturated or truncated conversion differs from it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ToInt32(double value, int argument)
    {
        var whole = (int)value;
        return whole == value ? whole : throw NotWhole(value, argument, "an int", int.MinValue, int.MaxValue);
    }

    public static uint ToUInt32(nint L, int index, int argument) => ToUInt32(ToDouble(L, index, argument), argument);

    public static uint ToUInt32(double value, int argument)
    {
        var whole = (uint)value;
        return whole == value ? whole : throw NotWhole(value, argument, "a uint", uint.MinValue, uint.MaxValue);
    }

    public static short ToInt16(nint L, int index, int argument) => ToInt16(ToDouble(L, index, argument), argument);

    public static short ToInt16(double value, int argument) => ToSmall<short>(value, argument, "a short");

    public static ushort ToUInt16(nint L, int index, int argument) => ToUInt16(ToDouble(L, index, argument), argument);

    public static ushort ToUInt16(double value, int argument) => ToSmall<ushort>(value, argument, "a ushort");

    public static byte ToByte(nint L, int index, int argument) => ToByte(ToDouble(L, index, argument), argument);

    public static byte ToByte(double value, int argument) => ToSmall<byte>(value, argument, "a byte");

    public static sbyte ToSByte(nint L, int index, int argument) => ToSByte(ToDouble(L, index, argument), argument);

    public static sbyte ToSByte(double value, int argument) => ToSmall<sbyte>(value, argument, "an sbyte");

    /// <summary>A number as an integer type narrower than an int: whole, and within the type's range.</summary>
    private static T ToSmall<T>(double value, int argument, string expected)
        where T : struct, INumber<T>, IMinMaxValue<T>
    {
        var least = double.CreateTruncating(T.MinValue);
        var most = double.CreateTruncating(T.MaxValue);
        return value >= least && value <= most && Math.Truncate(value) == value
            ? T.CreateTruncating(value)
            : throw NotWhole(value, argument, expected, least, most);
    }

    public static char ToChar(nint L, int index, int argument) =>
        IsString(L, index) && ToString(L, index, argument) is { Length: 1 } text
            ? text[0]
            : (char)ToUInt16(L, index, argument);

    public static long ToInt64(nint L, int index, int argument)
    {
        if (LuaApi.Type(L, index) == LuaApi.TypeNumber)
            return ToInt64(LuaApi.ToNumber(L, index), argument);
        var id = CDataType(L, index);
        if (id >= 0 && (id == int64TypeId || id == uint64TypeId))
            return *(long*)LuaApi.ToPointer(L, index);
        throw WrongType(L, index, argument, "a 64-bit integer or a number");
    }

    /// <summary>2^63 and 2^64, the first doubles past the 64-bit ranges; long.MaxValue itself rounds up to 2^63.</summary>
    private const double Two63 = 9223372036854775808.0;
    private const double Two64 = 18446744073709551616.0;

    public static long ToInt64(double value, int argument) =>
        value is >= -Two63 and < Two63 && (long)value == value
            ? (long)value
            : throw NotWhole(value, argument, "a long", -Two63, Two63);

    public static ulong ToUInt64(nint L, int index, int argument)
    {
        if (LuaApi.Type(L, index) == LuaApi.TypeNumber)
            return ToUInt64(LuaApi.ToNumber(L, index), argument);

        var id = CDataType(L, index);
        if (id >= 0 && (id == int64TypeId || id == uint64TypeId))
            return *(ulong*)LuaApi.ToPointer(L, index);
        throw WrongType(L, index, argument, "a 64-bit integer or a number");
    }

    public static ulong ToUInt64(double value, int argument) =>
        value is >= 0 and < Two64 && (ulong)value == value
            ? (ulong)value
            : throw NotWhole(value, argument, "a ulong", 0, Two64);

    public static T ToEnum<T>(nint L, int index, int argument) where T : unmanaged, Enum =>
        ToEnum<T>(ToDouble(L, index, argument), argument);

    /// <summary>A number as an enum value, for the glue of both roads: any whole number that the type can hold.</summary>
    public static T ToEnum<T>(double number, int argument) where T : unmanaged, Enum
    {
        var value = number is >= -Two63 and < Two63 && (long)number == number
            ? (long)number
            : throw NotWhole(number, argument, "a " + typeof(T).Name, -Two63, Two63);
        return sizeof(T) switch
        {
            1 => Unsafe.BitCast<byte, T>((byte)value),
            2 => Unsafe.BitCast<short, T>((short)value),
            4 => Unsafe.BitCast<int, T>((int)value),
            _ => Unsafe.BitCast<long, T>(value),
        };
    }

    /// <summary>Text from a string (decoded as UTF-8) or a number; nil gives null.</summary>
    public static string? ToString(nint L, int index, int argument)
    {
        var type = LuaApi.Type(L, index);
        if (type <= LuaApi.TypeNil)
            return null;
        if (type != LuaApi.TypeString && type != LuaApi.TypeNumber)
            throw WrongType(L, index, argument, "a string");
        if (type == LuaApi.TypeNumber)
            return FormatNumber(LuaApi.ToNumber(L, index));
        return Text(LuaApi.StringBytes(L, index));
    }

    /// <summary>A string's bytes where Lua keeps them, good while the string stays on the stack.</summary>
    public static ReadOnlySpan<byte> ToStringBytes(nint L, int index, int argument) =>
        LuaApi.Type(L, index) == LuaApi.TypeString
            ? LuaApi.StringBytes(L, index)
            : throw WrongType(L, index, argument, "a string");

    /// <summary>The bytes of a string, exactly as Lua holds them; nil gives null.</summary>
    public static byte[]? ToBytes(nint L, int index, int argument)
    {
        var type = LuaApi.Type(L, index);
        if (type <= LuaApi.TypeNil)
            return null;
        if (type == LuaApi.TypeUserdata && ObjectAt(L, index) is byte[] array)
            return array;
        if (type != LuaApi.TypeString)
            throw WrongType(L, index, argument, "a string of bytes");
        return LuaApi.StringBytes(L, index).ToArray();
    }

    /// <summary>The bytes of a string as a byte buffer over a new array; nil gives an empty buffer.</summary>
    public static LuaByteBuffer ToByteBuffer(nint L, int index, int argument) => new(ToBytes(L, index, argument));

    /// <summary>The object of a host-object value, or null for anything else.</summary>
    public static object? ObjectAt(nint L, int index)
    {
        if (LuaApi.Type(L, index) != LuaApi.TypeUserdata || LuaApi.ObjLen(L, index) != ObjectSize)
            return null;
        var payload = (int*)LuaApi.ToUserdata(L, index);
        return payload[0] == ObjectMagic ? LuaState.ById(payload[2])?.Objects[payload[1]] : null;
    }

    /// <summary>
    /// The object of a host-object value, for a host that may keep it as it is: a struct's box then stays the host's
    /// and is never filled with another struct.
    /// </summary>
    private static object? ObjectKept(nint L, int index)
    {
        if (LuaApi.Type(L, index) != LuaApi.TypeUserdata || LuaApi.ObjLen(L, index) != ObjectSize)
            return null;
        var payload = (int*)LuaApi.ToUserdata(L, index);
        if (payload[0] != ObjectMagic || LuaState.ById(payload[2]) is not { } state)
            return null;
        var obj = state.Objects[payload[1]];
        state.Boxes.Escaped(obj);
        return obj;
    }

    /// <summary>Whether a reference of type T can be a struct's box: only as an object or an interface.</summary>
    private static class MayHoldStruct<T>
    {
        public static readonly bool Value = typeof(T) == typeof(object) || typeof(T) == typeof(ValueType)
                                            || typeof(T).IsInterface;
    }

    /// <summary>Pushes a struct as a copy that the scripts hold, in a box that Lua let go of when there is one.</summary>
    public static void PushStruct<T>(nint L, T value) where T : struct
    {
        var state = LuaState.Of(L);
        state.PushObject(L, state.Boxes.Box(value));
    }

    /// <summary>The host object that a method was called on; a missing, wrong or destroyed self is an error.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T ToSelf<T>(nint L, string typeName) where T : class
    {
        if (AsSelf<T>(MayHoldStruct<T>.Value ? ObjectKept(L, 1) : ObjectAt(L, 1)) is { } self)
        {
            if (self is EngineObject { IsDestroyed: true })
                throw new ScriptArgumentException($"the {typeName} was destroyed");
            return self;
        }

        throw WrongType(L, 1, 0, "a " + typeName);
    }

    /// <summary>
    /// A self as <typeparamref name="T"/>, its exact type tried first: a self is most often of the member's own class,
    /// and the cast that a class which is not sealed needs is a call that costs as much as the rest of the check.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static T? AsSelf<T>(object? value) where T : class =>
        value is not null && value.GetType() == typeof(T) ? Unsafe.As<T>(value) : value as T;

    /// <summary>The host object that a member was called on, destroyed or not, for a member that answers either way.</summary>
    public static T ToSelfEvenDestroyed<T>(nint L, string typeName) where T : class =>
        ObjectAt(L, 1) as T ?? throw WrongType(L, 1, 0, "a " + typeName);

    /// <summary>A host object or nil; a destroyed engine object is passed on, for the member to judge.</summary>
    public static T? ToObject<T>(nint L, int index, int argument, string typeName) where T : class
    {
        var type = LuaApi.Type(L, index);
        if (type <= LuaApi.TypeNil)
            return null;
        if (type == LuaApi.TypeUserdata && (MayHoldStruct<T>.Value ? ObjectKept(L, index) : ObjectAt(L, index)) is T obj)
            return obj;
        if (typeof(T) == typeof(Type) && ClassTypeAt(L, index) is T classType)
            return classType;
        if (typeof(T) == typeof(object))
            return (T?)ToAny(L, index);
        if (typeof(T) == typeof(LuaFunction) || typeof(T) == typeof(LuaTable) || typeof(T) == typeof(LuaReference))
        {
            if (ToReference(L, index) is T reference)
                return reference;
        }

        throw WrongType(L, index, argument, typeName);
    }

    public static T ToStruct<T>(nint L, int index, int argument, string typeName) where T : struct =>
        LuaApi.Type(L, index) == LuaApi.TypeUserdata && ObjectAt(L, index) is T value
            ? value
            : throw WrongType(L, index, argument, typeName);

    /// <summary>
    /// The struct that a changing member was called on, where its box holds it, so that the change is seen by the
    /// script's value. A box that the host was handed as an object is the host's: the value gets a box of its own
    /// first, so that the host's copy stays as it was.
    /// </summary>
    public static ref T ToStructRef<T>(nint L, string typeName) where T : struct
    {
        if (LuaApi.Type(L, 1) == LuaApi.TypeUserdata && LuaApi.ObjLen(L, 1) == ObjectSize)
        {
            var payload = (int*)LuaApi.ToUserdata(L, 1);
            if (payload[0] == ObjectMagic && LuaState.ById(payload[2]) is { } state
                && state.Objects[payload[1]] is T value)
            {
                var box = state.Objects[payload[1]]!;
                if (!state.Boxes.Owns(box))
                {
                    box = state.Boxes.Box(value);
                    state.Objects.Replace(payload[1], box);
                }

                return ref Unsafe.Unbox<T>(box);
            }
        }

        throw WrongType(L, 1, 0, "a " + typeName);
    }

    /// <summary>A reference to any Lua value that is not nil; nil gives null.</summary>
    public static LuaReference? ToReference(nint L, int index)
    {
        if (IsNil(L, index))
            return null;
        var state = LuaState.OfThread(L);
        LuaApi.PushValue(L, index);
        return state.TakeReference(L);
    }

    /// <summary>Any Lua value as the host sees it: numbers as doubles, host objects as themselves.</summary>
    public static object? ToAny(nint L, int index)
    {
        switch (LuaApi.Type(L, index))
        {
            case LuaApi.TypeBoolean:
                return LuaApi.ToBoolean(L, index) != 0;
            case LuaApi.TypeNumber:
                return LuaApi.ToNumber(L, index);
            case LuaApi.TypeString:
                return Text(LuaApi.StringBytes(L, index));
            case LuaApi.TypeUserdata when HandleAt(L, index) > 0:
                return ObjectKept(L, index);
            case LuaApi.TypeCData when IsInt64(L, index):
                return CDataType(L, index) == uint64TypeId ? ToUInt64(L, index, 0) : ToInt64(L, index, 0);
            case LuaApi.TypeTable when TryValueType(L, index, out var value):
                return value;
            case <= LuaApi.TypeNil:
                return null;
            default:
                return ToReference(L, index);
        }
    }

    /// <summary>Error text from a value: a string or number as it is, anything else by its type.</summary>
    internal static string ToText(nint L, int index) => LuaApi.Type(L, index) switch
    {
        LuaApi.TypeString => Encoding.UTF8.GetString(LuaApi.StringBytes(L, index)),
        LuaApi.TypeNumber => FormatNumber(LuaApi.ToNumber(L, index)),
        LuaApi.TypeBoolean => LuaApi.ToBoolean(L, index) != 0 ? "true" : "false",
        var type => $"(error object is a {LuaTypeName(type)} value)",
    };

    // ---- Pushers ------------------------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNumber(nint L, double value) => LuaApi.PushNumber(L, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBoolean(nint L, bool value) => LuaApi.PushBoolean(L, value ? 1 : 0);

    public static void PushNil(nint L) => LuaApi.PushNil(L);

    public static void PushString(nint L, string? text)
    {
        if (text is null)
        {
            LuaApi.PushNil(L);
            return;
        }

        const int onStack = 512;
        var most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (most <= onStack)
        {
            Span<byte> buffer = stackalloc byte[onStack];
            var length = Encoding.UTF8.GetBytes(text, buffer);
            LuaApi.PushBytes(L, buffer[..length]);
            return;
        }

        LuaApi.PushBytes(L, Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Pushes a string of exactly <paramref name="count"/> bytes from the start of the array.</summary>
    public static void PushBytes(nint L, byte[]? bytes, int count)
    {
        if (bytes is null)
        {
            LuaApi.PushNil(L);
            return;
        }

        LuaApi.PushBytes(L, bytes.AsSpan(0, Math.Clamp(count, 0, bytes.Length)));
    }

    public static void PushBytes(nint L, byte[]? bytes) => PushBytes(L, bytes, bytes?.Length ?? 0);

    /// <summary>Pushes a string of exactly the buffer's bytes, or nil when it has no array.</summary>
    public static void PushBytes(nint L, LuaByteBuffer buffer) => PushBytes(L, buffer.Buffer, buffer.Length);

    public static void PushInt64(nint L, long value) => LuaState.Of(L).PushInt64(L, value, unsigned: false);

    public static void PushUInt64(nint L, ulong value) => LuaState.Of(L).PushInt64(L, (long)value, unsigned: true);

    public static void PushEnum<T>(nint L, T value) where T : unmanaged, Enum => LuaApi.PushNumber(L, EnumNumber(value));

    /// <summary>An enum value as the number that scripts see.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double EnumNumber<T>(T value) where T : unmanaged, Enum => sizeof(T) switch
    {
        1 => Unsafe.BitCast<T, byte>(value),
        2 => Unsafe.BitCast<T, short>(value),
        4 => Unsafe.BitCast<T, int>(value),
        _ => Unsafe.BitCast<T, long>(value),
    };

    /// <summary>Pushes a host object as its one Lua value, or nil.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushObject(nint L, object? obj)
    {
        if (obj is null)
            LuaApi.PushNil(L);
        else
            LuaState.Of(L).PushObject(L, obj);
    }

    /// <summary>
    /// Pushes any host value by what it is at run time, for the state that <paramref name="L"/> belongs to, as bound
    /// members return one.
    /// </summary>
    public static void PushAny(nint L, object? value) => PushAny(L, LuaState.OfThread(L), value);

    public static void PushAny(nint L, LuaState state, object? value)
    {
        switch (value)
        {
            case null:
                LuaApi.PushNil(L);
                break;
            case bool b:
                PushBoolean(L, b);
                break;
            case string s:
                PushString(L, s);
                break;
            case double or float or int or uint or short or ushort or byte or sbyte:
                LuaApi.PushNumber(L, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case long l:
                state.PushInt64(L, l, unsigned: false);
                break;
            case ulong u:
                state.PushInt64(L, (long)u, unsigned: true);
                break;
            case Enum e:
                LuaApi.PushNumber(L, Convert.ToDouble(e, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case LuaReference reference:
                reference.Push(L);
                break;
            case Vector2 v:
                PushVector2(L, v);
                break;
            case Vector3 v:
                PushVector3(L, v);
                break;
            case Vector4 v:
                PushVector4(L, v);
                break;
            case Quaternion q:
                PushQuaternion(L, q);
                break;
            case Color c:
                PushColor(L, c);
                break;
            default:
                state.PushObject(L, value);
                break;
        }
    }

    // ---- Internals ----------------------------------------------------------------------------------------------

    /// <summary>The handle inside a host-object value, or 0 for any other value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int HandleAt(nint L, int index)
    {
        if (LuaApi.Type(L, index) != LuaApi.TypeUserdata || LuaApi.ObjLen(L, index) != ObjectSize)
            return 0;
        var payload = (int*)LuaApi.ToUserdata(L, index);
        return payload[0] == ObjectMagic ? payload[1] : 0;
    }

    /// <summary>Makes the userdata of a host object: a magic number, the handle and the state's id.</summary>
    internal static void NewObjectValue(nint L, int handle, int stateId)
    {
        var payload = (int*)LuaApi.NewUserdata(L, ObjectSize);
        payload[0] = ObjectMagic;
        payload[1] = handle;
        payload[2] = stateId;
    }

    private static string LuaTypeName(int type) => type switch
    {
        LuaApi.TypeTable => "table",
        LuaApi.TypeFunction => "function",
        LuaApi.TypeUserdata or LuaApi.TypeLightUserdata => "userdata",
        LuaApi.TypeThread => "thread",
        LuaApi.TypeCData => "cdata",
        _ => "nil",
    };

    private static double ToDoubleSlow(nint L, int index, int argument)
    {
        if (IsInt64(L, index))
            return ToInt64(L, index, argument);
        throw WrongType(L, index, argument, "a number");
    }

    private static ScriptArgumentException OutOfRange(int argument, string expected) => new(argument == ValueArgument
        ? $"the value is out of range for {expected}"
        : $"argument {argument} is out of range for {expected}");

    /// <summary>A number that an integer parameter refused: out of its range (NaN too), or with a fraction.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ScriptArgumentException NotWhole(double value, int argument, string expected, double least,
        double most)
    {
        if (!(value >= least && value <= most))
            return OutOfRange(argument, expected);
        var what = argument == ValueArgument ? "the value" : $"argument {argument}";
        return new ScriptArgumentException($"{what} must be a whole number for {expected}, not {FormatNumber(value)}");
    }

    internal static string FormatNumber(double value) =>
        value == Math.Floor(value) && Math.Abs(value) < 1e15
            ? ((long)value).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The LuaJIT type id of a boxed C value, or -1 for any other value.</summary>
    private static int CDataType(nint L, int index)
    {
        if (LuaApi.Type(L, index) != LuaApi.TypeCData || cdataTypeOffset == 0)
            return -1;
        return *(ushort*)((byte*)LuaApi.ToPointer(L, index) + cdataTypeOffset);
    }

    /// <summary>
    /// Learns where this LuaJIT build keeps the type of a boxed value, from a signed and an unsigned zero; LuaJIT
    /// lays its objects out in one of two ways, by whether it uses 64-bit references.
    /// </summary>
    internal static void CalibrateInt64(nint L, int signed, int unsigned)
    {
        if (cdataTypeOffset != 0)
            return;
        var a = (byte*)LuaApi.ToPointer(L, signed);
        var b = (byte*)LuaApi.ToPointer(L, unsigned);
        foreach (var offset in (ReadOnlySpan<int>)[-6, -2])
        {
            var idA = *(ushort*)(a + offset);
            var idB = *(ushort*)(b + offset);
            if (idA != idB && idA is > 0 and < 64 && idB is > 0 and < 64)
            {
                int64TypeId = idA;
                uint64TypeId = idB;
                cdataTypeOffset = offset;
                return;
            }
        }
    }

    private static Type? ClassTypeAt(nint L, int index)
    {
        if (LuaApi.Type(L, index) != LuaApi.TypeTable || LuaApi.GetMetatable(L, index) == 0)
            return null;
        LuaApi.PushBytes(L, "__type"u8);
        LuaApi.RawGet(L, -2);
        var type = ObjectAt(L, -1) as Type;
        LuaApi.Pop(L, 2);
        return type;
    }
}
