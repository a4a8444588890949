using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Corvane.Generators.Scripting;

/// <summary>Writes one assembly's glue: the install method, the C functions behind it and the reference text.</summary>
internal sealed class GlueWriter
{
    private const string M = "global::Corvane.Scripting.Binding.ScriptMarshal.";
    private const string Unmanaged =
        "[global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { "
        + "typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]";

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
            foreach (var m in list)
            {
                reference.Append("- `").Append(group.Key.IsStatic ? typeName + "." : "obj:").Append(group.Key.Name)
                    .Append('(').Append(Parameters(m)).Append(")`");
                if (!m.ReturnsVoid)
                    reference.Append(" → ").Append(m.ReturnType.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat));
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

    // ---- Methods and constructors -------------------------------------------------------------------------------

    private enum CallKind
    {
        Instance,
        Static,
        Constructor,
        Extension,
    }

    private sealed class Overload
    {
        public IMethodSymbol Method = null!;
        public List<(IParameterSymbol Parameter, ScriptType Type)> Stack = new();
        public List<(IParameterSymbol Parameter, ScriptType? Type)> All = new();
        public int Least;
        public int Most;
        public int Looseness;
        public ScriptType? Result;
    }

    /// <summary>Writes the C function of an overload set; null when none of them could be bound.</summary>
    private string? Callables(string member, List<IMethodSymbol> methods, CallKind kind, INamedTypeSymbol owner)
    {
        var overloads = new List<Overload>();
        foreach (var method in methods)
        {
            if (Prepare(method, kind) is { } overload)
                overloads.Add(overload);
        }

        if (overloads.Count == 0)
            return null;
        overloads = overloads.OrderBy(o => o.Looseness).ThenBy(o => o.Most).ToList();
        var counts = overloads.Select(ResultCount).Distinct().ToList();
        lastResults = counts.Count == 1 ? counts[0] : -1;

        var self = kind is CallKind.Instance or CallKind.Extension ? 1 : 0;
        var name = "F" + counter++;
        var body = new StringBuilder();
        if (overloads.Count == 1)
        {
            var o = overloads[0];
            body.Append("            var n = ").Append(M).Append("CheckCount(L, ").Append(o.Least).Append(", ")
                .Append(o.Most == int.MaxValue ? "int.MaxValue" : o.Most.ToString()).Append(", ").Append(self).AppendLine(");");
            WriteCall(body, o, kind, owner, self, "            ");
        }
        else
        {
            body.Append("            var n = ").Append(M).Append("Count(L, ").Append(self).AppendLine(");");
            foreach (var o in overloads)
            {
                body.Append("            if (n >= ").Append(o.Least);
                if (o.Most != int.MaxValue)
                    body.Append(" && n <= ").Append(o.Most);
                for (var i = 0; i < o.Stack.Count; i++)
                {
                    if (o.Stack[i].Parameter.IsParams)
                        break;
                    var check = string.Format(o.Stack[i].Type.Check, self + i + 1);
                    body.Append(i < o.Least ? " && " + check : " && (n <= " + i + " || " + check + ")");
                }

                body.AppendLine(")");
                body.AppendLine("            {");
                WriteCall(body, o, kind, owner, self, "                ");
                body.AppendLine("            }");
            }

            body.Append("            return ").Append(M).Append("FailOverload(L, ").Append(Literal(member)).AppendLine(");");
        }

        WriteFunction(name, member, body.ToString(), self);
        return name;
    }

    /// <summary>The count of results of the overload set that <see cref="Callables"/> wrote last, or -1 if it varies.</summary>
    private int lastResults = -1;

    private static int ResultCount(Overload o) =>
        (o.Result is not null || o.Method.MethodKind == MethodKind.Constructor ? 1 : 0)
        + o.All.Count(p => p.Parameter.RefKind is RefKind.Ref or RefKind.Out);

    private Overload? Prepare(IMethodSymbol method, CallKind kind)
    {
        if (method.IsGenericMethod)
        {
            report(ScriptBindingGenerator.Unbindable(method, "generic methods cannot be called from scripts"));
            return null;
        }

        if (method.ReturnsByRef || method.ReturnsByRefReadonly)
        {
            report(ScriptBindingGenerator.Unbindable(method, "it returns by reference"));
            return null;
        }

        var overload = new Overload { Method = method };
        var parameters = kind == CallKind.Extension ? method.Parameters.Skip(1) : method.Parameters;
        foreach (var parameter in parameters)
        {
            var type = parameter.IsParams && parameter.Type is IArrayTypeSymbol array
                ? Classify(array.ElementType, out var reason)
                : Classify(parameter.Type, out reason);
            if (type is null)
            {
                report(ScriptBindingGenerator.Unbindable(method, $"parameter {parameter.Name}: {reason}"));
                return null;
            }

            overload.All.Add((parameter, type));
            if (parameter.RefKind == RefKind.Out)
                continue;
            overload.Stack.Add((parameter, type));
            if (parameter.IsParams)
            {
                overload.Most = int.MaxValue;
                overload.Looseness += 8;
                continue;
            }

            overload.Most++;
            if (!parameter.HasExplicitDefaultValue)
                overload.Least = overload.Most;
            if (parameter.Type.SpecialType == SpecialType.System_Object)
                overload.Looseness += 4;
            if (parameter.Type.SpecialType is SpecialType.System_Int64 or SpecialType.System_UInt64)
                overload.Looseness += 1;
        }

        if (!method.ReturnsVoid && kind != CallKind.Constructor)
        {
            overload.Result = Classify(method.ReturnType, out var reason);
            if (overload.Result is null)
            {
                report(ScriptBindingGenerator.Unbindable(method, "its result: " + reason));
                return null;
            }
        }

        return overload;
    }

    private void WriteCall(StringBuilder body, Overload o, CallKind kind, INamedTypeSymbol owner, int self, string indent)
    {
        var ownerFq = ScriptType.Fq(owner);
        if (kind == CallKind.Instance)
            body.Append(indent).Append(SelfDeclaration(owner, mutates: !o.Method.IsReadOnly)).AppendLine(";");
        else if (kind == CallKind.Extension)
            body.Append(indent).Append("var self = ").Append(SelfRead((INamedTypeSymbol)o.Method.Parameters[0].Type)).AppendLine(";");

        var arguments = new List<string>();
        var extra = new List<(string Name, ScriptType Type)>();
        var slot = 0;
        for (var i = 0; i < o.All.Count; i++)
        {
            var (parameter, type) = o.All[i];
            var local = "a" + i;
            var pfq = ScriptType.Fq(parameter.Type);
            if (parameter.RefKind == RefKind.Out)
            {
                body.Append(indent).Append(pfq).Append(' ').Append(local).AppendLine(" = default;");
                arguments.Add("out " + local);
                extra.Add((local, type!));
                continue;
            }

            var index = self + slot + 1;
            var argument = slot + 1;
            if (parameter.IsParams)
            {
                var element = ScriptType.Fq(((IArrayTypeSymbol)parameter.Type).ElementType);
                body.Append(indent).Append("var ").Append(local).Append(" = new ").Append(element)
                    .Append("[global::System.Math.Max(0, n - ").Append(slot).AppendLine(")];");
                body.Append(indent).Append("for (var i = 0; i < ").Append(local).AppendLine(".Length; i++)");
                body.Append(indent).Append("    ").Append(local).Append("[i] = ")
                    .Append(string.Format(type!.Read, index + " + i", argument + " + i")).AppendLine(";");
            }
            else
            {
                var read = string.Format(type!.Read, index, argument);
                if (parameter.HasExplicitDefaultValue)
                    read = "n > " + slot + " ? " + read + " : " + DefaultValue(parameter);
                body.Append(indent).Append(pfq).Append(' ').Append(local).Append(" = ").Append(read).AppendLine(";");
            }

            slot++;
            if (parameter.RefKind == RefKind.Ref)
            {
                arguments.Add("ref " + local);
                extra.Add((local, type));
            }
            else
            {
                arguments.Add(local);
            }
        }

        var list = string.Join(", ", arguments);
        var call = kind switch
        {
            CallKind.Constructor when IsDataAsset(owner) && list.Length == 0 =>
                "global::Corvane.Engine.Assets.DataAsset.Create<" + ownerFq + ">()",
            CallKind.Constructor => "new " + ownerFq + "(" + list + ")",
            CallKind.Static => ownerFq + "." + o.Method.Name + "(" + list + ")",
            CallKind.Extension => ScriptType.Fq(o.Method.ContainingType) + "." + o.Method.Name + "(self"
                                  + (list.Length > 0 ? ", " + list : "") + ")",
            _ => "self." + o.Method.Name + "(" + list + ")",
        };

        var results = 0;
        if (kind == CallKind.Constructor)
        {
            body.Append(indent).Append("var r = ").Append(call).AppendLine(";");
            body.Append(indent).Append(M).Append(owner.IsValueType ? "PushStruct(L, r)" : "PushObject(L, r)").AppendLine(";");
            results = 1;
        }
        else if (o.Result is not null)
        {
            body.Append(indent).Append("var r = ").Append(call).AppendLine(";");
            body.Append(indent).Append(string.Format(o.Result.Push, "r")).AppendLine(";");
            results = 1;
        }
        else
        {
            body.Append(indent).Append(call).AppendLine(";");
        }

        foreach (var (local, type) in extra)
        {
            body.Append(indent).Append(string.Format(type.Push, local)).AppendLine(";");
            results++;
        }

        body.Append(indent).Append("return ").Append(results).AppendLine(";");
    }

    /// <summary>A data asset: scripts make one as code does, with its stored defaults and its enable hook run.</summary>
    private static bool IsDataAsset(INamedTypeSymbol type) => DerivesFrom(type, "Corvane.Engine.Assets.DataAsset");

    /// <summary>
    /// Declares self. A member that may change a struct works on the script's copy in its box, so that writing a field
    /// or calling a changing method is seen by the script that holds it; any other reads a copy.
    /// </summary>
    private string SelfDeclaration(INamedTypeSymbol owner, bool mutates) =>
        owner.IsValueType && mutates && !owner.IsReadOnly
            ? "ref var self = ref " + M + "ToStructRef<" + ScriptType.Fq(owner) + ">(L, " + Literal(owner.Name) + ")"
            : "var self = " + SelfRead(owner);

    private string SelfRead(INamedTypeSymbol owner) =>
        owner.IsValueType
            ? M + "ToStruct<" + ScriptType.Fq(owner) + ">(L, 1, 0, \"a " + owner.Name + "\")"
            : M + "ToSelf<" + ScriptType.Fq(owner) + ">(L, " + Literal(owner.Name) + ")";

    private static string DefaultValue(IParameterSymbol parameter)
    {
        var type = ScriptType.Fq(parameter.Type);
        var value = parameter.ExplicitDefaultValue;
        if (value is null)
            return "default(" + type + ")";
        if (parameter.Type.TypeKind == TypeKind.Enum)
            return "(" + type + ")(" + Convert.ToInt64(value).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
        if (value is float f)
            return "(" + type + ")" + (!float.IsNaN(f) && !float.IsInfinity(f)
                ? f.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "f"
                : "float." + (float.IsNaN(f) ? "NaN" : f > 0 ? "PositiveInfinity" : "NegativeInfinity"));
        if (value is double d)
            return "(" + type + ")" + (!double.IsNaN(d) && !double.IsInfinity(d)
                ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "d"
                : "double." + (double.IsNaN(d) ? "NaN" : d > 0 ? "PositiveInfinity" : "NegativeInfinity"));
        return "(" + type + ")" + SymbolDisplay.FormatPrimitive(value, quoteStrings: true, useHexadecimalNumbers: false);
    }

    // ---- Properties, fields, indexers, events -------------------------------------------------------------------

    private void BindValue(INamedTypeSymbol owner, string typeName, ISymbol member, ITypeSymbol valueType, bool isStatic,
        bool canRead, bool canWrite)
    {
        var type = Classify(valueType, out var reason);
        if (type is null)
        {
            report(ScriptBindingGenerator.Unbindable(member, reason));
            return;
        }

        var scriptName = ScriptName(member, Mark(member));
        var target = (isStatic ? ScriptType.Fq(owner) : "self") + "." + member.Name;
        var memberName = typeName + "." + scriptName;
        if (owner.IsValueType && !isStatic && owner.IsReadOnly)
            canWrite = false;

        if (IsLeaf(member))
        {
            BindLeafValue(owner, typeName, scriptName, member, type, isStatic, canRead, canWrite, target);
            return;
        }

        if (canRead)
        {
            var body = new StringBuilder();
            if (!isStatic)
            {
                body.Append("            var self = ")
                    .Append(AnswersWhenDestroyed(member) && !owner.IsValueType
                        ? M + "ToSelfEvenDestroyed<" + ScriptType.Fq(owner) + ">(L, " + Literal(owner.Name) + ")"
                        : SelfRead(owner))
                    .AppendLine(";");
            }

            body.Append("            ").Append(string.Format(type.Push, target)).AppendLine(";");
            body.AppendLine("            return 1;");
            var f = "F" + counter++;
            WriteFunction(f, memberName, body.ToString(), isStatic ? 0 : 1);
            install.Append("        c.").Append(isStatic ? "StaticGet" : "Get").Append('(').Append(Literal(scriptName))
                .Append(", &").Append(f).AppendLine(");");
        }

        if (canWrite)
        {
            var body = new StringBuilder();
            var slot = isStatic ? 1 : 2;
            if (!isStatic)
                body.Append("            ").Append(SelfDeclaration(owner, mutates: true)).AppendLine(";");
            body.Append("            ").Append(target).Append(" = ").Append(string.Format(type.Read, slot, 1)).AppendLine(";");
            body.AppendLine("            return 0;");
            var f = "F" + counter++;
            WriteFunction(f, memberName, body.ToString(), isStatic ? 0 : 1);
            install.Append("        c.").Append(isStatic ? "StaticSet" : "Set").Append('(').Append(Literal(scriptName))
                .Append(", &").Append(f).AppendLine(");");
        }

        reference.Append("- `").Append(isStatic ? typeName + "." : "obj.").Append(scriptName).Append("`: ")
            .Append(valueType.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat))
            .Append(canRead && canWrite ? ", read and write" : canRead ? ", read only" : ", write only")
            .Append(isStatic ? ", static\n" : "\n");
    }

    private void BindIndexers(INamedTypeSymbol owner, string typeName, List<IPropertySymbol> indexers)
    {
        var getters = indexers.Where(p => p.GetMethod is { } g && Accessible(g)).Select(p => p.GetMethod!).ToList();
        var setters = indexers.Where(p => p.SetMethod is { } s && Accessible(s)).Select(p => p.SetMethod!).ToList();
        if (getters.Count > 0 && IndexerFunction(owner, typeName, getters, setter: false) is { } get)
            install.Append("        c.IndexGet(&").Append(get).AppendLine(");");
        if (setters.Count > 0 && IndexerFunction(owner, typeName, setters, setter: true) is { } set)
            install.Append("        c.IndexSet(&").Append(set).AppendLine(");");
        foreach (var indexer in indexers)
        {
            reference.Append("- `obj[").Append(string.Join(", ", indexer.Parameters.Select(p => p.Type.ToDisplayString(
                SymbolDisplayFormat.MinimallyQualifiedFormat)))).Append("]`: ")
                .Append(indexer.Type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat)).Append(", indexer\n");
        }
    }

    private string? IndexerFunction(INamedTypeSymbol owner, string typeName, List<IMethodSymbol> accessors, bool setter)
    {
        var member = typeName + "[]";
        var body = new StringBuilder();
        body.Append("            ").Append(SelfDeclaration(owner, mutates: setter)).AppendLine(";");
        body.Append("            var n = ").Append(M).AppendLine("Count(L, 1);");
        var any = false;
        foreach (var accessor in accessors)
        {
            var types = new List<ScriptType>();
            foreach (var parameter in accessor.Parameters)
            {
                var t = Classify(parameter.Type, out var reason);
                if (t is null)
                {
                    report(ScriptBindingGenerator.Unbindable(accessor.AssociatedSymbol ?? accessor, reason));
                    types = null;
                    break;
                }

                types.Add(t);
            }

            if (types is null)
                continue;
            ScriptType? result = null;
            if (!setter && (result = Classify(accessor.ReturnType, out var why)) is null)
            {
                report(ScriptBindingGenerator.Unbindable(accessor.AssociatedSymbol ?? accessor, why));
                continue;
            }

            any = true;
            var keys = setter ? types.Count - 1 : types.Count;
            body.Append("            if (n == ").Append(types.Count);
            for (var i = 0; i < types.Count; i++)
                body.Append(" && ").Append(string.Format(types[i].Check, i + 2));
            body.AppendLine(")");
            body.AppendLine("            {");
            var keyList = string.Join(", ", Enumerable.Range(0, keys).Select(i => string.Format(types[i].Read, i + 2, i + 1)));
            if (setter)
            {
                body.Append("                self[").Append(keyList).Append("] = ")
                    .Append(string.Format(types[keys].Read, keys + 2, keys + 1)).AppendLine(";");
                body.AppendLine("                return 0;");
            }
            else
            {
                body.Append("                ").Append(string.Format(result!.Push, "self[" + keyList + "]")).AppendLine(";");
                body.AppendLine("                return 1;");
            }

            body.AppendLine("            }");
        }

        if (!any)
            return null;
        body.Append("            return ").Append(M).Append("FailOverload(L, ").Append(Literal(member)).AppendLine(");");
        var f = "F" + counter++;
        WriteFunction(f, member, body.ToString(), 1);
        return f;
    }

    private void BindEvent(INamedTypeSymbol owner, string typeName, IEventSymbol e)
    {
        var type = Classify(e.Type, out var reason);
        if (type is null)
        {
            report(ScriptBindingGenerator.Unbindable(e, reason));
            return;
        }

        var scriptName = ScriptName(e, Mark(e));
        var memberName = typeName + "." + scriptName;
        var target = e.IsStatic ? ScriptType.Fq(owner) + "." + e.Name : "self." + e.Name;
        var delegateType = ScriptType.Fq(e.Type);

        string Write(bool add)
        {
            var body = new StringBuilder();
            if (!e.IsStatic)
                body.Append("            var self = ").Append(SelfRead(owner)).AppendLine(";");
            body.Append("            var d = ").Append(M).Append("ToDelegate<").Append(delegateType).AppendLine(">(L, 2, 1, 3);");
            if (add)
            {
                body.AppendLine("            if (d is null)");
                body.Append("                throw new global::Corvane.Scripting.ScriptArgumentException(")
                    .AppendLine("\"argument 1 must be a function\");");
                body.Append("            ").Append(target).AppendLine(" += d;");
                body.Append("            ").Append(M).AppendLine("PushObject(L, d);");
                body.AppendLine("            return 1;");
            }
            else
            {
                body.AppendLine("            if (d is not null)");
                body.Append("                ").Append(target).AppendLine(" -= d;");
                body.AppendLine("            return 0;");
            }

            var f = "F" + counter++;
            WriteFunction(f, memberName, body.ToString());
            return f;
        }

        var addName = Write(add: true);
        var removeName = Write(add: false);
        install.Append("        c.Event(").Append(Literal(scriptName)).Append(", &").Append(addName).Append(", &")
            .Append(removeName).Append(", ").Append(e.IsStatic ? "true" : "false").AppendLine(");");
        reference.Append("- `").Append(e.IsStatic ? typeName + "." : "obj.").Append(scriptName).Append("`: event of ")
            .Append(e.Type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat)).Append(", with Add and Remove\n");
    }

    // ---- Leaves -------------------------------------------------------------------------------------------------

    private bool IsLeaf(ISymbol member) => Mark(member) is { } mark && Named<bool>(mark, "Leaf");

    private bool AnswersWhenDestroyed(ISymbol member) => Mark(member) is { } mark && Named<bool>(mark, "WhenDestroyed");

    private void BindLeafValue(INamedTypeSymbol owner, string typeName, string scriptName, ISymbol member,
        ScriptType type, bool isStatic, bool canRead, bool canWrite, string target)
    {
        if (type.Leaf is null)
        {
            report(ScriptBindingGenerator.Unbindable(
                member, $"a leaf takes numbers, booleans, vectors, quaternions and colours, not {type.Name}"));
            return;
        }

        var memberName = typeName + "." + scriptName;
        if (canRead)
        {
            var body = new StringBuilder();
            if (!isStatic)
                body.Append("            var self = ").Append(LeafSelf(owner)).AppendLine(";");
            body.Append("            ").Append(string.Format(type.LeafWrite!, target, 0)).AppendLine();
            WriteLeaf(owner, isStatic ? "sget" : "get", scriptName, memberName, body.ToString(), "", type.Leaf);
        }

        if (canWrite)
        {
            var body = new StringBuilder();
            if (!isStatic)
                body.Append("            var self = ").Append(LeafSelf(owner)).AppendLine(";");
            body.Append("            ").Append(target).Append(" = ").Append(string.Format(type.LeafRead!, 0, 1)).AppendLine(";");
            WriteLeaf(owner, isStatic ? "sset" : "set", scriptName, memberName, body.ToString(), type.Leaf, "");
        }

        reference.Append("- `").Append(isStatic ? typeName + "." : "obj.").Append(scriptName).Append("`: ")
            .Append(type.Name.Replace("global::", "")).Append(canWrite ? ", read and write" : ", read only")
            .Append(isStatic ? ", static" : "").Append(", leaf\n");
    }

    private void BindLeafMethod(INamedTypeSymbol owner, string typeName, string scriptName, IMethodSymbol method)
    {
        var memberName = typeName + "." + scriptName;
        var body = new StringBuilder();
        if (!method.IsStatic)
            body.Append("            var self = ").Append(LeafSelf(owner)).AppendLine(";");
        var arguments = new StringBuilder();
        var offset = 0;
        var list = new List<string>();
        foreach (var parameter in method.Parameters)
        {
            var type = Classify(parameter.Type, out var reason);
            if (type?.Leaf is null || parameter.RefKind != RefKind.None || parameter.HasExplicitDefaultValue || parameter.IsParams)
            {
                var why = $"parameter {parameter.Name} cannot take the leaf road {reason}".TrimEnd();
                report(ScriptBindingGenerator.Unbindable(method, why));
                return;
            }

            list.Add(string.Format(type.LeafRead!, offset, list.Count + 1));
            arguments.Append(type.Leaf);
            offset += type.LeafWidth;
        }

        var call = (method.IsStatic ? ScriptType.Fq(owner) : "self") + "." + method.Name + "(" + string.Join(", ", list) + ")";
        var results = "";
        if (method.ReturnsVoid)
        {
            body.Append("            ").Append(call).AppendLine(";");
        }
        else
        {
            var result = Classify(method.ReturnType, out _);
            if (result?.Leaf is null)
            {
                report(ScriptBindingGenerator.Unbindable(method, "its result cannot take the leaf road"));
                return;
            }

            body.Append("            ").Append(string.Format(result.LeafWrite!, call, 0)).AppendLine();
            results = result.Leaf;
        }

        WriteLeaf(owner, method.IsStatic ? "smethod" : "method", scriptName, memberName, body.ToString(),
            arguments.ToString(), results);
        reference.Append("- `").Append(method.IsStatic ? typeName + "." : "obj:").Append(scriptName).Append('(')
            .Append(Parameters(method)).Append(")`: ").Append(method.IsStatic ? "static method" : "method").Append(", leaf\n");
    }

    private static string LeafSelf(INamedTypeSymbol owner) =>
        "global::Corvane.Scripting.Binding.LeafCall.Self<" + ScriptType.Fq(owner) + ">(self, " + Literal(owner.Name) + ")";

    private void WriteLeaf(INamedTypeSymbol owner, string kind, string scriptName, string memberName, string body,
        string arguments, string results)
    {
        var f = "F" + counter++;
        functions.Append("    /// <summary>").Append(memberName).AppendLine(", by the FFI.</summary>");
        functions.AppendLine("    " + Unmanaged);
        functions.Append("    private static int ").Append(f).AppendLine("(void* selfValue, double* a, double* r)");
        functions.AppendLine("    {");
        functions.AppendLine("        global::Corvane.Scripting.Binding.LeafCall.Enter();");
        functions.AppendLine("        try");
        functions.AppendLine("        {");
        functions.AppendLine("            var self0 = selfValue;");
        functions.Append(body.Replace("(self, ", "(self0, "));
        functions.AppendLine("            global::Corvane.Scripting.Binding.LeafCall.Leave();");
        functions.AppendLine("            return 0;");
        functions.AppendLine("        }");
        functions.AppendLine("        catch (global::System.Exception e)");
        functions.AppendLine("        {");
        functions.Append("            return global::Corvane.Scripting.Binding.LeafCall.Fail(")
            .Append(Literal(memberName)).AppendLine(", e);");
        functions.AppendLine("        }");
        functions.AppendLine("    }");
        functions.AppendLine();
        install.Append("        c.Leaf(").Append(Literal(kind)).Append(", ").Append(Literal(scriptName)).Append(", &")
            .Append(f).Append(", ").Append(Literal(arguments)).Append(", ").Append(Literal(results)).AppendLine(");");
        _ = owner;
    }

    // ---- Extension methods --------------------------------------------------------------------------------------

    private void BindExtensions(INamedTypeSymbol type)
    {
        if (!type.IsStatic || !type.MightContainExtensionMethods)
            return;
        var all = Mark(type) is { } typeMark && Named<bool>(typeMark, "AllMembers");
        var methods = type.GetMembers().OfType<IMethodSymbol>()
            .Where(m => m.IsExtensionMethod && !IsExcluded(m)
                        && (Mark(m) is not null || (all && m.DeclaredAccessibility == Accessibility.Public)))
            .ToList();
        foreach (var group in methods.GroupBy(m => (Target: ScriptType.Fq(m.Parameters[0].Type), Name: ScriptName(m, Mark(m)))))
        {
            var list = group.ToList();
            if (list[0].Parameters[0].Type is not INamedTypeSymbol target || target.IsValueType || !Accessible(target))
            {
                foreach (var m in list)
                    report(ScriptBindingGenerator.Unbindable(m, "extension methods are bound on accessible classes and interfaces only"));
                continue;
            }

            if (!Accessible(list[0]))
            {
                report(ScriptBindingGenerator.Unbindable(list[0], "it is not accessible to the glue"));
                continue;
            }

            var f = Callables(target.Name + "." + group.Key.Name, list, CallKind.Extension, target);
            if (f is null)
                continue;
            install.Append("        b.Hidden(typeof(").Append(group.Key.Target).Append(")).Method(")
                .Append(Literal(group.Key.Name)).Append(", &").Append(f).Append(", ").Append(lastResults).AppendLine(");");
            reference.Append("\n- `").Append(target.Name).Append(':').Append(group.Key.Name).Append("(...)`: extension method from ")
                .Append(type.Name).Append('\n');
        }
    }

    // ---- Delegates ----------------------------------------------------------------------------------------------

    private void BindDelegate(INamedTypeSymbol type)
    {
        var invoke = type.DelegateInvokeMethod!;
        var fq = ScriptType.Fq(type);
        var display = type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat);
        var parameters = invoke.Parameters.Select(p => Classify(p.Type, out _)!).ToList();
        var result = invoke.ReturnsVoid ? null : Classify(invoke.ReturnType, out _);

        // The factory: a lambda that pushes its arguments and calls the Lua function.
        var make = "F" + counter++;
        var names = string.Join(", ", invoke.Parameters.Select((_, i) => "p" + i));
        functions.Append("    private static global::System.Delegate ").Append(make)
            .AppendLine("(global::Corvane.Scripting.Binding.LuaCallback cb) =>");
        functions.Append("        new ").Append(fq).Append("((").Append(names).AppendLine(") =>");
        functions.AppendLine("        {");
        functions.Append("            if (!cb.IsAlive)").AppendLine();
        functions.Append("                return").Append(result is null ? "" : " default!").AppendLine(";");
        functions.AppendLine("            var L = cb.Begin(out var h);");
        for (var i = 0; i < parameters.Count; i++)
        {
            functions.Append("            ").Append(M).Append("Push<").Append(ScriptType.Fq(invoke.Parameters[i].Type))
                .Append(">(cb.State, L, p").Append(i).AppendLine(");");
        }

        functions.Append("            cb.End(L, h, ").Append(parameters.Count).Append(", ")
            .Append(result is null ? 0 : 1).AppendLine(");");
        if (result is not null)
            functions.Append("            return cb.Result<").Append(ScriptType.Fq(invoke.ReturnType)).AppendLine(">(L);");
        functions.AppendLine("        });");
        functions.AppendLine();

        // The invoker: scripts call a host delegate as a function.
        var body = new StringBuilder();
        body.Append("            var d = ").Append(M).Append("ToSelf<").Append(fq).Append(">(L, ")
            .Append(Literal(display)).AppendLine(");");
        body.Append("            ").Append(M).Append("CheckCount(L, ").Append(parameters.Count).Append(", ")
            .Append(parameters.Count).AppendLine(", 1);");
        var args = new List<string>();
        for (var i = 0; i < parameters.Count; i++)
            args.Add(string.Format(parameters[i].Read, i + 2, i + 1));
        if (result is null)
        {
            body.Append("            d(").Append(string.Join(", ", args)).AppendLine(");");
            body.AppendLine("            return 0;");
        }
        else
        {
            body.Append("            var r = d(").Append(string.Join(", ", args)).AppendLine(");");
            body.Append("            ").Append(string.Format(result.Push, "r")).AppendLine(";");
            body.AppendLine("            return 1;");
        }

        var invoker = "F" + counter++;
        WriteFunction(invoker, display, body.ToString());
        install.Append("        b.Delegate(typeof(").Append(fq).Append("), ").Append(make).Append(", &").Append(invoker).AppendLine(");");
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

    private static string Parameters(IMethodSymbol method) => string.Join(", ", method.Parameters
        .Where(p => !(method.IsExtensionMethod && p.Ordinal == 0))
        .Select(p => (p.RefKind switch { RefKind.Ref => "ref ", RefKind.Out => "out ", _ => "" })
                     + p.Type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat) + " " + p.Name
                     + (p.HasExplicitDefaultValue ? " = " + DefaultText(p.ExplicitDefaultValue) : "")));

    private static string DefaultText(object? value) =>
        value is null ? "nil" : SymbolDisplay.FormatPrimitive(value, true, false) ?? "";

    private static string Identifier(string name) => new(name.Select(ch => char.IsLetterOrDigit(ch) ? ch : '_').ToArray());

    private static string Literal(string? text) => text is null
        ? "null"
        : SymbolDisplay.FormatLiteral(text, quote: true);
}
