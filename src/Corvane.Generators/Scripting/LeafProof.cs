using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Operations;

namespace Corvane.Generators.Scripting;

/// <summary>
/// Tells whether a member can be a leaf: whether everything that its body may call stays out of scripts, that is,
/// never runs a hook, an event, a log handler or Lua. It follows calls through every body of this compilation that
/// they reach; a call it cannot follow is a breach unless it goes to the parts of the base library that call nothing
/// back (numbers, maths, vectors, plain collections, exceptions). A virtual call is followed into every override that
/// this compilation has, and is a breach when another assembly may add one.
/// </summary>
internal sealed class LeafProof(Compilation compilation)
{
    private const string LogType = "Corvane.Engine.Diagnostics.Log";

    /// <summary>The base library's namespaces and types whose members call nothing of ours back.</summary>
    private static readonly string[] quietNamespaces = ["System.Numerics", "System.Collections.Generic"];

    private static readonly HashSet<string> quietTypes =
    [
        "System.Math", "System.MathF", "System.Nullable<T>", "System.Span<T>", "System.ReadOnlySpan<T>",
        "System.Array", "System.Diagnostics.Stopwatch", "System.Threading.Interlocked", "System.Threading.Volatile",
        "System.Runtime.CompilerServices.Unsafe", "System.Globalization.CultureInfo", "System.String",
        "System.TimeSpan", "System.Index", "System.Range", "System.Runtime.InteropServices.CollectionsMarshal",
    ];

    private readonly object gate = new();

    /// <summary>Each method's breach, or null for none; a method being looked at counts as none meanwhile.</summary>
    private readonly Dictionary<IMethodSymbol, string?> verdicts = new(SymbolEqualityComparer.Default);

    private List<IMethodSymbol>? overrides;

    /// <summary>Why the member may reach a script, or null when it cannot.</summary>
    public string? Breach(ISymbol member)
    {
        lock (gate)
        {
            // The glue calls the member as C# does, so an override of it runs as well.
            return member switch
            {
                IMethodSymbol method => Called(method, true),
                IPropertySymbol property => (property.GetMethod is { } get ? Called(get, true) : null)
                                            ?? (property.SetMethod is { } set ? Called(set, true) : null),
                IFieldSymbol field => field.IsStatic ? Statics(field.ContainingType) : null,
                _ => null,
            };
        }
    }

    private string? Of(IMethodSymbol method)
    {
        method = method.OriginalDefinition;
        if (verdicts.TryGetValue(method, out var known))
            return known;
        verdicts[method] = null;
        var verdict = Judge(method);
        verdicts[method] = verdict;
        return verdict;
    }

    private string? Judge(IMethodSymbol method)
    {
        if (method.ContainingType?.ToDisplayString() == LogType)
            return "it logs, and a log handler may run a script";
        if (!SymbolEqualityComparer.Default.Equals(method.ContainingAssembly, compilation.Assembly))
            return IsQuiet(method) ? null : $"it calls {Display(method)}, which is not known to stay out of scripts";
        if (method.IsAbstract || method.IsExtern)
            return $"it calls {Display(method)}, whose body is not known";
        if (method.MethodKind != MethodKind.StaticConstructor && method.ContainingType is { } type
            && Statics(type) is { } first)
            return first;

        foreach (var reference in method.DeclaringSyntaxReferences)
        {
            var node = reference.GetSyntax();
            var body = node switch
            {
                BaseMethodDeclarationSyntax declared => declared,
                AccessorDeclarationSyntax accessor => accessor.Body ?? (SyntaxNode?)accessor.ExpressionBody,
                ArrowExpressionClauseSyntax arrow => arrow,
                LocalFunctionStatementSyntax local => local,
                _ => null,
            };
            if (body is null)
                continue;
            var operation = compilation.GetSemanticModel(node.SyntaxTree).GetOperation(body);
            if (operation is null)
                continue;
            foreach (var step in operation.DescendantsAndSelf())
            {
                if (Step(step) is { } breach)
                    return breach;
            }
        }

        return null;
    }

    /// <summary>The breach of a type's static constructor, which the first use of the type may run.</summary>
    private string? Statics(INamedTypeSymbol type)
    {
        foreach (var constructor in type.StaticConstructors)
        {
            if (Of(constructor) is { } breach)
                return breach;
        }

        return null;
    }

    /// <summary>The breach of one operation of a body: what it calls, raises or subscribes to.</summary>
    private string? Step(IOperation step) => step switch
    {
        IInvocationOperation { TargetMethod.MethodKind: MethodKind.DelegateInvoke } call =>
            $"it invokes a delegate ({call.TargetMethod.ContainingType.Name}), which may run a script",
        IInvocationOperation call => HandsOnDelegate(call.Arguments) ?? Called(call.TargetMethod, call.IsVirtual),
        IPropertyReferenceOperation property => Accessed(property),
        IObjectCreationOperation { Constructor: { } constructor } creation =>
            HandsOnDelegate(creation.Arguments) ?? Called(constructor, false),
        IEventReferenceOperation e => $"it uses the event {e.Event.Name}, whose handlers may run scripts",
        IRaiseEventOperation e => $"it raises the event {e.EventReference.Event.Name}",
        IDynamicInvocationOperation or IDynamicMemberReferenceOperation => "it calls through dynamic",
        IBinaryOperation { OperatorMethod: { } method } => Called(method, false),
        IUnaryOperation { OperatorMethod: { } method } => Called(method, false),
        IConversionOperation { OperatorMethod: { } method } => Called(method, false),
        _ => null,
    };

    /// <summary>
    /// A delegate passed on that was not made here: whoever takes it may invoke it. A lambda or method written here is
    /// fine, since its body is looked at with the rest.
    /// </summary>
    private static string? HandsOnDelegate(IEnumerable<IArgumentOperation> arguments)
    {
        foreach (var argument in arguments)
        {
            if (argument.Value.Type?.TypeKind == TypeKind.Delegate && argument.Value is not IDelegateCreationOperation)
                return $"it passes on a delegate ({argument.Value.Type.Name}), which may run a script";
        }

        return null;
    }

    /// <summary>The accessors that a property reference runs: the setter when it is assigned, the getter otherwise.</summary>
    private string? Accessed(IPropertyReferenceOperation reference)
    {
        var property = reference.Property;
        var assigned = reference.Parent is IAssignmentOperation assignment
                       && ReferenceEquals(assignment.Target, reference);
        var read = !assigned || reference.Parent is ICompoundAssignmentOperation;
        var virtualCall = property.IsVirtual || property.IsAbstract || property.IsOverride;
        return (read && property.GetMethod is { } get ? Called(get, virtualCall) : null)
               ?? (assigned && property.SetMethod is { } set ? Called(set, virtualCall) : null);
    }

    private string? Called(IMethodSymbol method, bool virtualCall)
    {
        if (!virtualCall || !Overridable(method))
            return Of(method);
        if (method.ContainingType.TypeKind == TypeKind.Interface)
            return $"it calls {Display(method)} on an interface, whose implementations are not known";
        if (MayBeOverriddenElsewhere(method))
            return $"it calls {Display(method)}, which another assembly may override";
        if (Of(method) is { } breach)
            return breach;
        foreach (var over in Overrides(method))
        {
            if (Of(over) is { } overBreach)
                return overBreach;
        }

        return null;
    }

    private static bool Overridable(IMethodSymbol method) =>
        (method.IsVirtual || method.IsAbstract || method.IsOverride) && !method.IsSealed
        && !method.ContainingType.IsSealed || method.ContainingType.TypeKind == TypeKind.Interface;

    /// <summary>Whether code outside this assembly may override the method: it and its type are visible there.</summary>
    private static bool MayBeOverriddenElsewhere(IMethodSymbol method)
    {
        if (method.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Protected
            or Accessibility.ProtectedOrInternal))
            return false;
        for (var type = method.ContainingType; type is not null; type = type.ContainingType)
        {
            if (type.DeclaredAccessibility is not (Accessibility.Public or Accessibility.Protected
                or Accessibility.ProtectedOrInternal))
                return false;
        }

        return !method.ContainingType.InstanceConstructors.All(c => c.DeclaredAccessibility
            is Accessibility.Private or Accessibility.Internal or Accessibility.ProtectedAndInternal);
    }

    /// <summary>The overrides of a method in this compilation, however far down.</summary>
    private IEnumerable<IMethodSymbol> Overrides(IMethodSymbol method)
    {
        overrides ??= AllOverrides(compilation.Assembly.GlobalNamespace).ToList();
        foreach (var candidate in overrides)
        {
            for (var over = candidate.OverriddenMethod; over is not null; over = over.OverriddenMethod)
            {
                if (SymbolEqualityComparer.Default.Equals(over.OriginalDefinition, method))
                {
                    yield return candidate;
                    break;
                }
            }
        }
    }

    private static IEnumerable<IMethodSymbol> AllOverrides(INamespaceOrTypeSymbol container)
    {
        foreach (var member in container.GetMembers())
        {
            if (member is INamespaceOrTypeSymbol inner)
            {
                foreach (var found in AllOverrides(inner))
                    yield return found;
            }
            else if (member is IMethodSymbol { IsOverride: true } method)
            {
                yield return method;
            }
        }
    }

    /// <summary>A member of the base library that calls nothing of ours back.</summary>
    private static bool IsQuiet(IMethodSymbol method)
    {
        var type = method.ContainingType;
        if (type is null)
            return false;
        if (type.SpecialType != SpecialType.None || IsException(type))
            return true;
        var name = type.OriginalDefinition.ToDisplayString();
        if (quietTypes.Contains(name))
            return true;
        var ns = type.ContainingNamespace?.ToDisplayString() ?? "";
        return quietNamespaces.Contains(ns) && !(ns == "System.Collections.Generic" && method.Name == "Sort");
    }

    private static bool IsException(INamedTypeSymbol type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.ToDisplayString() == "System.Exception")
                return true;
        }

        return false;
    }

    private static string Display(IMethodSymbol method) =>
        method.AssociatedSymbol is { } owner
            ? method.ContainingType.Name + "." + owner.Name
            : method.ContainingType.Name + "." + method.Name;
}
