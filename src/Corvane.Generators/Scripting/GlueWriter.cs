using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Corvane.Generators.Scripting;

/// <summary>
/// Writes one assembly's glue: the install method, the C functions behind it and the reference text. This part finds
/// the bound types and their members and composes the file; the functions of each road are written by the others:
/// the C API's (GlueWriter.Calls), the FFI's leaves (GlueWriter.Leaves) and the delegates' (GlueWriter.Delegates).
/// </summary>
internal sealed partial class GlueWriter
{
    private const string M = "global::Corvane.Scripting.Binding.ScriptMarshal.";
    private const string Unmanaged =
        "[global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { "
        + "typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]";

    /// <summary>
    /// Marks the body of a leaf's function or of a values form, which holds its exception handler: a handler in the
    /// function that the FFI enters made each leaf call 2 ns slower (a fifth of a position's read and write), so that
    /// function only calls it; the values form that C enters does the same.
    /// </summary>
    private const string NoInlining =
        "[global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions"
        + ".NoInlining)]";

    private readonly Compilation compilation;
    private readonly Action<Diagnostic> report;
    private readonly INamedTypeSymbol? scriptAttribute;
    private readonly INamedTypeSymbol? noScriptAttribute;
    private readonly StringBuilder functions = new();
    private readonly StringBuilder install = new();
    private readonly StringBuilder reference = new();
    private readonly Dictionary<string, INamedTypeSymbol> delegates = new();
    private readonly HashSet<string> delegatesWritten = new();
    private int counter;

    public GlueWriter(Compilation compilation, Action<Diagnostic> report)
    {
        this.compilation = compilation;
        this.report = report;
        scriptAttribute = compilation.GetTypeByMetadataName("Corvane.Engine.ScriptAttribute");
        noScriptAttribute = compilation.GetTypeByMetadataName("Corvane.Engine.NoScriptAttribute");
    }

    public string? Write()
    {
        if (scriptAttribute is null)
            return null;

        var types = new List<INamedTypeSymbol>();
        foreach (var assembly in ScannedAssemblies())
            Collect(assembly.GlobalNamespace, types);
        types.Sort((a, b) => string.CompareOrdinal(a.ToDisplayString(), b.ToDisplayString()));

        foreach (var type in types)
        {
            if (Mark(type) is { } mark)
                BindType(type, mark);
            BindExtensions(type);
        }

        foreach (var assembly in ScannedAssemblies())
        {
            foreach (var external in assembly.GetAttributes())
            {
                if (external.AttributeClass?.ToDisplayString() == "Corvane.Engine.ScriptStructAttribute"
                    && external.ConstructorArguments.Length == 2
                    && external.ConstructorArguments[0].Value is INamedTypeSymbol type
                    && external.ConstructorArguments[1].Value is string table)
                {
                    BindExternal(type, table);
                }
            }
        }

        // Delegate types turn up while members are bound, and their signatures may name more.
        while (delegates.Keys.FirstOrDefault(k => !delegatesWritten.Contains(k)) is { } next)
        {
            delegatesWritten.Add(next);
            BindDelegate(delegates[next]);
        }

        if (install.Length == 0)
            return null;
        return Compose();
    }

    // ---- Discovery ----------------------------------------------------------------------------------------------

    private IEnumerable<IAssemblySymbol> ScannedAssemblies()
    {
        yield return compilation.Assembly;
        if (compilation.AssemblyName != "Corvane.Scripting")
            yield break;
        foreach (var referenced in compilation.References)
        {
            if (compilation.GetAssemblyOrModuleSymbol(referenced) is IAssemblySymbol { Name: "Corvane.Engine" } engine)
                yield return engine;
        }
    }

    private static void Collect(INamespaceOrTypeSymbol container, List<INamedTypeSymbol> types)
    {
        foreach (var member in container.GetMembers())
        {
            if (member is INamespaceSymbol ns)
                Collect(ns, types);
            else if (member is INamedTypeSymbol type)
            {
                types.Add(type);
                Collect(type, types);
            }
        }
    }

    private AttributeData? Mark(ISymbol symbol) =>
        symbol.GetAttributes().FirstOrDefault(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, scriptAttribute));

    private bool IsExcluded(ISymbol symbol) =>
        symbol.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, noScriptAttribute));

    private static T? Named<T>(AttributeData mark, string name) =>
        mark.NamedArguments.FirstOrDefault(a => a.Key == name).Value.Value is T value ? value : default;

    private static string ScriptName(ISymbol symbol, AttributeData? mark) =>
        mark is not null && Named<string>(mark, "Name") is { Length: > 0 } name ? name : symbol.Name;

    /// <summary>A type that has glue somewhere: marked, and not an open generic, whose members go to its heirs.</summary>
    private bool IsBound(INamedTypeSymbol type) => Mark(type) is not null && !type.IsGenericType;

    private bool Accessible(ISymbol symbol) => compilation.IsSymbolAccessibleWithin(symbol, compilation.Assembly);

    private ScriptType? Classify(ITypeSymbol type, out string reason)
    {
        var result = ScriptType.Of(type, compilation, out reason);
        if (result is { IsDelegate: true } && type is INamedTypeSymbol named)
        {
            if (!Accessible(named))
            {
                reason = $"{named.Name} is not accessible to the glue";
                return null;
            }

            delegates[result.Name] = named;
        }

        if (result is not null && !Accessible(type))
        {
            reason = $"{type.Name} is not accessible to the glue";
            return null;
        }

        return result;
    }

    // ---- Types --------------------------------------------------------------------------------------------------

    private void BindType(INamedTypeSymbol type, AttributeData mark)
    {
        if (type.IsGenericType || type.TypeKind == TypeKind.Delegate)
        {
            if (type.TypeKind == TypeKind.Delegate && !type.IsGenericType && Accessible(type))
                delegates[ScriptType.Fq(type)] = type;
            return;
        }

        if (!Accessible(type))
        {
            report(ScriptBindingGenerator.Unbindable(type, "the type is not accessible to the glue"));
            return;
        }

        var table = mark.ConstructorArguments.Length > 0 ? mark.ConstructorArguments[0].Value as string : null;
        var ns = type.ContainingNamespace?.ToDisplayString() ?? "";
        var path = table ?? (ns == "Corvane.Engine" || ns.StartsWith("Corvane.Engine.", StringComparison.Ordinal)
            ? "Engine"
            : "");
        var name = ScriptName(type, mark);
        var fq = ScriptType.Fq(type);
        var title = path.Length == 0 ? name : path + "." + name;

        if (type.TypeKind == TypeKind.Enum)
        {
            var fields = type.GetMembers().OfType<IFieldSymbol>().Where(f => f.HasConstantValue).ToList();
            install.Append("        b.Enum(typeof(").Append(fq).Append("), ").Append(Literal(path)).Append(", ")
                .Append(Literal(name)).Append(", new string[] { ")
                .Append(string.Join(", ", fields.Select(f => Literal(ScriptName(f, Mark(f))))))
                .Append(" }, new double[] { ")
                .Append(string.Join(", ", fields.Select(f => Convert.ToDouble(f.ConstantValue).ToString("R",
                    System.Globalization.CultureInfo.InvariantCulture))))
                .AppendLine(" });");
            reference.Append("\n### ").Append(title).Append(" (enum)\n\n")
                .Append(string.Join(", ", fields.Select(f => "`" + ScriptName(f, Mark(f)) + "`"))).Append('\n');
            return;
        }

        var allMembers = Named<bool>(mark, "AllMembers");
        install.Append("        c = b.Class(typeof(").Append(fq).Append("), ").Append(Literal(path)).Append(", ")
            .Append(Literal(name)).AppendLine(");");
        reference.Append("\n### ").Append(title).Append('\n');
        if (type.BaseType is { SpecialType: not SpecialType.System_Object } baseType
            && FirstBoundBase(type) is { } bound)
            reference.Append("\nDerives from ").Append(bound.Name).Append(".\n");
        reference.Append('\n');

        var members = Members(type, allMembers).ToList();
        BindMembers(type, name, members);
    }

    /// <summary>A struct of another library: its constructors of plain values, public fields and properties.</summary>
    private void BindExternal(INamedTypeSymbol type, string table)
    {
        if (!type.IsValueType || !Accessible(type))
        {
            report(ScriptBindingGenerator.Unbindable(type, "only accessible structs of other libraries can be bound"));
            return;
        }

        var name = type.Name;
        install.Append("        c = b.Class(typeof(").Append(ScriptType.Fq(type)).Append("), ").Append(Literal(table))
            .Append(", ").Append(Literal(name)).AppendLine(");");
        reference.Append("\n### ").Append(table).Append('.').Append(name).Append("\n\n");
        var members = new List<ISymbol>();
        foreach (var member in type.GetMembers())
        {
            if (member.DeclaredAccessibility != Accessibility.Public || member.IsImplicitlyDeclared && member is not IMethodSymbol)
                continue;
            var wanted = member switch
            {
                IMethodSymbol { MethodKind: MethodKind.Constructor } ctor => ctor.Parameters.All(p => IsPlain(p.Type)),
                IPropertySymbol property => !property.IsIndexer && Classify(property.Type, out _) is not null,
                IFieldSymbol field => Classify(field.Type, out _) is not null,
                _ => false,
            };
            if (wanted)
                members.Add(member);
        }

        BindMembers(type, name, members);
    }

    /// <summary>A value that scripts hold as a Lua value: a number, boolean, string, vector, quaternion or colour.</summary>
    private bool IsPlain(ITypeSymbol type) =>
        Classify(type, out _) is { } crossing && !crossing.Check.Contains("IsStruct<") && !crossing.Check.Contains("IsObject<");

    private INamedTypeSymbol? FirstBoundBase(INamedTypeSymbol type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (IsBound(t))
                return t;
        }

        return null;
    }

    /// <summary>
    /// The members that scripts see: marked ones, or all public ones of an all-members type, with those of unbound
    /// bases (such as a closed generic singleton base) as if they were the type's own.
    /// </summary>
    private IEnumerable<ISymbol> Members(INamedTypeSymbol type, bool allMembers)
    {
        var seen = new HashSet<string>();
        var owner = type;
        for (var t = type; t is not null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            if (!SymbolEqualityComparer.Default.Equals(t, owner) && IsBound(t))
                yield break;
            var baseAll = allMembers || (Mark(t.OriginalDefinition) is { } baseMark && Named<bool>(baseMark, "AllMembers"));
            foreach (var member in t.GetMembers())
            {
                if (member.IsImplicitlyDeclared || IsExcluded(member))
                    continue;
                var marked = Mark(member) is not null;
                var wanted = marked || (baseAll && member.DeclaredAccessibility == Accessibility.Public
                                                && !IsObjectOverride(member));
                if (!wanted)
                    continue;
                if (member is IMethodSymbol { MethodKind: MethodKind.Constructor } && !SymbolEqualityComparer.Default.Equals(t, type))
                    continue;
                if (member is IMethodSymbol { IsExtensionMethod: true })
                    continue;
                if (member is IMethodSymbol method && method.MethodKind is not (MethodKind.Ordinary or MethodKind.Constructor))
                    continue;
                if (member is INamedTypeSymbol)
                    continue;
                if (member is IMethodSymbol { MethodKind: MethodKind.Ordinary } ordinary && seen.Contains(Signature(ordinary)))
                    continue;
                if (member is IMethodSymbol m2)
                    seen.Add(Signature(m2));
                else if (!seen.Add(member.Kind + ":" + member.Name))
                    continue;
                if (!Accessible(member))
                {
                    report(ScriptBindingGenerator.Unbindable(member, "it is not accessible to the glue"));
                    continue;
                }

                yield return member;
            }
        }
    }

    /// <summary>
    /// The constructor without arguments that scripts get unmarked, so that they can make the values that members
    /// take: every struct's, marked or not, and the one that C# gives a plain class whose public members are all
    /// bound. Engine objects are made by their own members, never so.
    /// </summary>
    private IMethodSymbol? ImplicitConstructor(INamedTypeSymbol type, bool allMembers)
    {
        if (type.IsAbstract || type.IsStatic || type.TypeKind is not (TypeKind.Struct or TypeKind.Class))
            return null;
        if (type.TypeKind == TypeKind.Class
            && (!allMembers || DerivesFrom(type, "Corvane.Engine.Scenes.EngineObject") || HandsOutItself(type)))
        {
            return null;
        }

        var made = type.InstanceConstructors.FirstOrDefault(c => c.Parameters.Length == 0
                                                                  && c.DeclaredAccessibility == Accessibility.Public
                                                                  && (c.IsImplicitlyDeclared || type.IsValueType));
        return made is not null && !IsExcluded(made) ? made : null;
    }

    /// <summary>A class that gives out a shared instance of itself, such as a singleton, which scripts must not make more of.</summary>
    private static bool HandsOutItself(INamedTypeSymbol type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var member in t.GetMembers())
            {
                var valueType = member switch
                {
                    IPropertySymbol { IsStatic: true } p => p.Type,
                    IFieldSymbol { IsStatic: true } f => f.Type,
                    _ => null,
                };
                if (SymbolEqualityComparer.Default.Equals(valueType, type))
                    return true;
            }
        }

        return false;
    }

    private static bool DerivesFrom(INamedTypeSymbol type, string baseName)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (t.ToDisplayString() == baseName)
                return true;
        }

        return false;
    }

    private static bool IsObjectOverride(ISymbol member) =>
        member is IMethodSymbol { IsOverride: true, Name: "ToString" or "Equals" or "GetHashCode" };

    private static string Signature(IMethodSymbol method) =>
        method.Name + "(" + string.Join(",", method.Parameters.Select(p => p.Type.ToDisplayString())) + ")";

    private void BindMembers(INamedTypeSymbol type, string typeName, List<ISymbol> members)
    {
        var fq = ScriptType.Fq(type);

        var constructors = members.OfType<IMethodSymbol>().Where(m => m.MethodKind == MethodKind.Constructor).ToList();
        if (ImplicitConstructor(type, allMembers: Mark(type) is { } mark && Named<bool>(mark, "AllMembers")) is { } made
            && !constructors.Any(c => c.Parameters.Length == 0))
        {
            constructors.Add(made);
        }

        if (constructors.Count > 0 && !type.IsAbstract && type.TypeKind != TypeKind.Interface)
        {
            var f = Callables(typeName + " constructor", constructors.Cast<IMethodSymbol>().ToList(), CallKind.Constructor, type);
            if (f is not null)
            {
                install.Append("        c.Constructor(&").Append(f).AppendLine(");");
                foreach (var ctor in constructors)
                    reference.Append("- `").Append(typeName).Append('(').Append(Parameters(ctor)).Append(")`: constructor\n");
            }
        }

        var methods = members.OfType<IMethodSymbol>().Where(m => m.MethodKind == MethodKind.Ordinary)
            .GroupBy(m => (Name: ScriptName(m, Mark(m)), m.IsStatic));
        foreach (var group in methods)
        {
            var list = group.ToList();
            var kind = group.Key.IsStatic ? CallKind.Static : CallKind.Instance;
            if (list.Count == 1 && IsLeaf(list[0]))
            {
                BindLeafMethod(type, typeName, group.Key.Name, list[0]);
                continue;
            }

            var f = Callables(typeName + "." + group.Key.Name, list, kind, type);
            if (f is null)
                continue;
            install.Append("        c.").Append(group.Key.IsStatic ? "StaticMethod" : "Method").Append('(')
                .Append(Literal(group.Key.Name)).Append(", &").Append(f).Append(", ").Append(lastResults).AppendLine(");");
            if (list.Count == 1)
                WriteValuesMethod(type, typeName, group.Key.Name, list[0]);
            foreach (var m in list)
            {
                reference.Append("- `").Append(group.Key.IsStatic ? typeName + "." : "obj:").Append(group.Key.Name)
                    .Append('(').Append(Parameters(m)).Append(")`");
                if (!m.ReturnsVoid)
                    reference.Append(" → ").Append(Result(m.ReturnType));
                reference.Append(group.Key.IsStatic ? ": static method\n" : ": method\n");
            }
        }

        foreach (var property in members.OfType<IPropertySymbol>().Where(p => !p.IsIndexer))
            BindValue(type, typeName, property, property.Type, property.IsStatic,
                property.GetMethod is { } g && Accessible(g), property.SetMethod is { } s && Accessible(s) && !s.IsInitOnly);

        foreach (var field in members.OfType<IFieldSymbol>())
            BindValue(type, typeName, field, field.Type, field.IsStatic || field.IsConst, true,
                !field.IsReadOnly && !field.IsConst);

        var indexers = members.OfType<IPropertySymbol>().Where(p => p.IsIndexer).ToList();
        if (indexers.Count > 0)
            BindIndexers(type, typeName, indexers);

        foreach (var e in members.OfType<IEventSymbol>())
            BindEvent(type, typeName, e);

        _ = fq;
    }

    // ---- Output -------------------------------------------------------------------------------------------------

    /// <summary>Writes a C function; <paramref name="self"/> tells its failure whether the first value is self (-1: unknown).</summary>
    private void WriteFunction(string name, string member, string body, int self = -1)
    {
        functions.Append("    /// <summary>").Append(member.Replace("<", "&lt;").Replace(">", "&gt;")).AppendLine("</summary>");
        functions.AppendLine("    " + Unmanaged);
        functions.Append("    private static int ").Append(name).AppendLine("(nint L)");
        functions.AppendLine("    {");
        functions.AppendLine("        try");
        functions.AppendLine("        {");
        functions.Append(body);
        functions.AppendLine("        }");
        functions.AppendLine("        catch (global::System.Exception e)");
        functions.AppendLine("        {");
        functions.Append("            return ").Append(M).Append("Fail(L, ").Append(Literal(member)).Append(", e, ")
            .Append(self).AppendLine(");");
        functions.AppendLine("        }");
        functions.AppendLine("    }");
        functions.AppendLine();
    }

    private string Compose()
    {
        var assembly = compilation.AssemblyName ?? "unnamed";
        var text = new StringBuilder();
        text.AppendLine("// <auto-generated/>");
        text.AppendLine("#nullable disable");
        text.AppendLine("#pragma warning disable");
        text.AppendLine();
        text.Append("namespace Corvane.Generated.Scripting.").Append(Identifier(assembly)).AppendLine(";");
        text.AppendLine();
        text.AppendLine("/// <summary>The script glue of this assembly, registered as it loads.</summary>");
        text.AppendLine("internal static unsafe class ScriptGlue");
        text.AppendLine("{");
        text.AppendLine("    [global::System.Runtime.CompilerServices.ModuleInitializer]");
        text.Append("    internal static void Register() => global::Corvane.Scripting.Binding.BindingCatalog.Add(")
            .Append(Literal(assembly)).AppendLine(", Install, Reference);");
        text.AppendLine();
        text.Append("    private const string Reference = ").Append(Literal(reference.ToString().TrimStart('\n'))).AppendLine(";");
        text.AppendLine();
        text.AppendLine("    private static void Install(global::Corvane.Scripting.Binding.BindingInstaller b)");
        text.AppendLine("    {");
        text.AppendLine("        global::Corvane.Scripting.Binding.ClassBinding c;");
        text.Append(install);
        text.AppendLine("    }");
        text.AppendLine();
        text.Append(functions);
        text.AppendLine("}");
        return text.ToString();
    }

    /// <summary>The parameters as scripts pass them: script arguments are any values, written as Lua writes them.</summary>
    private static string Parameters(IMethodSymbol method) => string.Join(", ", method.Parameters
        .Where(p => !(method.IsExtensionMethod && p.Ordinal == 0))
        .Select(p => IsScriptArguments(p.Type)
            ? "... " + p.Name
            : (p.RefKind switch { RefKind.Ref => "ref ", RefKind.Out => "out ", _ => "" })
              + p.Type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat) + " " + p.Name
              + (p.HasExplicitDefaultValue ? " = " + DefaultText(p.ExplicitDefaultValue) : "")));

    /// <summary>A result as scripts get it: characters come as a string.</summary>
    private static string Result(ITypeSymbol type) => type.ToDisplayString() == "System.ReadOnlySpan<char>"
        ? "string"
        : type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat);

    private static string DefaultText(object? value) =>
        value is null ? "nil" : SymbolDisplay.FormatPrimitive(value, true, false) ?? "";

    private static string Identifier(string name) => new(name.Select(ch => char.IsLetterOrDigit(ch) ? ch : '_').ToArray());

    private static string Literal(string? text) => text is null
        ? "null"
        : SymbolDisplay.FormatLiteral(text, quote: true);
}
