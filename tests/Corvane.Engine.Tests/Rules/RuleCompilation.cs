using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Corvane.Engine.Tests.Rules;

/// <summary>A small source compiled against the engine as a game's code is, for the build's rules to read.</summary>
internal static class RuleCompilation
{
    /// <summary>Compiles <paramref name="source"/> as "Game.cs", which must compile without errors.</summary>
    public static (SyntaxTree Tree, CSharpCompilation Compilation) Of(string source)
    {
        var tree = CSharpSyntaxTree.ParseText(source, path: "Game.cs");
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path))
            .Append(MetadataReference.CreateFromFile(typeof(Component).Assembly.Location));
        var compilation = CSharpCompilation.Create("Game", [tree], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        return (tree, compilation);
    }
}
