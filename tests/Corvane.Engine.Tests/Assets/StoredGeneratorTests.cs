/*
 * Checks the generator that describes stored members, by running it inside Roslyn on small source
 * texts held in the tests. Run compiles a source with the generator attached; Generate keeps the
 * diagnostics from that run, while Build emits the result as an assembly. The first two tests look
 * only at diagnostics: the generator's own for unsuitable members, and the compiler's errors for
 * awkward but valid ones. The last test goes further, loading two built assemblies and reading a
 * template into a type from the second.
 */
extern alias generators;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using StoredGenerator = generators::Corvane.Generators.Stored.StoredGenerator;

namespace Corvane.Engine.Tests.Assets;

public sealed class StoredGeneratorTests
{
    /// <summary>
    /// Each bad member fails in its own way: a Stream and a two-dimensional array are types that
    /// cannot be stored (CV0001), and Weight has no setter (CV0003). The float is the control, and
    /// its absence from the expected list shows that a supported type is not reported.
    /// </summary>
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

        // Sorting by the member's text makes the result independent of the order of reporting. The
        // comparison is ordinal, so the capital W of Weight comes before the lower-case c of
        // contents.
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
        // These are the shapes generated code could fail to compile for: private members, a
        // generic base closed over string, a nested struct with a private member, and a struct and
        // class that refer to each other. With compileAll, errors in the generated source surface
        // here too.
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

    [Fact]
    public void A_derived_type_in_another_assembly_reads_the_private_fields_of_its_base()
    {
        // Lower holds the private fields and Upper only derives from them through Middle, which
        // stores nothing itself. Upper is compiled against Lower's emitted image, so the generator
        // sees the base type as metadata, not as source.
        var (lower, lowerBytes) = Build("Lower", """
            using Corvane.Engine;
            using Corvane.Engine.Scenes;

            public abstract class Lamp : Component
            {
                [Stored] private float brightness = 1;
                [Stored] private Bulb bulb = new();

                public float Brightness => brightness;

                public int Watts => bulb.watts;
            }

            public class Bulb
            {
                [Stored] public int watts = 40;
            }

            public abstract class Middle : Lamp;
            """);
        var (_, upperBytes) = Build("Upper", """
            using Corvane.Engine;

            public sealed class StreetLamp : Middle
            {
                [Stored] private string street = "";

                public string Street => street;
            }
            """, lower);
        // The registry keeps the types it has seen, so the assemblies stay loaded for the rest of the run.
        var context = new System.Runtime.Loader.AssemblyLoadContext("lamps");
        // Upper refers to Lower by name and neither exists as a file, so the context is handed the
        // bytes when it asks. The handler must be attached before GetType, because loading
        // StreetLamp needs its base type. Other names get null; the engine itself is found in the
        // default context, so both sides share one Component type.
        context.Resolving += (_, name) => name.Name == "Lower" ? context.LoadFromStream(new MemoryStream(lowerBytes)) : null;
        var type = context.LoadFromStream(new MemoryStream(upperBytes)).GetType("StreetLamp")!;
        // Finding a type by reflection does not run its module's initialiser, so it is run here,
        // before ReadTemplate has to find StreetLamp by its name.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);

        var result = Corvane.Engine.Assets.Sources.ContentFiles.ReadTemplate("""
            {"root": {"components": [{"type": "StreetLamp",
              "fields": {"brightness": 3, "street": "Main", "bulb": {"watts": 60}}}]}}
            """u8, "lamp.prefab");
        // StreetLamp exists only at run time, so its public properties are reached through
        // dynamic. The template's 3, "Main" and 60 all differ from the initialisers 1, "" and 40,
        // so a field that was skipped would show.
        dynamic lamp = result.Value!.Root.Get(type)!;

        Assert.Empty(result.Errors);
        Assert.Equal((3f, "Main", 60), ((float)lamp.Brightness, (string)lamp.Street, (int)lamp.Watts));
        // Fields of the base come before those of the derived type, under their names in the
        // source.
        Assert.Equal(["brightness", "bulb", "street"],
            Corvane.Engine.Assets.Stored.StoredTypes.Find(type)!.Fields.Select(f => f.Name));
    }

    /// <summary>
    /// Cuts the text under the diagnostic out of its source, which gives the bare member name only
    /// while the generator places its diagnostics on the identifier. A diagnostic without a source
    /// tree would throw here.
    /// </summary>
    private static string Member(Diagnostic diagnostic)
    {
        var tree = diagnostic.Location.SourceTree!;
        return tree.GetText().ToString(diagnostic.Location.SourceSpan);
    }

    /// <summary>The generator's diagnostics, or with <paramref name="compileAll"/> every error of the generated build.</summary>
    private static ImmutableArray<Diagnostic> Generate(string source, bool compileAll = false)
    {
        var (output, generated) = Run("Crates", source, []);
        if (!compileAll)
            return generated;
        return [.. output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error)];
    }

    /// <summary>An assembly built with the generator, as a reference for the next one and as bytes to load.</summary>
    private static (MetadataReference Reference, byte[] Bytes) Build(string name, string source, params MetadataReference[] more)
    {
        // Emitting needs a build without errors, so a failure is asserted with the compiler's
        // messages rather than left to show up later as a bad image.
        var (output, _) = Run(name, source, more);
        using var bytes = new MemoryStream();
        var emitted = output.Emit(bytes);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics));
        return (MetadataReference.CreateFromImage(bytes.ToArray()), bytes.ToArray());
    }

    private static (Compilation Output, ImmutableArray<Diagnostic> Generated) Run(string name, string source,
        MetadataReference[] more)
    {
        // The runtime's own list of platform assemblies serves as the reference set, so the
        // sources compile against the framework the tests run on. The engine is added for
        // Component, then any assemblies built earlier.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path))
            .Append(MetadataReference.CreateFromFile(typeof(Component).Assembly.Location))
            .Concat(more);
        var compilation = CSharpCompilation.Create(name, [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        GeneratorDriver driver = CSharpGeneratorDriver.Create(new StoredGenerator());
        // The call returns an updated driver, which is dropped because each driver runs once. The
        // output compilation holds the source plus the generated trees; the generator's own
        // diagnostics come back separately.
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generated);
        return (output, generated);
    }
}
