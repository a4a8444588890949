/*
 * Turns a type into the C# text that reads, writes and copies a stored value of it. For sorts the
 * type into one Shape, building the element's codec first for an array or list, or returns null
 * with a reason. ReadCall, WriteCall and CopyExpression then choose a helper call by that Shape.
 * For arrays and lists they add a lambda from ElementReader, ElementWriter or ElementCopier, which
 * goes back into the element's codec one depth further down. A codec does not change once built,
 * so one can give text for several variables.
 */
using Microsoft.CodeAnalysis;

namespace Corvane.Generators.Stored;

/// <summary>
/// How one stored type is read, written and copied, as C# expressions over the helpers of the engine's stored
/// values. Arrays and lists nest the codec of their element in static lambdas, which allocate once.
/// </summary>
internal sealed class Codec
{
    /// <summary>
    /// These names start with global:: so that the generated text means the same type whatever
    /// namespace or usings surround it.
    /// </summary>
    private const string Values = "global::Corvane.Engine.Assets.Stored.StoredValue";
    private const string Node = "global::Corvane.Engine.Assets.Sources.ContentNode";
    private const string ReadContext = "global::Corvane.Engine.Assets.Sources.ReadContext";
    private const string Writer = "global::Corvane.Engine.Assets.Sources.ContentWriter";
    private const string CopyContext = "global::Corvane.Engine.Assets.Stored.CopyContext";

    private readonly Shape shape;
    /// <summary>
    /// Set for the shapes Array and List and null for the others; the places that write element!
    /// rely on this.
    /// </summary>
    private readonly Codec? element;

    private Codec(ITypeSymbol type, string kind, Shape shape, Codec? element = null)
    {
        // The format leaves out marks on nullable reference types, so a List<string?> is named
        // with List<string>.
        TypeName = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        Kind = kind;
        this.shape = shape;
        this.element = element;
    }

    /// <summary>
    /// The three text builders switch on this, and their last arm stands for List. A new shape
    /// without an arm of its own would fall into it and fail there on the missing element.
    /// </summary>
    private enum Shape
    {
        /// <summary>Overloads of StoredValue.Read and Write; copied as it is.</summary>
        Plain,

        /// <summary>Overloads of Read and Write; a class, copied by StoredValue.Copy.</summary>
        Owned,
        /// <summary>
        /// Read and written through the same overloads as Plain, but its copy also needs the copy
        /// context.
        /// </summary>
        Event,
        /// <summary>
        /// Has read and write helpers of its own, yet is copied as it is, like Plain.
        /// </summary>
        Enum,
        /// <summary>
        /// An engine object: a copy does not clone it but asks the copy context's Remap which
        /// object to hold.
        /// </summary>
        Reference,
        /// <summary>
        /// Read, written and copied by the record helpers; no element codec is involved, since the
        /// members are not looked at here.
        /// </summary>
        Record,
        Array,
        List,

        /// <summary>A type parameter: the type argument's form, picked at run time.</summary>
        Any,
    }

    public string TypeName { get; }

    /// <summary>The member of StoredKind.</summary>
    public string Kind { get; }

    /// <summary>Arrays and lists that content leaves out are given an empty one.</summary>
    public bool FillsWhenMissing => shape is Shape.Array or Shape.List;

    /// <summary>
    /// Of use only where FillsWhenMissing is true: for a string it would give new string(), which
    /// does not compile. An int[][] gives Array.Empty&lt;int[]&gt;(), a shared instance, while a
    /// list gets a new object each time the text runs.
    /// </summary>
    public string EmptyValue => shape == Shape.Array ? $"global::System.Array.Empty<{element!.TypeName}>()" : $"new {TypeName}()";

    /// <summary>The codec of a type, or null with the reason in <paramref name="why"/>.</summary>
    public static Codec? For(ITypeSymbol type, KnownTypes known, Compilation compilation, out string why, int depth = 0)
    {
        why = "";
        // Without this, Curve? would keep its question mark in the display string below and miss
        // its case.
        type = type.WithNullableAnnotation(NullableAnnotation.NotAnnotated);
        // The outermost type has depth 0 and each array or list adds one. An int inside eight
        // nested lists is looked at with depth 8 and passes; inside nine it has depth 9 and the
        // whole type is refused.
        if (depth > 8)
        {
            why = "lists are nested too deeply";
            return null;
        }

        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean: return new Codec(type, "Bool", Shape.Plain);
            case SpecialType.System_SByte: return new Codec(type, "SByte", Shape.Plain);
            case SpecialType.System_Byte: return new Codec(type, "Byte", Shape.Plain);
            case SpecialType.System_Int16: return new Codec(type, "Int16", Shape.Plain);
            case SpecialType.System_UInt16: return new Codec(type, "UInt16", Shape.Plain);
            case SpecialType.System_Int32: return new Codec(type, "Int32", Shape.Plain);
            case SpecialType.System_UInt32: return new Codec(type, "UInt32", Shape.Plain);
            case SpecialType.System_Int64: return new Codec(type, "Int64", Shape.Plain);
            case SpecialType.System_UInt64: return new Codec(type, "UInt64", Shape.Plain);
            case SpecialType.System_Single: return new Codec(type, "Single", Shape.Plain);
            case SpecialType.System_Double: return new Codec(type, "Double", Shape.Plain);
            case SpecialType.System_String: return new Codec(type, "String", Shape.Plain);
        }

        // An enum does not match the switch above, because its special type is not that of its
        // underlying integer.
        if (type.TypeKind == TypeKind.Enum)
            return new Codec(type, "Enum", Shape.Enum);
        // Comes before the engine object test, so a T constrained to an engine object still has
        // its form picked at run time.
        if (type.TypeKind == TypeKind.TypeParameter)
            return new Codec(type, "Any", Shape.Any);

        switch (type.ToDisplayString())
        {
            case "System.Numerics.Vector2": return new Codec(type, "Vector2", Shape.Plain);
            case "System.Numerics.Vector3": return new Codec(type, "Vector3", Shape.Plain);
            case "System.Numerics.Vector4": return new Codec(type, "Vector4", Shape.Plain);
            case "System.Numerics.Quaternion": return new Codec(type, "Quaternion", Shape.Plain);
            case "Corvane.Engine.Maths.Color": return new Codec(type, "Color", Shape.Plain);
            case "Corvane.Engine.Maths.Color32": return new Codec(type, "Color32", Shape.Plain);
            case "Corvane.Engine.Maths.Rect": return new Codec(type, "Rect", Shape.Plain);
            case "Corvane.Engine.Maths.Bounds": return new Codec(type, "Bounds", Shape.Plain);
            case "Corvane.Engine.Scenes.LayerMask": return new Codec(type, "LayerMask", Shape.Plain);
            // Curve and Gradient are marked Owned so that a copied object gets its own instance
            // from StoredValue.Copy instead of sharing one.
            case "Corvane.Engine.Maths.Curve": return new Codec(type, "Curve", Shape.Owned);
            case "Corvane.Engine.Maths.Gradient": return new Codec(type, "Gradient", Shape.Owned);
            case "Corvane.Engine.Assets.Stored.StoredEvent": return new Codec(type, "Event", Shape.Event);
        }

        // Asked before the record test, so an engine object is stored as a reference even when it
        // has stored members itself.
        if (known.Derives(type, known.EngineObject))
            return new Codec(type, "Reference", Shape.Reference);

        if (type is IArrayTypeSymbol array)
        {
            if (array.Rank != 1)
            {
                why = "only arrays of one dimension can be stored";
                return null;
            }

            // When the element is refused, its reason stays in why and the array is refused with
            // it: a List<int[,]> reports that only arrays of one dimension can be stored. The list
            // branch below works the same way.
            var item = For(array.ElementType, known, compilation, out why, depth + 1);
            return item is null ? null : new Codec(type, "Array", Shape.Array, item);
        }

        if (type is INamedTypeSymbol named)
        {
            if (SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, known.List))
            {
                var item = For(named.TypeArguments[0], known, compilation, out why, depth + 1);
                return item is null ? null : new Codec(type, "List", Shape.List, item);
            }

            if (IsRecord(named, known, compilation))
                return new Codec(type, "Record", Shape.Record);
        }

        why = "it is no number, text, enumeration, maths value, curve, gradient, event, engine object, array, list, "
              + "or type with stored fields or marked [Serializable]";
        return null;
    }

    /// <summary>A plain type whose own description reads it: one with stored members, or marked serialisable.</summary>
    public static bool IsRecord(INamedTypeSymbol type, KnownTypes known, Compilation compilation)
    {
        // Accessibility is asked from the assembly as a whole, so a private nested type is turned
        // away even if it is marked [Serializable]. Engine objects are excluded here too, because
        // this method can be called without going through For.
        if (type.TypeKind is not (TypeKind.Class or TypeKind.Struct) || type.IsStatic
            || known.Derives(type, known.EngineObject)
            || !compilation.IsSymbolAccessibleWithin(type, compilation.Assembly))
            return false;
        // The original definition is looked up, so Pair<int> and Pair<string> get the same answer
        // from the set.
        if (type.IsSerializable || known.Described.Contains(type.OriginalDefinition))
            return true;
        foreach (var member in type.GetMembers())
        {
            // The or belongs to the type pattern, so IsStored is asked for fields and properties
            // alike. GetMembers lists what the type itself declares, so inherited members do not
            // count here.
            if (member is IFieldSymbol or IPropertySymbol && known.IsStored(member))
                return true;
        }

        return false;
    }

    /// <summary>A statement that reads <paramref name="node"/> into the variable <paramref name="target"/>.</summary>
    public string ReadCall(string node, string target, string context, int depth = 0) => shape switch
    {
        Shape.Plain or Shape.Owned or Shape.Event => $"{Values}.Read({node}, ref {target}, {context})",
        Shape.Any => $"global::Corvane.Engine.Assets.Stored.StoredAny<{TypeName}>.Read({node}, ref {target}, {context})",
        Shape.Enum => $"{Values}.ReadEnum({node}, ref {target}, {context})",
        Shape.Reference => $"{Values}.ReadReference({node}, ref {target}, {context})",
        Shape.Record => $"{Values}.ReadRecord({node}, ref {target}, {context})",
        Shape.Array => $"{Values}.ReadArray({node}, ref {target}, {context}, {ElementReader(depth)})",
        _ => $"{Values}.ReadList({node}, ref {target}, {context}, {ElementReader(depth)})",
    };

    /// <summary>
    /// Gives a call without a closing semicolon, because ElementWriter uses the same text as the
    /// body of a lambda.
    /// </summary>
    public string WriteCall(string writer, string value, int depth = 0) => shape switch
    {
        Shape.Plain or Shape.Owned or Shape.Event => $"{Values}.Write({writer}, {value})",
        Shape.Any => $"global::Corvane.Engine.Assets.Stored.StoredAny<{TypeName}>.Write({writer}, {value})",
        Shape.Enum => $"{Values}.WriteEnum({writer}, {value})",
        Shape.Reference => $"{Values}.WriteReference({writer}, {value})",
        Shape.Record => $"{Values}.WriteRecord({writer}, {value})",
        Shape.Array => $"{Values}.WriteArray({writer}, {value}, {ElementWriter(depth)})",
        _ => $"{Values}.WriteList({writer}, {value}, {ElementWriter(depth)})",
    };

    /// <summary>An expression for the copy of <paramref name="value"/> that a copied object takes.</summary>
    public string CopyExpression(string value, string context, int depth = 0) => shape switch
    {
        Shape.Plain or Shape.Enum => value,
        Shape.Any => $"global::Corvane.Engine.Assets.Stored.StoredAny<{TypeName}>.Copy({value}, {context})",
        Shape.Owned => $"{Values}.Copy({value})",
        Shape.Event => $"{Values}.Copy({value}, {context})",
        Shape.Reference => $"{context}.Remap({value})",
        Shape.Record => $"{Values}.CopyRecord({value}, {context})",
        Shape.Array => $"{Values}.CopyArray({value}, {context}, {ElementCopier(depth)})",
        _ => $"{Values}.CopyList({value}, {context}, {ElementCopier(depth)})",
    };

    /// <summary>
    /// The depth numbers the parameters so that nested lambdas keep distinct names. For a
    /// List&lt;int[]&gt;, ReadCall gives ReadList with a lambda over n0, e0 and c0; its body is
    /// ReadArray with a lambda over n1, e1 and c1, whose body is Read(n1, ref e1, c1).
    /// </summary>
    private string ElementReader(int depth)
    {
        var (n, e, c) = ($"n{depth}", $"e{depth}", $"c{depth}");
        return $"static ({Node} {n}, ref {element!.TypeName} {e}, {ReadContext} {c}) => {element.ReadCall(n, e, c, depth + 1)}";
    }

    /// <summary>
    /// A static lambda cannot capture, so the writer has to come in as a parameter and the inner
    /// call must use w and v, not the names that the outer call was given.
    /// </summary>
    private string ElementWriter(int depth)
    {
        var (w, v) = ($"w{depth}", $"v{depth}");
        return $"static ({Writer} {w}, {element!.TypeName} {v}) => {element.WriteCall(w, v, depth + 1)}";
    }

    /// <summary>
    /// The element's expression becomes the lambda's result: for a list of int it is just v0, for a
    /// list of Curve it is StoredValue.Copy(v0), and for engine objects c0.Remap(v0).
    /// </summary>
    private string ElementCopier(int depth)
    {
        var (v, c) = ($"v{depth}", $"c{depth}");
        return $"static ({element!.TypeName} {v}, {CopyContext} {c}) => {element.CopyExpression(v, c, depth + 1)}";
    }
}
