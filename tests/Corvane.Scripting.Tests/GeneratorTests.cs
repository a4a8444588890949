using System.Collections.Immutable;
using System.Reflection;
using Corvane.Scripting.Binding;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Corvane.Scripting.Tests;

/// <summary>The binding generator run on small sources, as the compiler runs it.</summary>
public sealed class GeneratorTests
{
    [Fact]
    public void A_member_that_cannot_be_bound_is_a_compile_error_that_names_it()
    {
        var (diagnostics, output) = Generate("""
            using Corvane.Engine;

            [Script]
            public unsafe class Broken
            {
                [Script] public T Make<T>() => default!;
                [Script] public void Poke(int* p) { }
                [Script] public System.Span<int> Slice() => default;
                [Script] public void Fine(int x, string y = "z") { }
            }
            """);

        var errors = diagnostics.Where(d => d.Id == "CVS001").Select(d => d.GetMessage()).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.StartsWith("Broken.Make cannot be bound", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("Broken.Poke cannot be bound", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("Broken.Slice cannot be bound", StringComparison.Ordinal));
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
    }

    [Fact]
    public void The_glue_of_a_marked_class_compiles_and_registers_its_reference()
    {
        var (diagnostics, output) = Generate("""
            using Corvane.Engine;

            [Script("Game", AllMembers = true)]
            public class Door
            {
                public bool Open { get; set; }
                public event System.Action<int>? Knocked;
                public int Knock(ref int times, out string answer) { answer = "who"; return times++; }
                [NoScript] public void Secret() { }
            }
            """);

        Assert.Empty(diagnostics);
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        var glue = output.SyntaxTrees.Single(t => t.FilePath.EndsWith("ScriptBindings.g.cs", StringComparison.Ordinal))
            .ToString();
        Assert.Contains("\"Knock\"", glue);
        Assert.Contains("\"Knocked\"", glue);
        Assert.DoesNotContain("\"Secret\"", glue);
    }

    private static (ImmutableArray<Diagnostic> Diagnostics, Compilation Output) Generate(string source)
    {
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var references = platform.Select(p => MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(ScriptAttribute).Assembly.Location))
            .Append(MetadataReference.CreateFromFile(typeof(BindingCatalog).Assembly.Location));
        var compilation = CSharpCompilation.Create("Probe", [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true,
                nullableContextOptions: NullableContextOptions.Enable));

        var driver = CSharpGeneratorDriver.Create(LoadGenerator());
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return (diagnostics, output);
    }

    /// <summary>The generator as the build made it, from beside this test's own build output.</summary>
    private static IIncrementalGenerator LoadGenerator()
    {
        var here = Path.GetDirectoryName(typeof(GeneratorTests).Assembly.Location)!;
        var configuration = Path.GetFileName(here);
        var path = Path.GetFullPath(Path.Combine(here, "..", "..", "Corvane.Generators", configuration,
            "Corvane.Generators.dll"));
        var type = Assembly.LoadFrom(path).GetType("Corvane.Generators.Scripting.ScriptBindingGenerator", true)!;
        return (IIncrementalGenerator)Activator.CreateInstance(type)!;
    }
}
