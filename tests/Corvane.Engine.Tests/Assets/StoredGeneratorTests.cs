extern alias generators;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using StoredGenerator = generators::Corvane.Generators.Stored.StoredGenerator;

namespace Corvane.Engine.Tests.Assets;

public sealed class StoredGeneratorTests
{
    [Fact]
    public void A_stored_member_of_a_type_content_cannot_hold_fails_the_build_naming_it()
    {
        var diagnostics = Generate("""
            using Corvane.Engine;
            using Corvane.Engine.Scenes;

            public sealed class Crate : Component
            {
                [Stored] private System.IO.Stream? contents;
                [Stored] private int[,]? grid;
                [Stored] public int Weight { get; }
                [Stored] private float fine;
            }
            """);

        Assert.Equal(
        [
            ("CV0003", "Weight"),
            ("CV0001", "contents"),
            ("CV0001", "grid"),
        ], diagnostics.Select(d => (d.Id, Member(d))).OrderBy(d => d.Item2, StringComparer.Ordinal));
        Assert.All(diagnostics, d => Assert.Equal(DiagnosticSeverity.Error, d.Severity));
        Assert.Contains(diagnostics, d => d.GetMessage(System.Globalization.CultureInfo.InvariantCulture)
            .StartsWith("The stored member 'Crate.contents' has the type 'System.IO.Stream?'", StringComparison.Ordinal));
    }

    [Fact]
    public void Generated_descriptions_compile_for_private_inherited_generic_and_nested_members()
    {
        var diagnostics = Generate("""
            using System.Collections.Generic;
            using Corvane.Engine;
            using Corvane.Engine.Scenes;

            public abstract class Shelf<T> : Component
            {
                [Stored] private int size = 3;
                [Stored] private List<T> items = new();
            }

            public sealed class Crate : Shelf<string>
            {
                [Stored] private Inner inner;
                [Stored] public Corvane.Engine.Maths.Curve? Fall { get; set; }

                public struct Inner
                {
                    [Stored] public Crate? Other;
                    [Stored] private List<int[]> nested;
                }
            }
            """, compileAll: true);

        Assert.Empty(diagnostics);
    }

    private static string Member(Diagnostic diagnostic)
    {
        var tree = diagnostic.Location.SourceTree!;
        return tree.GetText().ToString(diagnostic.Location.SourceSpan);
    }

    /// <summary>The generator's diagnostics, or with <paramref name="compileAll"/> every error of the generated build.</summary>
    private static ImmutableArray<Diagnostic> Generate(string source, bool compileAll = false)
    {
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path))
            .Append(MetadataReference.CreateFromFile(typeof(Component).Assembly.Location));
        var compilation = CSharpCompilation.Create("Crates", [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        GeneratorDriver driver = CSharpGeneratorDriver.Create(new StoredGenerator());
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generated);
        if (!compileAll)
            return generated;
        return [.. output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error)];
    }
}
