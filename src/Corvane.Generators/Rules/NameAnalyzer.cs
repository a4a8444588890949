using System.Collections.Immutable;
using System.Linq;
using Corvane.Generators.Stored;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Corvane.Generators.Rules;

/// <summary>
/// Refuses an underscore inside the name of a private field, a constant, a parameter or a local. The naming rules of
/// .editorconfig look at a name's first letter and its prefix only, so <c>distance_unit</c> and <c>BUFFER_SIZE</c> pass
/// them. A name that content or scripts see keeps its spelling: a field marked [Stored], a member marked
/// [Script(Name = ...)], and the parameters of a bound member, which scripts read in the reference and in argument
/// errors. A leading or trailing underscore, as in a discard, is not inside a name. Generated code is not looked at.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class NameAnalyzer : DiagnosticAnalyzer
{
    private const string ScriptAttribute = "Corvane.Engine.ScriptAttribute";
    private const string NoScriptAttribute = "Corvane.Engine.NoScriptAttribute";

    public static readonly DiagnosticDescriptor Underscore = new(
        "CV0105", "An underscore inside a name",
        "{0} '{1}' has an underscore inside its name: join its words in camelCase or PascalCase", "Rules",
        DiagnosticSeverity.Error, isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => [Underscore];

    public override void Initialize(AnalysisContext context)
    {
        context.EnableConcurrentExecution();
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.RegisterSymbolAction(CheckField, SymbolKind.Field);
        context.RegisterSyntaxNodeAction(CheckParameter, SyntaxKind.Parameter);
        context.RegisterSyntaxNodeAction(CheckLocal, SyntaxKind.VariableDeclarator, SyntaxKind.SingleVariableDesignation,
            SyntaxKind.ForEachStatement, SyntaxKind.CatchDeclaration);
    }

    private static void CheckField(SymbolAnalysisContext context)
    {
        var field = (IFieldSymbol)context.Symbol;
        if (field.IsImplicitlyDeclared || field.ContainingType.TypeKind == TypeKind.Enum)
            return;
        if (!field.IsConst && field.DeclaredAccessibility != Accessibility.Private)
            return;
        if (!HasUnderscoreInside(field.Name) || HasAttribute(field, StoredGenerator.StoredAttribute) || IsRenamedForScripts(field))
            return;
        context.ReportDiagnostic(Diagnostic.Create(Underscore, field.Locations[0],
            field.IsConst ? "The constant" : "The field", field.Name));
    }

    private static void CheckParameter(SyntaxNodeAnalysisContext context)
    {
        var syntax = (ParameterSyntax)context.Node;
        if (!HasUnderscoreInside(syntax.Identifier.ValueText))
            return;
        if (context.SemanticModel.GetDeclaredSymbol(syntax, context.CancellationToken) is not { } parameter
            || parameter.ContainingSymbol is IMethodSymbol method && ScriptsSee(method))
            return;
        context.ReportDiagnostic(Diagnostic.Create(Underscore, syntax.Identifier.GetLocation(), "The parameter",
            parameter.Name));
    }

    private static void CheckLocal(SyntaxNodeAnalysisContext context)
    {
        var identifier = context.Node switch
        {
            VariableDeclaratorSyntax declarator => declarator.Identifier,
            SingleVariableDesignationSyntax designation => designation.Identifier,
            ForEachStatementSyntax loop => loop.Identifier,
            CatchDeclarationSyntax caught => caught.Identifier,
            _ => default,
        };
        if (!HasUnderscoreInside(identifier.ValueText))
            return;
        if (context.SemanticModel.GetDeclaredSymbol(context.Node, context.CancellationToken) is not ILocalSymbol local)
            return;
        context.ReportDiagnostic(Diagnostic.Create(Underscore, identifier.GetLocation(), "The local", local.Name));
    }

    /// <summary>True when an underscore stands between two other characters of the name.</summary>
    private static bool HasUnderscoreInside(string name) => name.Trim('_').IndexOf('_') >= 0;

    /// <summary>
    /// True when scripts see the method and so its parameters' names: it is marked for scripts, it is a public member
    /// of a type that binds all its public members, or it is the call of a delegate type marked for scripts.
    /// </summary>
    private static bool ScriptsSee(IMethodSymbol method)
    {
        if (method.MethodKind == MethodKind.DelegateInvoke)
            return HasAttribute(method.ContainingType, ScriptAttribute);
        var member = method.AssociatedSymbol ?? method;
        if (HasAttribute(member, ScriptAttribute))
            return true;
        if (member.DeclaredAccessibility != Accessibility.Public || HasAttribute(member, NoScriptAttribute))
            return false;
        for (var type = method.ContainingType; type is not null; type = type.BaseType)
        {
            if (type.OriginalDefinition.GetAttributes().Any(a => IsNamed(a, ScriptAttribute)
                    && a.NamedArguments.Any(n => n is { Key: "AllMembers", Value.Value: true })))
                return true;
        }
        return false;
    }

    private static bool IsRenamedForScripts(ISymbol symbol) => symbol.GetAttributes()
        .Any(a => IsNamed(a, ScriptAttribute) && a.NamedArguments.Any(n => n.Key == "Name"));

    private static bool HasAttribute(ISymbol symbol, string name) => symbol.GetAttributes().Any(a => IsNamed(a, name));

    private static bool IsNamed(AttributeData attribute, string name) =>
        attribute.AttributeClass?.ToDisplayString() == name;
}
