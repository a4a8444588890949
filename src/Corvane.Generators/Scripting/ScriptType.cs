/*
 * Maps a C# type to the pieces of C# source text that move its values between the host and Lua. Of
 * goes from the most special case to the most general and fills one object with format templates:
 * a test, a read and a push over the Lua stack, plus a buffer read and write when the type can
 * also take the FFI road. Nullables, delegates and arrays other than byte[] ask Of again about the
 * types inside them, so a refusal deep inside comes out with its own reason. The templates keep
 * numbered holes for the slot, argument number, value or offset, so a literal brace in them must
 * be doubled.
 */
using Microsoft.CodeAnalysis;

namespace Corvane.Generators.Scripting;

/// <summary>How one host type crosses to Lua: the test for overloads, the read, the push and the FFI letter.</summary>
internal sealed class ScriptType
{
    /// <summary>
    /// Of passes the three leaf parts together or not at all. The letter must agree with the two
    /// templates: one that reads a[{0}] to a[{0} + 2] needs a letter for which LeafWidth gives 3.
    /// </summary>
    public ScriptType(string name, string check, string read, string push, string? leaf = null, string? leafRead = null,
        string? leafWrite = null)
    {
        Name = name;
        Check = check;
        Read = read;
        Push = push;
        Leaf = leaf;
        LeafRead = leafRead;
        LeafWrite = leafWrite;
    }

    /// <summary>The fully qualified C# name.</summary>
    public string Name { get; }

    /// <summary>A test of stack slot {0}, for choosing an overload.</summary>
    public string Check { get; }

    /// <summary>Reads stack slot {0} as argument number {1}.</summary>
    public string Read { get; }

    /// <summary>Pushes the value {0}.</summary>
    public string Push { get; }

    /// <summary>The letter of the FFI road, or null when this type cannot take it.</summary>
    public string? Leaf { get; }

    /// <summary>Reads the value at offset {0} of the FFI argument buffer a, as argument number {1}.</summary>
    public string? LeafRead { get; }

    /// <summary>Writes {0} at offset {1} of the FFI result buffer r.</summary>
    public string? LeafWrite { get; }

    /// <summary>Numbers that the FFI buffers give this type.</summary>
    public int LeafWidth => Leaf switch { "2" => 2, "3" => 3, "4" or "q" or "c" => 4, _ => 1 };

    /// <summary>
    /// Set in the delegate branch of Of. LuaFunction returns before that branch and System.Delegate
    /// itself is a class, so both leave it false.
    /// </summary>
    public bool IsDelegate { get; set; }

    /// <summary>
    /// Gives global:: names, and keywords for built-in types: System.Int32 becomes int, System.Type
    /// becomes global::System.Type. Marks on nullable reference types are left out, so string?
    /// becomes string and the name can stand as a type argument or in a cast.
    /// </summary>
    public static readonly SymbolDisplayFormat Qualified = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes
                                  | SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers);

    public static string Fq(ITypeSymbol type) => type.ToDisplayString(Qualified);

    /// <summary>How a type crosses, or null with the reason that it cannot.</summary>
    public static ScriptType? Of(ITypeSymbol type, Compilation compilation, out string reason)
    {
        reason = "";
        var name = Fq(type);
        const string m = "global::Corvane.Scripting.Binding.ScriptMarshal.";

        // Integers take the one rule of the readers on both roads; floats take any number.
        ScriptType Number(string reader, string cast) => new(name, m + "IsNumber(L, {0})", m + reader + "(L, {0}, {1})",
            m + "PushNumber(L, {0})", "n",
            cast is "float" or "double" ? "(" + cast + ")a[{0}]" : m + reader + "(a[{0}], {1})", "r[{1}] = {0};");

        // An enum has no special type of its own, so it passes this switch and reaches the enum
        // branch instead of being taken for its underlying integer.
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return new(name, m + "IsBoolean(L, {0})", m + "ToBoolean(L, {0}, {1})", m + "PushBoolean(L, {0})", "b",
                    "a[{0}] != 0", "r[{1}] = {0} ? 1 : 0;");
            case SpecialType.System_Int32:
                // The second argument only decides how the FFI buffer is read: int gives
                // ToInt32(a[{0}], {1}), while float gives the plain cast (float)a[{0}]. The stack
                // test is IsNumber for both, so it cannot tell an int overload from a float one.
                return Number("ToInt32", "int");
            case SpecialType.System_UInt32:
                return Number("ToUInt32", "uint");
            case SpecialType.System_Int16:
                return Number("ToInt16", "short");
            case SpecialType.System_UInt16:
                return Number("ToUInt16", "ushort");
            case SpecialType.System_Byte:
                return Number("ToByte", "byte");
            case SpecialType.System_SByte:
                return Number("ToSByte", "sbyte");
            case SpecialType.System_Single:
                return Number("ToSingle", "float");
            case SpecialType.System_Double:
                return Number("ToDouble", "double");
            case SpecialType.System_Char:
                return new(name, "(" + m + "IsNumber(L, {0}) || " + m + "IsString(L, {0}))", m + "ToChar(L, {0}, {1})",
                    m + "PushNumber(L, {0})");
            // The 64-bit integers have a test, readers and pushes of their own and no leaf parts,
            // so they cross by the stack alone.
            case SpecialType.System_Int64:
                return new(name, m + "IsInteger64(L, {0})", m + "ToInt64(L, {0}, {1})", m + "PushInt64(L, {0})");
            case SpecialType.System_UInt64:
                return new(name, m + "IsInteger64(L, {0})", m + "ToUInt64(L, {0}, {1})", m + "PushUInt64(L, {0})");
            case SpecialType.System_String:
                return new(name, m + "IsStringOrNil(L, {0})", m + "ToString(L, {0}, {1})", m + "PushString(L, {0})");
            // The test is the literal true, which matches whatever the slot holds, so it cannot
            // help to tell overloads apart.
            case SpecialType.System_Object:
                return new(name, "true", m + "ToAny(L, {0})", m + "PushAny(L, {0})");
            case SpecialType.System_Void:
                reason = "void is no value";
                return null;
        }

        if (type is IPointerTypeSymbol or IFunctionPointerTypeSymbol)
        {
            reason = "pointers cannot cross to scripts";
            return null;
        }

        if (type is ITypeParameterSymbol)
        {
            reason = "an open type parameter cannot cross to scripts";
            return null;
        }

        // Has to come before the value type branch, which would otherwise take Span<int> for an
        // ordinary struct.
        if (type.IsRefLikeType)
        {
            reason = $"{type.Name} is a ref struct, which cannot cross to scripts";
            return null;
        }

        if (type is IArrayTypeSymbol array)
        {
            if (array.Rank != 1)
            {
                reason = "arrays of more than one dimension cannot cross to scripts";
                return null;
            }

            // Settled before the element check, so byte[] is read from a Lua string, nil or a host
            // byte[], while short[] goes on to ReadArray<short>.
            if (array.ElementType.SpecialType == SpecialType.System_Byte)
            {
                return new(name, "(" + m + "IsStringOrNil(L, {0}) || " + m + "ObjectAt(L, {0}) is byte[])",
                    m + "ToBytes(L, {0}, {1})", m + "PushBytes(L, {0})");
            }

            // The element's own templates are thrown away; the call only finds out whether the
            // element can cross. An array whose elements are int[,] is refused here with the
            // reason about dimensions.
            if (Of(array.ElementType, compilation, out reason) is null)
                return null;
            var element = Fq(array.ElementType);
            return new(name, m + "IsArray<" + element + ">(L, {0})", m + "ReadArray<" + element + ">(L, {0}, {1})",
                m + "PushObject(L, {0})");
        }

        var full = type.ToDisplayString();
        // These types are known by their display name and must be matched before the general
        // branches: Vector2 would otherwise cross as a plain struct and lose its leaf parts.
        switch (full)
        {
            case "System.Numerics.Vector2":
                return Value("Vector2", "2", "new global::System.Numerics.Vector2((float)a[{0}], (float)a[{0} + 1])",
                    "r[{1}] = {0}.X; r[{1} + 1] = {0}.Y;");
            case "System.Numerics.Vector3":
                // The local makes the result expression run once for its three writes. Its name
                // holds the offset, such as v0, which keeps two results in one scope apart and
                // needs {1} to be filled with a plain number.
                return Value("Vector3", "3",
                    "new global::System.Numerics.Vector3((float)a[{0}], (float)a[{0} + 1], (float)a[{0} + 2])",
                    "var v{1} = {0}; r[{1}] = v{1}.X; r[{1} + 1] = v{1}.Y; r[{1} + 2] = v{1}.Z;");
            case "System.Numerics.Vector4":
                return Value("Vector4", "4",
                    "new global::System.Numerics.Vector4((float)a[{0}], (float)a[{0} + 1], (float)a[{0} + 2], (float)a[{0} + 3])",
                    "var v{1} = {0}; r[{1}] = v{1}.X; r[{1} + 1] = v{1}.Y; r[{1} + 2] = v{1}.Z; r[{1} + 3] = v{1}.W;");
            // As wide as Vector4 but under its own letter, as is Color. LeafWidth has to list such
            // a letter, since one it does not know counts as a single number.
            case "System.Numerics.Quaternion":
                return Value("Quaternion", "q",
                    "new global::System.Numerics.Quaternion((float)a[{0}], (float)a[{0} + 1], (float)a[{0} + 2], (float)a[{0} + 3])",
                    "var v{1} = {0}; r[{1}] = v{1}.X; r[{1} + 1] = v{1}.Y; r[{1} + 2] = v{1}.Z; r[{1} + 3] = v{1}.W;");
            case "Corvane.Engine.Maths.Color":
                return Value("Color", "c",
                    "new global::Corvane.Engine.Maths.Color((float)a[{0}], (float)a[{0} + 1], (float)a[{0} + 2], (float)a[{0} + 3])",
                    "var v{1} = {0}; r[{1}] = v{1}.R; r[{1} + 1] = v{1}.G; r[{1} + 2] = v{1}.B; r[{1} + 3] = v{1}.A;");
            case "System.Type":
                return new(name, m + "IsType(L, {0})", m + "ToObject<global::System.Type>(L, {0}, {1}, \"a type\")",
                    m + "PushObject(L, {0})");
            case "Corvane.Scripting.LuaFunction":
                return new(name, "(" + m + "IsFunction(L, {0}) || " + m + "IsNil(L, {0}))",
                    m + "ToObject<global::Corvane.Scripting.LuaFunction>(L, {0}, {1}, \"a function\")",
                    m + "PushObject(L, {0})");
            case "Corvane.Scripting.LuaTable":
                return new(name, "(" + m + "IsTable(L, {0}) || " + m + "IsNil(L, {0}))",
                    m + "ToObject<global::Corvane.Scripting.LuaTable>(L, {0}, {1}, \"a table\")",
                    m + "PushObject(L, {0})");
            case "Corvane.Scripting.LuaByteBuffer":
                return new(name, m + "IsStringOrNil(L, {0})", m + "ToByteBuffer(L, {0}, {1})",
                    m + "PushBytes(L, {0})");
            case "Corvane.Scripting.LuaReference":
                return new(name, "true", m + "ToReference(L, {0})", m + "PushObject(L, {0})");
        }

        // Nullable<T> is itself a value type, so it must be caught before the value type branch.
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
        {
            var inner = Of(nullable.TypeArguments[0], compilation, out reason);
            if (inner is null)
                return null;
            // For int? the read becomes IsNil(L, {0}) ? null : (int?)ToInt32(L, {0}, {1}), where
            // the cast gives the null arm a type. In the push, the inner template is filled at
            // once, giving PushNumber(L, n.Value), while {0} and the doubled braces wait for the
            // later formatting; the resulting block keeps n to itself. No leaf parts are passed
            // on, so int? cannot take the FFI road although int can.
            return new(name, "(" + m + "IsNil(L, {0}) || " + inner.Check + ")",
                "(" + m + "IsNil(L, {0}) ? null : (" + name + ")" + inner.Read + ")",
                "{{ var n = {0}; if (n.HasValue) " + string.Format(inner.Push, "n.Value") + "; else " + m + "PushNil(L); }}");
        }

        if (type.TypeKind == TypeKind.Enum)
        {
            return new(name, m + "IsNumber(L, {0})", m + "ToEnum<" + name + ">(L, {0}, {1})",
                m + "PushEnum<" + name + ">(L, {0})", "n", m + "ToEnum<" + name + ">(a[{0}], {1})",
                "r[{1}] = " + m + "EnumNumber<" + name + ">({0});");
        }

        if (type.TypeKind == TypeKind.Delegate)
        {
            var invoke = ((INamedTypeSymbol)type).DelegateInvokeMethod;
            // The signature must cross as well: a delegate with a Span<int> parameter is refused
            // with the reason given for Span.
            if (invoke is null || !DelegateSupported(invoke, compilation, out reason))
                return null;
            return new(name, m + "IsDelegate(L, {0})", m + "ToDelegate<" + name + ">(L, {0}, {1})",
                m + "PushObject(L, {0})")
            {
                IsDelegate = true,
            };
        }

        // Takes the value types that no rule above has claimed, decimal among them.
        if (type.IsValueType)
        {
            var display = type.Name;
            return new(name, m + "IsStruct<" + name + ">(L, {0})",
                m + "ToStruct<" + name + ">(L, {0}, {1}, \"a " + display + "\")", m + "PushStruct(L, {0})");
        }

        // The simple name drops type arguments, so List<int> is called "a List" in the quoted
        // text, while the type argument of the helper keeps the full name.
        var typeName = type.Name;
        return new(name, m + "IsObject<" + name + ">(L, {0})",
            m + "ToObject<" + name + ">(L, {0}, {1}, \"a " + typeName + "\")", m + "PushObject(L, {0})");

        // The kind completes three helper names, so Vector2 needs IsVector2, ToVector2 and
        // PushVector2 in ScriptMarshal.
        ScriptType Value(string kind, string leaf, string leafRead, string leafWrite) =>
            new(name, m + "Is" + kind + "(L, {0})", m + "To" + kind + "(L, {0}, {1})", m + "Push" + kind + "(L, {0})",
                leaf, leafRead, leafWrite);
    }

    /// <summary>
    /// Stops at the first part of the signature that cannot cross and leaves its reason. It and Of
    /// call each other, so Action&lt;Action&lt;int&gt;&gt; is followed down to int.
    /// </summary>
    public static bool DelegateSupported(IMethodSymbol invoke, Compilation compilation, out string reason)
    {
        reason = "";
        foreach (var parameter in invoke.Parameters)
        {
            // This refuses in parameters too, since their RefKind is not None either.
            if (parameter.RefKind != RefKind.None)
            {
                reason = "a delegate with ref or out parameters cannot be made from a Lua function";
                return false;
            }

            if (Of(parameter.Type, compilation, out reason) is null)
                return false;
        }

        // ReturnsVoid is asked first because Of refuses void, which would rule out every Action.
        if (!invoke.ReturnsVoid && Of(invoke.ReturnType, compilation, out reason) is null)
            return false;
        return true;
    }
}
