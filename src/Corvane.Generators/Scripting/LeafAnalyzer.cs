using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Corvane.Generators.Scripting;

/// <summary>
/// Keeps the leaf mark honest. A member marked <c>[Script(Leaf = true)]</c> is called through the FFI, and a call
/// back into Lua from there crashes the process once the call is compiled; so the build fails when anything that the
/// member's body may call is not shown to stay out of scripts (<see cref="LeafProof"/>).
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class LeafAnalyzer : DiagnosticAnalyzer
{
    public static readonly DiagnosticDescriptor MayReachScripts = new(
        "CVS002", "A leaf member may call back into scripts",
        "{0} is marked as a leaf, but {1}", "Scripting", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => [MayReachScripts];

    public override void Initialize(AnalysisContext context)
    {
        context.EnableConcurrentExecution();
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.RegisterCompilationStartAction(start =>
        {
            var mark = start.Compilation.GetTypeByMetadataName("Corvane.Engine.ScriptAttribute");
            if (mark is null)
                return;
            var proof = new LeafProof(start.Compilation);
            start.RegisterSymbolAction(symbol =>
            {
                if (!IsMarkedLeaf(symbol.Symbol, mark) || proof.Breach(symbol.Symbol) is not { } breach)
                    return;
                var location = symbol.Symbol.Locations.FirstOrDefault(l => l.IsInSource) ?? Location.None;
                var name = symbol.Symbol.ContainingType.Name + "." + symbol.Symbol.Name;
                symbol.ReportDiagnostic(Diagnostic.Create(MayReachScripts, location, name, breach));
            }, SymbolKind.Method, SymbolKind.Property);
        });
    }

    internal static bool IsMarkedLeaf(ISymbol symbol, INamedTypeSymbol mark) =>
        symbol.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, mark)
                                        && a.NamedArguments.Any(n => n is { Key: "Leaf", Value.Value: true }));
}
