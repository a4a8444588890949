using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Corvane.Generators.Rules;

/// <summary>
/// Holds the banned-symbols file's rules. Each rule has its own diagnostic, so that .editorconfig says where it holds:
/// the Lua C API outside the scripting layer, the GL API outside the graphics device, and what per-frame code may not
/// call. Per-frame code is a method marked [PerFrame] or an override of a hook that runs every frame; inside it, string
/// interpolation, boxing, lambdas that are not static, delegates made from an instance method or a capturing local
/// function, and foreach over an enumerator that is a class or an interface are refused too, except on the way to a
/// throw, a catch or the log. Generated code is not looked at: the script glue is the scripting layer's own.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class BannedSymbolAnalyzer : DiagnosticAnalyzer
{
    public const string PerFrameAttribute = "Corvane.Engine.PerFrameAttribute";

    private const string LogType = "Corvane.Engine.Diagnostics.Log";

    /// <summary>
    /// The hooks that run every frame, every fixed step (contacts that last among them), or for every camera that
    /// renders.
    /// </summary>
    private static readonly ImmutableHashSet<string> perFrameHooks = ImmutableHashSet.Create(
        "OnUpdate", "OnLateUpdate", "OnFixedUpdate", "OnCollisionStay", "OnTriggerStay", "OnStateUpdate",
        "OnWillRenderObject", "OnPreCull", "OnPreRender", "OnPostRender", "OnRenderImage");

    public static readonly DiagnosticDescriptor PerFrame = new(
        "CV0101", "Per-frame code calls what allocates",
        "Per-frame code uses {0}: {1}", "Rules", DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>The calls that hand the frame a step to run every frame: the engine's systems, the runtime's listeners.</summary>
    private static readonly ImmutableHashSet<string> frameStepCalls = ImmutableHashSet.Create(
        "Corvane.Engine.Hosting.EngineHost.AddSystem", "Corvane.Runtime.Core.Scheduling.Scheduler.AddFrameListener",
        "Corvane.Runtime.Core.Scheduling.FrameTaskLists.AddFrameListener",
        "Corvane.Runtime.Services.Bridges.SdkScheduler.AddFrameListener");

    public static readonly DiagnosticDescriptor FrameStep = new(
        "CV0104", "A frame step that is not marked [PerFrame]",
        "{0} runs every frame, as it is handed to {1}: mark it [PerFrame]", "Rules", DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor LuaApi = new(
        "CV0102", "The Lua C API outside the scripting layer",
        "{0} is the Lua C API, which only Corvane.Scripting calls{1}", "Rules", DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor GlApi = new(
        "CV0103", "The GL API outside the graphics device",
        "{0} is the GL API, which only Graphics/Device calls{1}", "Rules", DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    /// <summary>The rules that hold wherever .editorconfig switches them on, by their section in the file.</summary>
    private static readonly (string Section, DiagnosticDescriptor Descriptor)[] placeRules =
        [("lua-api", LuaApi), ("gl-api", GlApi)];

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => [PerFrame, FrameStep, LuaApi, GlApi];

    public override void Initialize(AnalysisContext context)
    {
        context.EnableConcurrentExecution();
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.RegisterCompilationStartAction(start =>
        {
            var list = BannedList.Read(start.Options.AdditionalFiles, start.CancellationToken);
            if (list.IsEmpty)
                return;
            new Checker(list).Register(start);
        });
    }

    private sealed class Checker(BannedList list)
    {
        private readonly IReadOnlyDictionary<string, string> perFrame = list.Rule("per-frame");

        private readonly (IReadOnlyDictionary<string, string> Entries, DiagnosticDescriptor Descriptor)[] places =
            placeRules.Select(r => (list.Rule(r.Section), r.Descriptor)).Where(r => r.Item1.Count > 0).ToArray();

        /// <summary>Each symbol's verdict, as the same few are used over and over.</summary>
        private readonly ConcurrentDictionary<ISymbol, (DiagnosticDescriptor Descriptor, string Reason)?> verdicts =
            new(SymbolEqualityComparer.Default);

        private static readonly OperationKind[] references =
        [
            OperationKind.Invocation, OperationKind.MethodReference, OperationKind.PropertyReference,
            OperationKind.FieldReference, OperationKind.EventReference, OperationKind.ObjectCreation,
            OperationKind.TypeOf,
        ];

        public void Register(CompilationStartAnalysisContext start)
        {
            if (places.Length > 0)
            {
                start.RegisterOperationAction(CheckPlace, references);
                start.RegisterSyntaxNodeAction(CheckUsing, SyntaxKind.UsingDirective);
                start.RegisterSymbolAction(CheckDeclaration, SymbolKind.Field, SymbolKind.Property, SymbolKind.Method);
            }
            if (perFrame.Count > 0)
            {
                start.RegisterOperationBlockStartAction(CheckPerFrame);
                start.RegisterOperationAction(CheckFrameStep, OperationKind.Invocation);
            }
        }

        /// <summary>
        /// A method handed to the frame as a step runs every frame, so it is held as per-frame code: it carries the
        /// mark. A lambda handed there is not followed, nor a delegate kept in a field; their methods are marked by
        /// hand.
        /// </summary>
        private static void CheckFrameStep(OperationAnalysisContext context)
        {
            var call = (IInvocationOperation)context.Operation;
            var target = call.TargetMethod;
            if (target.Name is not ("AddSystem" or "AddFrameListener")
                || !frameStepCalls.Contains(target.ContainingType.ToDisplayString() + "." + target.Name))
                return;
            foreach (var argument in call.Arguments)
            {
                if (Unconverted(argument.Value) is IDelegateCreationOperation
                    { Target: IMethodReferenceOperation { Method: var step } reference }
                    && step.Locations.Any(l => l.IsInSource) && !IsPerFrame(step.OriginalDefinition))
                    context.ReportDiagnostic(Diagnostic.Create(FrameStep, reference.Syntax.GetLocation(),
                        Display(step), Display(target)));
            }
        }

        private void CheckPlace(OperationAnalysisContext context)
        {
            if (Referenced(context.Operation) is { } symbol && Place(symbol) is { } hit)
                context.ReportDiagnostic(Diagnostic.Create(hit.Descriptor, context.Operation.Syntax.GetLocation(),
                    Display(symbol), hit.Reason));
        }

        private void CheckUsing(SyntaxNodeAnalysisContext context)
        {
            var directive = (UsingDirectiveSyntax)context.Node;
            if (context.SemanticModel.GetSymbolInfo(directive.NamespaceOrType, context.CancellationToken).Symbol
                    is { } symbol && Place(symbol) is { } hit)
                context.ReportDiagnostic(Diagnostic.Create(hit.Descriptor, directive.GetLocation(),
                    symbol.ToDisplayString(), hit.Reason));
        }

        private void CheckDeclaration(SymbolAnalysisContext context)
        {
            IEnumerable<ITypeSymbol> types = context.Symbol switch
            {
                IFieldSymbol field => [field.Type],
                IPropertySymbol property => [property.Type],
                IMethodSymbol { MethodKind: not (MethodKind.PropertyGet or MethodKind.PropertySet) } method =>
                    method.Parameters.Select(p => p.Type).Append(method.ReturnType),
                _ => Enumerable.Empty<ITypeSymbol>(),
            };
            foreach (var type in types)
            {
                if (type is INamedTypeSymbol named && Place(named) is { } hit && context.Symbol.Locations.FirstOrDefault()
                        is { IsInSource: true } location)
                    context.ReportDiagnostic(Diagnostic.Create(hit.Descriptor, location, Display(named), hit.Reason));
            }
        }

        private void CheckPerFrame(OperationBlockStartAnalysisContext block)
        {
            if (!IsPerFrame(block.OwningSymbol))
                return;
            block.RegisterOperationAction(context =>
            {
                if (Referenced(context.Operation) is { } symbol
                    && BannedList.Find(perFrame, symbol, out _, out var reason) && !OnColdPath(context.Operation))
                    Report(context, Display(symbol), reason);
            }, references);
            block.RegisterOperationAction(context =>
            {
                if (!OnColdPath(context.Operation))
                    Report(context, "string interpolation", "it builds a string");
            }, OperationKind.InterpolatedString);
            block.RegisterOperationAction(context =>
            {
                if (IsConcatenation(context.Operation) && !context.Operation.ConstantValue.HasValue
                    && !IsConcatenation(context.Operation.Parent) && !OnColdPath(context.Operation))
                    Report(context, "string concatenation", "it builds a string");
            }, OperationKind.Binary);
            block.RegisterOperationAction(context =>
            {
                var conversion = (IConversionOperation)context.Operation;
                if (conversion.Operand.Type is { IsValueType: true } from && conversion.Type is { IsReferenceType: true }
                    && !IsConcatenation(conversion.Parent) && !OnColdPath(conversion))
                    Report(context, "a " + from.Name + " as " + conversion.Type.Name, "boxing allocates");
            }, OperationKind.Conversion);
            block.RegisterOperationAction(context =>
            {
                if (context.Operation.Syntax is AnonymousFunctionExpressionSyntax lambda
                    && !lambda.Modifiers.Any(SyntaxKind.StaticKeyword) && !OnColdPath(context.Operation))
                    Report(context, "a lambda that is not static", "a lambda that captures allocates; make it static");
            }, OperationKind.AnonymousFunction);
            block.RegisterOperationAction(context =>
            {
                if (((IDelegateCreationOperation)context.Operation).Target is IMethodReferenceOperation reference
                    && MadeEachTime(reference, context.CancellationToken) is { } what && !OnColdPath(context.Operation))
                    Report(context, what, "a delegate made here allocates each time; keep it in a field");
            }, OperationKind.DelegateCreation);
            block.RegisterOperationAction(context =>
            {
                if (context.Operation is not IForEachLoopOperation loop
                    || loop.IsAsynchronous || loop.Syntax is not ForEachStatementSyntax statement
                    || context.Operation.SemanticModel is not { } model || OnColdPath(loop))
                    return;
                // An array or a string is walked by index, whatever enumerator the loop's information names.
                var walked = Unconverted(loop.Collection).Type;
                var enumerator = model.GetForEachStatementInfo(statement).GetEnumeratorMethod?.ReturnType;
                if (enumerator is { IsReferenceType: true } && walked is not IArrayTypeSymbol
                    && walked?.SpecialType != SpecialType.System_String)
                    Report(context, "foreach over " + enumerator.ToDisplayString(),
                        "an enumerator that is a class or an interface allocates; loop over a struct enumerator");
            }, OperationKind.Loop);
        }

        /// <summary>
        /// What a delegate made from <paramref name="reference"/> is, when making it allocates: one made from an
        /// instance method, or from a local function that captures. A static method's delegate is cached.
        /// </summary>
        private static string? MadeEachTime(IMethodReferenceOperation reference, CancellationToken cancellation)
        {
            var method = reference.Method;
            if (method.MethodKind == MethodKind.LocalFunction)
                return !method.IsStatic && Captures(reference, method, cancellation)
                    ? "a delegate of a local function that captures"
                    : null;
            return method.IsStatic ? null : "a delegate of the instance method " + method.Name;
        }

        /// <summary>
        /// Whether the local function reads or writes a local or a parameter of the code around it, or the instance
        /// it runs on.
        /// </summary>
        private static bool Captures(IOperation site, IMethodSymbol function, CancellationToken cancellation)
        {
            if (site.SemanticModel is not { } model)
                return true;
            foreach (var declaration in function.DeclaringSyntaxReferences)
            {
                if (model.SyntaxTree != declaration.SyntaxTree
                    || model.GetOperation(declaration.GetSyntax(cancellation), cancellation) is not
                        ILocalFunctionOperation { Body: { } body })
                    return true;
                foreach (var operation in body.DescendantsAndSelf())
                {
                    var owner = operation switch
                    {
                        IInstanceReferenceOperation => null,
                        ILocalReferenceOperation local => local.Local.ContainingSymbol,
                        IParameterReferenceOperation parameter => parameter.Parameter.ContainingSymbol,
                        _ => function,
                    };
                    if (!Within(owner, function))
                        return true;
                }
            }
            return false;
        }

        /// <summary>The operation under any conversions: a foreach loop converts what it walks.</summary>
        private static IOperation Unconverted(IOperation operation)
        {
            while (operation is IConversionOperation conversion)
                operation = conversion.Operand;
            return operation;
        }

        /// <summary>Whether <paramref name="symbol"/> is <paramref name="function"/> or lies inside it.</summary>
        private static bool Within(ISymbol? symbol, IMethodSymbol function)
        {
            for (; symbol is not null; symbol = symbol.ContainingSymbol)
            {
                if (SymbolEqualityComparer.Default.Equals(symbol, function))
                    return true;
            }
            return false;
        }

        /// <summary>Whether the operation joins strings with +, which reports once for the whole chain.</summary>
        private static bool IsConcatenation(IOperation? operation) =>
            operation is IBinaryOperation { OperatorKind: BinaryOperatorKind.Add, Type.SpecialType: SpecialType.System_String };

        private static void Report(OperationAnalysisContext context, string what, string reason) =>
            context.ReportDiagnostic(Diagnostic.Create(PerFrame, context.Operation.Syntax.GetLocation(), what, reason));

        private (DiagnosticDescriptor Descriptor, string Reason)? Place(ISymbol symbol) =>
            verdicts.GetOrAdd(symbol, s =>
            {
                foreach (var (entries, descriptor) in places)
                {
                    if (BannedList.Find(entries, s, out _, out var reason))
                        return (descriptor, reason.Length == 0 ? "" : " (" + reason + ")");
                }
                return null;
            });

        private static bool IsPerFrame(ISymbol owner) =>
            owner is IMethodSymbol method
            && (method.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == PerFrameAttribute)
                || (method.IsOverride && perFrameHooks.Contains(method.Name)));

        /// <summary>What the operation names, if it names a member or a type.</summary>
        private static ISymbol? Referenced(IOperation operation) => operation switch
        {
            IInvocationOperation invocation => invocation.TargetMethod,
            IMethodReferenceOperation method => method.Method,
            IPropertyReferenceOperation property => property.Property,
            IFieldReferenceOperation field => field.Field,
            IEventReferenceOperation e => e.Event,
            IObjectCreationOperation creation => creation.Constructor ?? (ISymbol?)creation.Type,
            ITypeOfOperation type => type.TypeOperand,
            _ => null,
        };

        /// <summary>
        /// Whether the operation only runs on the way to a failure: inside a throw, a catch, or the arguments of a
        /// call to the log, where building text is the point.
        /// </summary>
        private static bool OnColdPath(IOperation operation)
        {
            for (var node = operation.Parent; node is not null; node = node.Parent)
            {
                switch (node)
                {
                    case IThrowOperation:
                    case ICatchClauseOperation:
                    case IInvocationOperation { TargetMethod.ContainingType: { } owner }
                        when owner.ToDisplayString() == LogType:
                        return true;
                }
            }
            return false;
        }

        private static string Display(ISymbol symbol) =>
            symbol is INamedTypeSymbol or INamespaceSymbol
                ? symbol.ToDisplayString()
                : (symbol.ContainingType?.ToDisplayString() is { } owner ? owner + "." : "") + symbol.Name;
    }
}
