extern alias generators;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Text;
using BannedSymbolAnalyzer = generators::Corvane.Generators.Rules.BannedSymbolAnalyzer;

namespace Corvane.Engine.Tests.Rules;

/// <summary>The banned-symbols file of the repository, as the build reads it, on small sources.</summary>
public sealed class BannedSymbolTests
{
    [Fact]
    public void Per_frame_code_may_not_allocate_but_other_code_and_failure_paths_may()
    {
        var found = Analyze("""
            using System;
            using System.Collections.Generic;
            using System.Linq;
            using Corvane.Engine;
            using Corvane.Engine.Diagnostics;
            using Corvane.Engine.Scenes;

            public sealed class Lantern : Component
            {
                private readonly List<int> items = [1, 2];
                private string label = "";
                private object? boxed;

                protected override void OnUpdate()
                {
                    var count = items.Count(i => i > 0);
                    label = $"{count} lit";
                    label = label + count;
                    boxed = count;
                    var stamp = DateTime.Now;
                    Action later = () => label = "";
                    Action pure = static () => { };
                    if (count < 0)
                        throw new InvalidOperationException($"{count} lit");
                    if (count > 9)
                        Log.Warning($"{count} lit, too many");
                }

                protected override void OnLateUpdate() => Swing(label.ToString());

                [PerFrame]
                private void Swing(string text) => label = string.Concat(text, "!");

                protected override void OnStart()
                {
                    label = $"{items.Sum()} lit" + items.Count;
                    boxed = items.Count;
                }
            }
            """);

        Assert.Equal(
        [
            ("CV0101", "items.Count(i => i > 0)"),
            ("CV0101", "i => i > 0"),
            ("CV0101", "$\"{count} lit\""),
            ("CV0101", "label + count"),
            ("CV0101", "count"),
            ("CV0101", "DateTime.Now"),
            ("CV0101", "() => label = \"\""),
            ("CV0101", "label.ToString()"),
            ("CV0101", "string.Concat(text, \"!\")"),
        ], found);
    }

    [Theory]
    [InlineData("items.Sort(Compare);", "Compare")]
    [InlineData("items.Sort(new Comparison<int>(Compare));", "new Comparison<int>(Compare)")]
    [InlineData("items.ForEach(Add); void Add(int i) => total += i;", "Add")]
    [InlineData("var step = 2; items.ForEach(Add); void Add(int i) => step += i;", "Add")]
    [InlineData("foreach (var i in sequence) total += i;", "foreach (var i in sequence) total += i;")]
    [InlineData("foreach (var i in bag) total += i;", "foreach (var i in bag) total += i;")]
    [InlineData("items.Sort(Order);", null)]
    [InlineData("items.Sort(cached);", null)]
    [InlineData("items.ForEach(Pure); static void Pure(int i) { }", null)]
    [InlineData("items.ForEach(Quiet); void Quiet(int i) { var x = i; }", null)]
    [InlineData("foreach (var i in items) total += i;", null)]
    [InlineData("foreach (var i in array) total += i;", null)]
    [InlineData("foreach (var c in label) total += c;", null)]
    [InlineData("if (total < 0) throw new InvalidOperationException(Describe(items.ForEach));", null)]
    public void Per_frame_code_makes_no_delegate_each_time_nor_walks_a_class_enumerator(string statements, string? found)
    {
        var diagnostics = Analyze($$"""
            using System;
            using System.Collections.Generic;
            using Corvane.Engine.Scenes;

            public sealed class Abacus : Component
            {
                private readonly List<int> items = [3, 1, 2];
                private readonly IEnumerable<int> sequence = [1, 2];
                private readonly Bag bag = new();
                private readonly int[] array = [1, 2];
                private readonly Comparison<int> cached = Order;
                private string label = "";
                private int total;

                protected override void OnUpdate()
                {
                    {{statements}}
                }

                private int Compare(int a, int b) => a - b + total;

                private static int Order(int a, int b) => a - b;

                private static string Describe(Action<Action<int>> what) => "";

                private sealed class Bag
                {
                    public Walker GetEnumerator() => new();
                }

                private sealed class Walker
                {
                    public int Current => 0;

                    public bool MoveNext() => false;
                }
            }
            """);

        Assert.Equal(found is null ? [] : [("CV0101", found)], diagnostics);
    }

    [Theory]
    [InlineData("host.AddSystem(FramePhase.Render, Step);", "Step")]
    [InlineData("host.AddSystem(FramePhase.Input, Tally, order: 5);", "Tally")]
    [InlineData("host.AddSystem(FramePhase.Render, new Action(Step));", "Step")]
    [InlineData("host.AddSystem(FramePhase.Render, Marked);", null)]
    [InlineData("host.AddSystem(FramePhase.Render, () => frames++);", null)]
    [InlineData("host.Post(Step);", null)]
    public void A_method_handed_to_the_frame_as_a_step_is_marked_per_frame(string statement, string? found)
    {
        var diagnostics = Analyze($$"""
            using System;
            using Corvane.Engine;
            using Corvane.Engine.Hosting;

            public sealed class Counter
            {
                private static int tallies;
                private int frames;

                public void Join(EngineHost host) => {{statement}}

                private void Step() => frames++;

                private static void Tally() => tallies++;

                [PerFrame]
                private void Marked() => frames++;
            }
            """);

        Assert.Equal(found is null ? [] : [("CV0104", found)], diagnostics);
    }

    [Theory]
    [InlineData("using Corvane.Scripting.Native;", "", "CV0102")]
    [InlineData("", "var top = Corvane.Scripting.Native.LuaApi.GetTop(0);", "CV0102")]
    [InlineData("using Silk.NET.OpenGL;", "", "CV0103")]
    [InlineData("", "Silk.NET.OpenGL.GL.Clear();", "CV0103")]
    [InlineData("", "var kind = typeof(Silk.NET.OpenGL.GL);", "CV0103")]
    public void The_lua_and_gl_apis_are_refused_where_the_rule_holds(string directive, string statement, string id)
    {
        var found = Analyze($$"""
            namespace Corvane.Scripting.Native { public static class LuaApi { public static int GetTop(nint l) => 0; } }
            namespace Silk.NET.OpenGL { public sealed class GL { public static void Clear() { } } }

            namespace Game
            {
                {{directive}}

                public static class Caller
                {
                    public static void Call()
                    {
                        {{statement}}
                    }
                }
            }
            """);

        Assert.NotEmpty(found);
        Assert.All(found, d => Assert.Equal(id, d.Id));
    }

    [Fact]
    public void Generated_code_is_not_looked_at()
    {
        var found = Analyze("""
            // <auto-generated/>
            namespace Corvane.Scripting.Native { public static class LuaApi { public static int GetTop(nint l) => 0; } }
            public static class Glue { public static int Top() => Corvane.Scripting.Native.LuaApi.GetTop(0); }
            """);

        Assert.Empty(found);
    }

    /// <summary>The rule and the code of each finding, in source order.</summary>
    private static List<(string Id, string Code)> Analyze(string source)
    {
        var (tree, compilation) = RuleCompilation.Of(source);
        var options = new AnalyzerOptions([new RepositoryFile("banned-symbols.txt")]);
        var diagnostics = compilation.WithAnalyzers([new BannedSymbolAnalyzer()], options)
            .GetAnalyzerDiagnosticsAsync().GetAwaiter().GetResult();
        return [.. diagnostics.OrderBy(d => d.Location.SourceSpan.Start)
            .Select(d => (d.Id, tree.GetText().ToString(d.Location.SourceSpan)))];
    }

    /// <summary>A file of the repository, found from the test's output folder upwards.</summary>
    private sealed class RepositoryFile(string name) : AdditionalText
    {
        public override string Path { get; } = Find(name);

        public override SourceText GetText(CancellationToken cancellationToken = default) =>
            SourceText.From(File.ReadAllText(Path));

        private static string Find(string name)
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                var candidate = System.IO.Path.Combine(folder.FullName, name);
                if (File.Exists(candidate))
                    return candidate;
            }
            throw new FileNotFoundException(name);
        }
    }
}
