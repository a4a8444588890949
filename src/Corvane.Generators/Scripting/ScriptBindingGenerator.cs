using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Corvane.Generators.Scripting;

/// <summary>
/// Writes the script glue of every type and member marked [Script]: one C function per member or overload set,
/// delegate factories, FFI stubs for leaves, and the script reference text. Runs in every project that references
/// the scripting layer; the scripting project also binds the engine's marked types, since the engine knows no Lua.
/// </summary>
[Generator]
public sealed class ScriptBindingGenerator : IIncrementalGenerator
{
    private static readonly DiagnosticDescriptor unbindable = new(
        "CVS001", "Member cannot be bound for scripts", "{0} cannot be bound for scripts: {1}", "Scripting",
        DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context) =>
        context.RegisterSourceOutput(context.CompilationProvider, static (output, compilation) =>
        {
            if (compilation.GetTypeByMetadataName("Corvane.Scripting.Binding.BindingCatalog") is null)
                return;
            var writer = new GlueWriter(compilation, output.ReportDiagnostic);
            if (writer.Write() is { } source)
                output.AddSource("ScriptBindings.g.cs", SourceText.From(source, Encoding.UTF8));
        });

    internal static Diagnostic Unbindable(ISymbol symbol, string reason) =>
        Diagnostic.Create(unbindable, symbol.Locations.FirstOrDefault(l => l.IsInSource) ?? Location.None,
            symbol.ContainingType is { } owner ? owner.Name + "." + symbol.Name : symbol.Name, reason);
}
