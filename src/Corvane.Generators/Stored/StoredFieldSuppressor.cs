using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Corvane.Generators.Stored;

/// <summary>
/// Content sets stored fields through generated accessors, which the compiler does not see as assignments, so its
/// notes that such a field is never assigned, or could be read-only, are wrong for them.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class StoredFieldSuppressor : DiagnosticSuppressor
{
    private static readonly SuppressionDescriptor neverAssigned = new("CVS0649", "CS0649", "Content assigns stored fields.");
    private static readonly SuppressionDescriptor makeReadOnly = new("CVS0044", "IDE0044", "Content assigns stored fields.");

    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions => [neverAssigned, makeReadOnly];

    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        foreach (var diagnostic in context.ReportedDiagnostics)
        {
            var tree = diagnostic.Location.SourceTree;
            if (tree is null)
                continue;
            var model = context.GetSemanticModel(tree);
            var node = tree.GetRoot(context.CancellationToken).FindNode(diagnostic.Location.SourceSpan);
            if (model.GetDeclaredSymbol(node, context.CancellationToken) is not IFieldSymbol field)
                continue;
            if (!field.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == StoredGenerator.StoredAttribute))
                continue;
            var descriptor = diagnostic.Id == "CS0649" ? neverAssigned : makeReadOnly;
            context.ReportSuppression(Suppression.Create(descriptor, diagnostic));
        }
    }
}
