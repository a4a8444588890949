/*
 * Copies vectors, quaternions and colours between C# structs and Lua tables with named number
 * fields. The Push methods build a new table, fill its fields and give it the metatable kept in
 * the registry under the type's key. OpenValueTypes fills those keys, so it has to run before
 * values are pushed or recognised by type. The Is methods compare that metatable, while the To
 * methods ignore it and accept a table whose fields are numbers. Field access is raw throughout,
 * so no metamethod runs.
 */
using Corvane.Scripting.Native;

namespace Corvane.Scripting.Binding;

/// <summary>Vectors, quaternions and colours: Lua tables with their type as metatable, copied at the boundary.</summary>
public static unsafe partial class ScriptMarshal
{
    /// <summary>
    /// True only for a table that carries the registered metatable. A plain {x=1, y=2} is not
    /// recognised here, though ToVector2 reads it.
    /// </summary>
    public static bool IsVector2(nint L, int index) => HasMetatable(L, index, LuaState.Vector2Key);

    public static bool IsVector3(nint L, int index) => HasMetatable(L, index, LuaState.Vector3Key);

    public static bool IsVector4(nint L, int index) => HasMetatable(L, index, LuaState.Vector4Key);

    public static bool IsQuaternion(nint L, int index) => HasMetatable(L, index, LuaState.QuaternionKey);

    public static bool IsColor(nint L, int index) => HasMetatable(L, index, LuaState.ColorKey);

    public static Vector2 ToVector2(nint L, int index, int argument)
    {
        // Field pushes a name before it looks in the table, so an index of -1 would then point at
        // the name. The index is fixed before anything is pushed.
        index = Absolute(L, index);
        const string expected = "a Vector2";
        Expect(L, index, argument, expected);
        // Arguments are evaluated from left to right, so a table that lacks both components is
        // refused for its x.
        return new Vector2(Field(L, index, "x"u8, argument, expected), Field(L, index, "y"u8, argument, expected));
    }

    public static Vector3 ToVector3(nint L, int index, int argument)
    {
        index = Absolute(L, index);
        const string expected = "a Vector3";
        Expect(L, index, argument, expected);
        return new Vector3(Field(L, index, "x"u8, argument, expected), Field(L, index, "y"u8, argument, expected),
            Field(L, index, "z"u8, argument, expected));
    }

    public static Vector4 ToVector4(nint L, int index, int argument)
    {
        index = Absolute(L, index);
        const string expected = "a Vector4";
        Expect(L, index, argument, expected);
        return new Vector4(Field(L, index, "x"u8, argument, expected), Field(L, index, "y"u8, argument, expected),
            Field(L, index, "z"u8, argument, expected), Field(L, index, "w"u8, argument, expected));
    }

    public static Quaternion ToQuaternion(nint L, int index, int argument)
    {
        index = Absolute(L, index);
        const string expected = "a Quaternion";
        Expect(L, index, argument, expected);
        return new Quaternion(Field(L, index, "x"u8, argument, expected), Field(L, index, "y"u8, argument, expected),
            Field(L, index, "z"u8, argument, expected), Field(L, index, "w"u8, argument, expected));
    }

    public static Color ToColor(nint L, int index, int argument)
    {
        index = Absolute(L, index);
        const string expected = "a Color";
        Expect(L, index, argument, expected);
        return new Color(Field(L, index, "r"u8, argument, expected), Field(L, index, "g"u8, argument, expected),
            Field(L, index, "b"u8, argument, expected), Field(L, index, "a"u8, argument, expected));
    }

    /// <summary>
    /// Leaves one value, the new table, on top of the stack. The sizes given to CreateTable reserve
    /// no array part and two named fields, so the table need not grow while it is filled.
    /// </summary>
    public static void PushVector2(nint L, Vector2 v)
    {
        LuaApi.CreateTable(L, 0, 2);
        SetField(L, "x"u8, v.X);
        SetField(L, "y"u8, v.Y);
        SetType(L, LuaState.Vector2Key);
    }

    public static void PushVector3(nint L, Vector3 v)
    {
        LuaApi.CreateTable(L, 0, 3);
        SetField(L, "x"u8, v.X);
        SetField(L, "y"u8, v.Y);
        SetField(L, "z"u8, v.Z);
        SetType(L, LuaState.Vector3Key);
    }

    public static void PushVector4(nint L, Vector4 v)
    {
        LuaApi.CreateTable(L, 0, 4);
        SetField(L, "x"u8, v.X);
        SetField(L, "y"u8, v.Y);
        SetField(L, "z"u8, v.Z);
        SetField(L, "w"u8, v.W);
        SetType(L, LuaState.Vector4Key);
    }

    public static void PushQuaternion(nint L, Quaternion q)
    {
        LuaApi.CreateTable(L, 0, 4);
        SetField(L, "x"u8, q.X);
        SetField(L, "y"u8, q.Y);
        SetField(L, "z"u8, q.Z);
        SetField(L, "w"u8, q.W);
        SetType(L, LuaState.QuaternionKey);
    }

    public static void PushColor(nint L, Color c)
    {
        // Colours use the field names r, g, b and a, so a table with x, y, z and w does not read
        // as one.
        LuaApi.CreateTable(L, 0, 4);
        SetField(L, "r"u8, c.R);
        SetField(L, "g"u8, c.G);
        SetField(L, "b"u8, c.B);
        SetField(L, "a"u8, c.A);
        SetType(L, LuaState.ColorKey);
    }

    /// <summary>Keeps the value types that maths.lua defined where any thread of the state finds them.</summary>
    internal static void OpenValueTypes(nint L)
    {
        // The globals must be defined by now: a raw read of a missing one gives nil, and nil is
        // what would be kept. Replacing a global later does not change the metatable kept here.
        KeepGlobal(L, "Vector2"u8, LuaState.Vector2Key);
        KeepGlobal(L, "Vector3"u8, LuaState.Vector3Key);
        KeepGlobal(L, "Vector4"u8, LuaState.Vector4Key);
        KeepGlobal(L, "Quaternion"u8, LuaState.QuaternionKey);
        KeepGlobal(L, "Color"u8, LuaState.ColorKey);
    }

    /// <summary>Reads a vector-like value that may be a Lua vector; for values of unknown type.</summary>
    private static bool TryValueType(nint L, int index, out object? value)
    {
        // No match leaves value null and the result false. A table that has a type's metatable but
        // lacks a number in one of its components throws from the reader instead of giving false.
        value = null;
        if (IsVector3(L, index))
            value = ToVector3(L, index, 0);
        else if (IsVector2(L, index))
            value = ToVector2(L, index, 0);
        else if (IsQuaternion(L, index))
            value = ToQuaternion(L, index, 0);
        else if (IsColor(L, index))
            value = ToColor(L, index, 0);
        else if (IsVector4(L, index))
            value = ToVector4(L, index, 0);
        return value is not null;
    }

    /// <summary>
    /// The name is pushed, RawGet replaces it with the global's value, and RawSetI pops that into
    /// the registry, so the stack ends as high as it began.
    /// </summary>
    private static void KeepGlobal(nint L, ReadOnlySpan<byte> name, int key)
    {
        LuaApi.PushBytes(L, name);
        LuaApi.RawGet(L, LuaApi.GlobalsIndex);
        LuaApi.RawSetI(L, LuaApi.RegistryIndex, key);
    }

    /// <summary>
    /// Turns an index relative to the top into one that stays right as values are pushed: with five
    /// values on the stack, -1 becomes 5 and -2 becomes 4. Positive indices and pseudo-indices such
    /// as the registry do not depend on the top and pass unchanged.
    /// </summary>
    private static int Absolute(nint L, int index) => index > 0 || index <= LuaApi.RegistryIndex
        ? index
        : LuaApi.GetTop(L) + index + 1;

    private static bool HasMetatable(nint L, int index, int key)
    {
        // GetMetatable pushes nothing when it returns 0, so this early return has nothing to pop.
        if (LuaApi.Type(L, index) != LuaApi.TypeTable || LuaApi.GetMetatable(L, index) == 0)
            return false;
        LuaApi.RawGetI(L, LuaApi.RegistryIndex, key);
        // The registered metatable is at -1 and the table's own at -2. Raw equality asks whether
        // they are the same table, without calling an __eq.
        var same = LuaApi.RawEqual(L, -1, -2) != 0;
        LuaApi.Pop(L, 2);
        return same;
    }

    /// <summary>
    /// Vectors are duck-typed on read: any table whose components are all numbers will do, on the FFI road as on this
    /// one, so a table that lacks one is a wrong call rather than a zero.
    /// </summary>
    private static void Expect(nint L, int index, int argument, string expected)
    {
        // Tests only that the value is a table; Field checks the components one at a time as they
        // are read.
        if (LuaApi.Type(L, index) != LuaApi.TypeTable)
            throw WrongType(L, index, argument, expected);
    }

    /// <summary>
    /// The table index must be absolute, since the name is on the stack when the lookup happens.
    /// Both ways out pop what was pushed.
    /// </summary>
    private static float Field(nint L, int table, ReadOnlySpan<byte> name, int argument, string expected)
    {
        LuaApi.PushBytes(L, name);
        LuaApi.RawGet(L, table);
        // The type must be number itself, so a string such as "1" is refused although Lua could
        // convert it.
        if (LuaApi.Type(L, -1) != LuaApi.TypeNumber)
        {
            // The message names the type of the value on top of the stack, so it has to be made
            // before the pop.
            var wrong = MissingComponent(L, name, argument, expected);
            LuaApi.Pop(L, 1);
            throw wrong;
        }

        var value = LuaApi.ToNumber(L, -1);
        LuaApi.Pop(L, 1);
        // Lua's double is narrowed to a float, which can round: 16777217 becomes 16777216.
        return (float)value;
    }

    /// <summary>The refusal of a table whose component, on top of the stack, is no number.</summary>
    private static ScriptArgumentException MissingComponent(nint L, ReadOnlySpan<byte> name, int argument,
        string expected)
    {
        // ValueArgument marks a value without a place in a call. With argument 2, expected "a
        // Vector3" and name z, the text starts "argument 2 must be a Vector3, not a table whose z
        // is".
        var what = argument == ValueArgument ? "the value" : $"argument {argument}";
        var component = System.Text.Encoding.ASCII.GetString(name);
        return new ScriptArgumentException($"{what} must be {expected}, not a table whose {component} is {TypeName(L, -1)}");
    }

    private static void SetField(nint L, ReadOnlySpan<byte> name, float value)
    {
        LuaApi.PushBytes(L, name);
        LuaApi.PushNumber(L, value);
        // With name and number pushed, the table that was on top is at -3. RawSet pops both, which
        // leaves the table on top for the next field.
        LuaApi.RawSet(L, -3);
    }

    private static void SetType(nint L, int key)
    {
        LuaApi.RawGetI(L, LuaApi.RegistryIndex, key);
        // The metatable is on top and the new value below it at -2. SetMetatable pops the
        // metatable, so the finished value is on top again.
        LuaApi.SetMetatable(L, -2);
    }
}
