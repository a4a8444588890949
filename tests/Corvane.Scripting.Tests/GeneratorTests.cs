/*
 * Feeds small C# sources, held as raw strings, to the binding generator and to the leaf analyzer,
 * then checks the diagnostics and the text of the generated glue. Generate and AnalyzeLeaves both
 * start from Compile, which builds an in-memory library. Generate then returns the generator's
 * diagnostics with the updated compilation, while AnalyzeLeaves returns the analyzer's CVS002
 * messages. Both tools are loaded by reflection through GeneratorType, so the generators' project
 * must already be built in the same configuration as these tests.
 */
using System.Collections.Immutable;
using System.Reflection;
using Corvane.Scripting.Binding;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Corvane.Scripting.Tests;

/// <summary>The binding generator run on small sources, as the compiler runs it.</summary>
public sealed class GeneratorTests
{
    [Fact]
    public void A_member_that_cannot_be_bound_is_a_compile_error_that_names_it()
    {
        // Three members are unbindable, each for its own reason: a type parameter, a pointer and a
        // Span result. Fine is the control that must raise nothing.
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

        // Filtering by id leaves other generator diagnostics out of the count, so the three below
        // are CVS001 alone.
        var errors = diagnostics.Where(d => d.Id == "CVS001").Select(d => d.GetMessage()).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.StartsWith("Broken.Make cannot be bound", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("Broken.Poke cannot be bound", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("Broken.Slice cannot be bound", StringComparison.Ordinal));
        // These are the compiler's own diagnostics on source plus glue. Refusing a member must not
        // leave glue behind that fails to compile.
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
    }

    [Fact]
    public void The_glue_of_a_marked_class_compiles_and_registers_its_reference()
    {
        // AllMembers binds the members without a mark of their own. Knock has a ref and an out
        // parameter and Door has an event, so the compile check below covers glue for those shapes
        // too.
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

        // Nothing is filtered here: even a warning from the generator fails the test.
        Assert.Empty(diagnostics);
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        // Single also asserts that the generator added exactly one file of this name.
        var glue = output.SyntaxTrees.Single(t => t.FilePath.EndsWith("ScriptBindings.g.cs", StringComparison.Ordinal))
            .ToString();
        // The quotes are part of the search. "Knock" with its closing quote cannot be satisfied by
        // "Knocked", so the method and the event are each proved present.
        Assert.Contains("\"Knock\"", glue);
        Assert.Contains("\"Knocked\"", glue);
        Assert.DoesNotContain("\"Secret\"", glue);
    }

    [Fact]
    public void Members_whose_bodies_stay_out_of_scripts_take_the_leaf_road_unmarked()
    {
        // No member here says Leaf = true, so the generator has to choose the road from the member
        // itself. Jump raises an event, Height is virtual and Name is a string; those three are
        // expected on the ordinary road.
        var (diagnostics, output) = Generate("""
            using Corvane.Engine;

            [Script("Game")]
            public class Hopper
            {
                public event System.Action? Jumped;
                [Script] public float Speed { get; set; }
                [Script] public float Pace { set => Speed = value; }
                [Script] public int Hops;
                [Script] public float Twice(float x) => System.MathF.Max(x, 0) * 2;
                [Script] public void Jump() => Jumped?.Invoke();
                [Script] public virtual float Height() => 1;
                [Script] public string Name { get; set; } = "";
            }
            """);

        Assert.Empty(diagnostics);
        var glue = output.SyntaxTrees.Single(t => t.FilePath.EndsWith("ScriptBindings.g.cs", StringComparison.Ordinal))
            .ToString();
        // The opening call shows which road was taken: c.Leaf for the leaf road, c.Method or c.Get
        // for the ordinary one.
        Assert.Contains("c.Leaf(\"get\", \"Speed\"", glue);
        Assert.Contains("c.Leaf(\"set\", \"Hops\"", glue);
        Assert.Contains("c.Leaf(\"method\", \"Twice\"", glue);
        Assert.Contains("c.Method(\"Jump\"", glue);
        Assert.Contains("c.Method(\"Height\"", glue);
        Assert.Contains("c.Get(\"Name\"", glue);

        // The reference says what a leaf without a getter allows.
        Assert.Contains("c.Leaf(\"set\", \"Pace\"", glue);
        // Pace has only a setter, so a leaf getter for it would read a property that cannot be
        // read.
        Assert.DoesNotContain("c.Leaf(\"get\", \"Pace\"", glue);
        Assert.Contains("`obj.Pace`: float, write only, leaf", glue);
    }

    /// <summary>
    /// Bodies of a leaf member, and what the build says of each: null where it stays out of scripts, else words of
    /// the breach. The class around each has private methods, an event, a delegate field and virtual members to call.
    /// </summary>
    public static TheoryData<string, string?> LeafBodies => new()
    {
        { "MathF.Sqrt(a * a + b * b) + Plain(a)", null },
        { "Vector3.Dot(new Vector3(a), Vector3.UnitX) + Inside()", null },
        { "Chained(a)", "invokes a delegate" },
        { "Raising(a)", "uses the event Moved" },
        { "Logging(a)", "logs" },
        { "Outer()", "another assembly may override" },
        { "Shaped.Area()", "on an interface" },
        { "System.IO.File.Exists(\"x\") ? 1 : 0", "File.Exists, which is not known to stay out of scripts" },
    };

    /// <summary>
    /// Each row of LeafBodies becomes the body of Probe. The helpers it calls are private or
    /// virtual, so most breaches are found only by following the call out of Probe.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeafBodies))]
    public void A_leaf_that_may_call_back_into_scripts_fails_the_build(string body, string? breach)
    {
        // With two dollar signs only the doubled braces around body are a hole; the single braces
        // of the C# source stay literal. Inside and Outer are both virtual, but Inside is private
        // protected, so its overrides, such as Runner's, can only be in this assembly. Outer can
        // be overridden anywhere.
        var source = $$"""
            using System;
            using System.Numerics;
            using Corvane.Engine;

            public interface IShape { float Area(); }

            [Script]
            public class Mover
            {
                public event Action? Moved;
                private Func<float, float> step = x => x;
                public IShape Shaped = null!;

                [Script(Leaf = true)] public float Probe(float a, float b) => {{body}};

                private static float Plain(float a) => MathF.Abs(a);
                private float Chained(float a) => step(a);
                private float Raising(float a) { Moved?.Invoke(); return a; }
                private float Logging(float a) { Corvane.Engine.Diagnostics.Log.Info("moved"); return a; }
                public virtual float Outer() => 1;
                private protected virtual float Inside() => 1;
            }

            public sealed class Runner : Mover
            {
                private protected override float Inside() => 2;
            }
            """;

        var found = AnalyzeLeaves(source);

        // A null breach demands silence. Otherwise Assert.Single demands exactly one message and
        // hands it on to be searched for the expected words.
        if (breach is null)
            Assert.Empty(found);
        else
            Assert.Contains(breach, Assert.Single(found), StringComparison.Ordinal);
    }

    /// <summary>The messages of the leaf rule on a source, as the build's analyzers give them.</summary>
    private static List<string> AnalyzeLeaves(string source)
    {
        var compilation = Compile(source);
        // The cast relies on this test and the loaded analyzer sharing one Roslyn assembly; a
        // second copy would make the types differ.
        var analyzer = (DiagnosticAnalyzer)Activator.CreateInstance(
            GeneratorType("Corvane.Generators.Scripting.LeafAnalyzer"))!;
        // Only analyzer results come back here, not the compiler's messages. Result blocks, which
        // keeps the callers synchronous.
        var diagnostics = compilation.WithAnalyzers([analyzer]).GetAnalyzerDiagnosticsAsync().Result;
        return diagnostics.Where(d => d.Id == "CVS002").Select(d => d.GetMessage()).ToList();
    }

    /// <summary>
    /// Diagnostics holds what the generator reported. Errors in the source or the glue appear only
    /// when a test asks Output for its diagnostics.
    /// </summary>
    private static (ImmutableArray<Diagnostic> Diagnostics, Compilation Output) Generate(string source)
    {
        var compilation = Compile(source);
        var driver = CSharpGeneratorDriver.Create(LoadGenerator());
        // A driver is immutable and this call returns an updated one. It is dropped because the
        // out values carry all that the tests need.
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return (diagnostics, output);
    }

    private static CSharpCompilation Compile(string source)
    {
        // The runtime host publishes the paths of its assemblies as one string joined by the path
        // separator. Referencing them gives the probe source the same base library as this test.
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var references = platform.Select(p => MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(ScriptAttribute).Assembly.Location))
            .Append(MetadataReference.CreateFromFile(typeof(BindingCatalog).Assembly.Location));
        // A library needs no Main. Unsafe code is allowed for the int pointer in Broken, and
        // nullable is enabled for annotations such as the one on Knocked.
        return CSharpCompilation.Create("Probe", [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true,
                nullableContextOptions: NullableContextOptions.Enable));
    }

    private static IIncrementalGenerator LoadGenerator() =>
        (IIncrementalGenerator)Activator.CreateInstance(
            GeneratorType("Corvane.Generators.Scripting.ScriptBindingGenerator"))!;

    /// <summary>A type of the generators' assembly as the build made it, from beside this test's own build output.</summary>
    private static Type GeneratorType(string name)
    {
        // The last folder of the output path is taken as the configuration. From
        // X/Corvane.Scripting.Tests/debug, two steps up give X, and the result is
        // X/Corvane.Generators/debug/Corvane.Generators.dll.
        var here = Path.GetDirectoryName(typeof(GeneratorTests).Assembly.Location)!;
        var configuration = Path.GetFileName(here);
        var path = Path.GetFullPath(Path.Combine(here, "..", "..", "Corvane.Generators", configuration,
            "Corvane.Generators.dll"));
        // Passing true makes a renamed or missing type throw here with its name, instead of
        // returning null to the callers.
        return Assembly.LoadFrom(path).GetType(name, true)!;
    }
}
