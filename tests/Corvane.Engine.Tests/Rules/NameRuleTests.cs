/*
 * Runs NameAnalyzer on one small source and checks which names it reports. RuleCompilation.Of
 * compiles the source against the engine and insists on no errors, then Analyze runs the analyzer
 * on that compilation and turns its diagnostics back into the text they point at. The source sets
 * names that must be reported beside names that must not, so a single comparison catches both a
 * missed name and a false finding.
 */
extern alias generators;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using NameAnalyzer = generators::Corvane.Generators.Rules.NameAnalyzer;

namespace Corvane.Engine.Tests.Rules;

/// <summary>The rule against an underscore inside a name, on a small source.</summary>
public sealed class NameRuleTests
{
    [Fact]
    public void An_underscore_inside_our_own_names_fails_but_names_that_content_or_scripts_see_keep_theirs()
    {
        // Near pairs mark the limits: a [Stored] field keeps its underscores while fly_offset does
        // not, and the parameter of Bridge's public method passes under AllMembers while those of
        // the [NoScript] and the internal method are reported. The underscore of _ready leads the
        // name instead of standing inside it.
        var found = Analyze("""
            using System;
            using System.Collections.Generic;
            using Corvane.Engine;

            public enum Channel { TEXCOORD_0, Plain }

            public sealed class Walker
            {
                public const int BUFFER_SIZE = 4;
                private const int MaxSteps = 8;
                private float fly_offset;
                private static readonly int[] step_table = [1];
                [Stored] private float min_fly_height = 2f;
                [Stored("_baseSize")] private float baseSize;
                public string? param_list;
                private int _ready;

                public float Walk(float total_time, Func<int, int>? turn = null)
                {
                    var step_count = MaxSteps;
                    foreach (var next_step in step_table)
                        step_count += next_step;
                    if (int.TryParse("3", out var parsed_value))
                        step_count += parsed_value;
                    try { step_count += BUFFER_SIZE; }
                    catch (InvalidOperationException caught_fault) { step_count = caught_fault.HResult; }
                    Func<int, int> twice = static left_hand => left_hand * 2;
                    _ = twice(step_count);
                    return total_time + fly_offset + min_fly_height + baseSize + _ready;
                }

                public static int Top(nint L) => (int)L;
            }

            [Script("Game")]
            public sealed class Mover
            {
                [Script] public void Move(float distance_unit, Action? move_end_callback) { }
                [Script] public static void SetLogicMap(int origin_x, int origin_y) { }
                [Script(Name = "max_speed")] private const float MaxSpeed = 1f;
                public void Hidden(int out_x) { }
            }

            [Script(AllMembers = true)]
            public sealed class Bridge
            {
                public static void GetSafeArea(ref int resolution_width) { }
                [NoScript] public static void Keep(int kept_value) { }
                internal static void Inner(int inner_value) { }
            }

            [Script]
            public delegate void Landed(float fall_height);
            """);

        // step_count is used many times but listed once: a report for each use, not just the
        // declaration, would fail here.
        Assert.Equal(
        [
            "BUFFER_SIZE", "fly_offset", "step_table", "total_time", "step_count", "next_step", "parsed_value",
            "caught_fault", "left_hand", "out_x", "kept_value", "inner_value",
        ], found);
    }

    /// <summary>The name that each finding is about, in source order.</summary>
    private static List<string> Analyze(string source)
    {
        var (tree, compilation) = RuleCompilation.Of(source);
        var diagnostics = compilation.WithAnalyzers([new NameAnalyzer()]).GetAnalyzerDiagnosticsAsync().GetAwaiter()
            .GetResult();
        // An analyzer that throws shows up as a diagnostic with another id, which must not pass
        // for a finding.
        Assert.All(diagnostics, d => Assert.Equal("CV0105", d.Id));
        // Sorted because the order in which analyzer diagnostics arrive is not promised. The span
        // must cover just the identifier, or the cut text would not match.
        return [.. diagnostics.OrderBy(d => d.Location.SourceSpan.Start)
            .Select(d => tree.GetText().ToString(d.Location.SourceSpan))];
    }
}
