/*
 * Works out from a type's symbol what its generated description needs: names, nearest described
 * base, stored members, callable methods and how it can be created. Make is the only way in: it
 * decides whether the type needs a plan, checks that generated code can name it, then runs
 * FindBase, FindMembers and FindMethods, which fill the plan. Problems do not stop the planning of
 * other members; they gather in the plan's Diagnostics list. The names built here and in FindBase
 * must follow one scheme, since one generated class refers to another by name alone.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Corvane.Generators.Stored;

/// <summary>A stored member: its content name, how it is reached, and its codec.</summary>
internal sealed record MemberPlan(string ContentName, string MemberName, bool IsProperty, Codec Codec);

/// <summary>A public method that stored events may call, and the argument it takes, if any.</summary>
internal sealed record MethodPlan(string Name, string? ArgumentType);

/// <summary>What the description of one type holds, worked out from its symbol.</summary>
internal sealed class TypePlan
{
    private static readonly SymbolDisplayFormat full = SymbolDisplayFormat.FullyQualifiedFormat;

    private TypePlan(INamedTypeSymbol type)
    {
        Type = type;
        TypeName = type.ToDisplayString(full);
        // FindBase builds the same prefix and mangled name for a base class, so a change here must
        // be made there too.
        ClassName = "Stored_" + Mangle(type);
        AllTypeParameters = AllParameters(type);
        var parameters = AllTypeParameters;
        // For N.Table<K, V>.Row this ends in Stored_N_Table_Row_2<K, V>: the generated class is
        // not nested, so it takes the container's parameters as its own.
        GeneratedName = "global::Corvane.Generated.Stored." + ClassName
                        + (parameters.Count == 0 ? "" : "<" + string.Join(", ", parameters.Select(p => p.Name)) + ">");
    }

    public INamedTypeSymbol Type { get; }

    /// <summary>The type's own type parameters and those of the types it is nested in, outermost first.</summary>
    public List<ITypeParameterSymbol> AllTypeParameters { get; }

    /// <summary>
    /// Also true for a type without parameters of its own that is nested in a generic one.
    /// </summary>
    public bool IsGeneric => AllTypeParameters.Count > 0;

    /// <summary>The open form of the type for typeof, such as <c>Table&lt;,&gt;.Row</c>.</summary>
    public string OpenTypeName => OpenName(Type);

    public string TypeName { get; }

    /// <summary>The generated static class, without type parameters.</summary>
    public string ClassName { get; }

    /// <summary>The generated class with the type's own parameters, as this type's code names it.</summary>
    public string GeneratedName { get; }

    public string KindName { get; private set; } = "Record";

    public bool IsStruct => Type.IsValueType;


    /// <summary>The nearest described base in this compilation, closed over this type's arguments.</summary>
    public string? SourceBase { get; private set; }

    /// <summary>The nearest base outside this compilation that may have a description of its own.</summary>
    public string? OuterBase { get; private set; }

    public bool CanCreate { get; private set; }

    /// <summary>Adding it to an object through the generic form, which needs a public parameterless constructor.</summary>
    public bool CanAdd { get; private set; }

    public List<MemberPlan> Members { get; } = [];

    public List<MethodPlan> Methods { get; } = [];

    /// <summary>
    /// Can be filled while the rest of the plan is usable: a member with an error is left out of
    /// Members and the others stay.
    /// </summary>
    public List<Diagnostic> Diagnostics { get; } = [];

    /// <summary>The plan of a type, or null when it needs no description.</summary>
    public static TypePlan? Make(INamedTypeSymbol type, KnownTypes known, Compilation compilation)
    {
        var isComponent = known.Derives(type, known.Component);
        var isAsset = known.Derives(type, known.Asset);
        // The pattern covers both kinds before the && applies, so a field needs the attribute here
        // just as a property does.
        var hasStored = type.GetMembers().Any(m => m is IFieldSymbol or IPropertySymbol && known.IsStored(m));
        var isRecord = !isComponent && !isAsset && (hasStored || type.IsSerializable) && !type.IsStatic;
        // A concrete component or asset gets a plan even with no stored members, whereas an
        // abstract or generic one needs at least one.
        var isContentType = (isComponent || isAsset) && !type.IsAbstract && type.TypeParameters.Length == 0;
        if (!hasStored && !isRecord && !isContentType)
            return null;

        // Generated code lives in classes outside the type, so a private nested type cannot be
        // named there. Without stored members such a type is skipped silently; with them it is an
        // error.
        var reachable = compilation.IsSymbolAccessibleWithin(type, compilation.Assembly)
                        && type.ContainingType is not { DeclaredAccessibility: Accessibility.Private };
        if (!reachable && !hasStored)
            return null;

        var plan = new TypePlan(type)
        {
            KindName = isComponent ? "Component" : isAsset ? "Asset" : "Record",
        };
        if (!reachable)
        {
            // The Stored qualifier is needed because plain Diagnostics means the plan's own list
            // in this class. The plan returned here carries just the error: no base, members or
            // methods, and CanCreate and CanAdd stay false.
            plan.Diagnostics.Add(Diagnostic.Create(Stored.Diagnostics.Unreachable, type.Locations.FirstOrDefault(),
                type.ToDisplayString()));
            return plan;
        }

        plan.FindBase(known, compilation);
        // Unmarked public fields count only in a serializable record; a component or asset marked
        // serializable still stores just its marked members.
        plan.FindMembers(known, compilation, isRecord && type.IsSerializable);
        plan.FindMethods();
        var constructor = type.InstanceConstructors.FirstOrDefault(c => c.Parameters.Length == 0);
        // The constructor may have any accessibility here, while CanAdd demands a public one.
        // Components are excluded, as they are added to an object instead.
        plan.CanCreate = !type.IsAbstract && (type.IsValueType || constructor is not null) && !isComponent;
        plan.CanAdd = isComponent && !type.IsAbstract && constructor is { DeclaredAccessibility: Accessibility.Public }
                      && !SymbolEqualityComparer.Default.Equals(type, known.Transform);
        return plan;
    }

    /// <summary>A name for the generated class that no two types share.</summary>
    private static string Mangle(INamedTypeSymbol type)
    {
        var text = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat.WithGenericsOptions(
            SymbolDisplayGenericsOptions.None)).Replace("global::", "");
        var chars = text.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray();
        // The display text drops type parameters, so the count keeps N.Foo (N_Foo) apart from
        // N.Foo<T> (N_Foo_1).
        var count = AllParameters(type).Count;
        return new string(chars) + (count > 0 ? "_" + count : "");
    }

    private static List<ITypeParameterSymbol> AllParameters(INamedTypeSymbol type)
    {
        var chain = new List<INamedTypeSymbol>();
        // Inserting at the front puts the outermost type first, so Outer<A>.Inner<B> gives A, B,
        // the order in which GeneratedName lists them.
        for (var t = type; t is not null; t = t.ContainingType)
            chain.Insert(0, t);
        return chain.SelectMany(t => t.TypeParameters).ToList();
    }

    private static string OpenName(INamedTypeSymbol type)
    {
        // Two parameters give one comma, as in Table<,>, and one gives Foo<>. The recursion ends
        // at the outermost type, which alone adds the namespace and global:: prefix.
        var own = type.Name + (type.TypeParameters.Length > 0 ? "<" + new string(',', type.TypeParameters.Length - 1) + ">" : "");
        if (type.ContainingType is { } outer)
            return OpenName(outer) + "." + own;
        return type.ContainingNamespace.IsGlobalNamespace
            ? "global::" + own
            : "global::" + type.ContainingNamespace.ToDisplayString() + "." + own;
    }

    private void FindBase(KnownTypes known, Compilation compilation)
    {
        // Sets SourceBase or OuterBase, never both, because each assignment ends the walk. Both
        // stay null if it first reaches EngineObject, object or ValueType.
        for (var b = Type.BaseType; b is not null; b = b.BaseType)
        {
            var definition = b.OriginalDefinition;
            if (SymbolEqualityComparer.Default.Equals(definition, known.EngineObject)
                || b.SpecialType == SpecialType.System_Object || b.SpecialType == SpecialType.System_ValueType)
                return;
            if (!SymbolEqualityComparer.Default.Equals(definition.ContainingAssembly, compilation.Assembly))
            {
                // Its assembly registered the descriptions of its types; the nearest one is found at run time.
                OuterBase = b.ToDisplayString(full);
                return;
            }

            var baseStored = definition.GetMembers().Any(m => m is IFieldSymbol or IPropertySymbol && known.IsStored(m));
            var baseContent = (known.Derives(definition, known.Component) || known.Derives(definition, known.Asset))
                              && !definition.IsAbstract && definition.TypeParameters.Length == 0;
            // A base that matches none of these is passed over and the walk goes on, so SourceBase
            // may name a grandparent.
            if (baseStored || baseContent || definition.IsSerializable)
            {
                var args = b.TypeArguments.Length == 0
                    ? ""
                    : "<" + string.Join(", ", b.TypeArguments.Select(a => a.ToDisplayString(full))) + ">";
                // The mangled name comes from the definition and the arguments from the closed
                // base: for a class deriving from N.Base<int> this gives Stored_N_Base_1<int>.
                SourceBase = "global::Corvane.Generated.Stored.Stored_" + Mangle(definition) + args;
                return;
            }
        }
    }

    private void FindMembers(KnownTypes known, Compilation compilation, bool publicFieldsToo)
    {
        foreach (var member in Type.GetMembers())
        {
            // Drops the compiler's backing fields of auto-properties, and constants, which count
            // as static. GetMembers returns declared members only; inherited ones belong to the
            // base's description.
            if (member.IsStatic || member.IsImplicitlyDeclared)
                continue;
            var stored = known.IsStored(member);
            ITypeSymbol memberType;
            bool isProperty;
            switch (member)
            {
                case IFieldSymbol field when stored || (publicFieldsToo && field.DeclaredAccessibility == Accessibility.Public
                                                                         && !field.IsConst && !field.IsReadOnly):
                    memberType = field.Type;
                    isProperty = false;
                    break;
                case IPropertySymbol property when stored:
                    // An indexer has parameters, so it gets the same error even with both
                    // accessors.
                    if (property.GetMethod is null || property.SetMethod is null || property.Parameters.Length > 0)
                    {
                        Diagnostics.Add(Diagnostic.Create(Stored.Diagnostics.NotSettable, member.Locations.FirstOrDefault(),
                            member.Name));
                        continue;
                    }

                    memberType = property.Type;
                    isProperty = true;
                    break;
                default:
                    continue;
            }

            // A null codec means that the type cannot be stored, and why then completes the error
            // message.
            var codec = Codec.For(memberType, known, compilation, out var why);
            if (codec is null)
            {
                Diagnostics.Add(Diagnostic.Create(Stored.Diagnostics.UnknownType, member.Locations.FirstOrDefault(),
                    $"{Type.Name}.{member.Name}", memberType.ToDisplayString(), why));
                continue;
            }

            var name = known.StoredName(member) ?? DefaultName(member.Name, isProperty);
            Members.Add(new MemberPlan(name, member.Name, isProperty, codec));
        }

        // Ordinal order depends neither on declaration order nor on the culture of the build
        // machine; capitals sort before small letters.
        Members.Sort((a, b) => string.CompareOrdinal(a.ContentName, b.ContentName));
    }

    /// <summary>
    /// The property MaxSpeed becomes maxSpeed, while a field keeps its name exactly. Renaming a
    /// member without a name in its attribute therefore changes its content name.
    /// </summary>
    private static string DefaultName(string name, bool isProperty) =>
        isProperty && name.Length > 0 ? char.ToLowerInvariant(name[0]) + name.Substring(1) : name;

    /// <summary>
    /// The Ordinary kind rules out constructors, property accessors and operators, which GetMembers
    /// also returns.
    /// </summary>
    private static bool IsCallable(IMethodSymbol method) =>
        method.MethodKind == MethodKind.Ordinary && !method.IsStatic && !method.IsGenericMethod
        && method.DeclaredAccessibility == Accessibility.Public && method.ReturnsVoid;

    private void FindMethods()
    {
        if (Type.IsValueType || IsGeneric)
            return;
        foreach (var member in Type.GetMembers())
        {
            if (member is not IMethodSymbol method || !IsCallable(method))
                continue;
            // Overloads are kept as separate entries: Play() and Play(int) give one with a null
            // argument type and one with int. A ref, out or in parameter, or another type, leaves
            // the method out without an error.
            if (method.Parameters.Length == 0)
                Methods.Add(new MethodPlan(method.Name, null));
            else if (method.Parameters.Length == 1 && method.Parameters[0].RefKind == RefKind.None
                     && method.Parameters[0].Type.SpecialType is SpecialType.System_Boolean or SpecialType.System_Int32
                         or SpecialType.System_Single or SpecialType.System_Double or SpecialType.System_String)
                Methods.Add(new MethodPlan(method.Name, method.Parameters[0].Type.ToDisplayString(full)));
        }
    }
}
