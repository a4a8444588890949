/*
 * Calls the command line in this process with string writers for its two outputs, and checks exit
 * codes, messages and what lies on disk. The constructor lays down one valid startup script beside
 * the settings, so a test can pack at once or first spoil the sources. Packages go to paths under
 * the test's own TestPackage, which Dispose releases.
 */
namespace Corvane.Cli.Tests;

/// <summary><c>corvane pack</c>, run in this process as the executable runs it.</summary>
public sealed class PackTests : IDisposable
{
    private readonly TestPackage sources = new("""{ "product": "Test Game", "version": "2" }""");
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public PackTests()
    {
        Directory.CreateDirectory(Path.Combine(sources.Folder, "lua/lib"));
        File.WriteAllText(Path.Combine(sources.Folder, "lua/lib/startup.lua"), "print_log('started')\n");
    }

    private string Package => sources.PathOf("packed");

    public void Dispose() => sources.Dispose();

    [Fact]
    public void Packs_then_finds_the_package_up_to_date_and_makes_a_package_that_runs()
    {
        Assert.Equal(ExitCode.Done, Invoke(["pack", sources.Folder, Package]));
        Assert.Equal($"Packed {Package}: 1 bundle built anew.\n", output.ToString());
        // The writer gathers text across calls, so the exact comparison after the second pack
        // would otherwise see the first message too.
        output.GetStringBuilder().Clear();

        // Nothing in the sources has changed, so no bundle is built, yet the server folder asked
        // for only now must still be filled.
        Assert.Equal(ExitCode.Done, Invoke(["pack", sources.Folder, Package, "--server", sources.PathOf("www")]));
        Assert.Equal("The package is up to date.\n", output.ToString());
        Assert.True(File.Exists(sources.PathOf("www/file_info.txt")));
        // The error writer was not cleared, so this covers both packs.
        Assert.Equal("", error.ToString());

        var code = Invoke(["run", Package, "--headless", "--frames", "1", "--data", sources.DataFolder]);
        Assert.Equal(ExitCode.Done, code);
    }

    [Fact]
    public void Lists_every_fault_one_a_line_and_exits_1()
    {
        File.WriteAllText(Path.Combine(sources.Folder, "lua/lib/startup.lua"), "if then\n");
        Directory.CreateDirectory(Path.Combine(sources.Folder, "data"));
        File.WriteAllText(Path.Combine(sources.Folder, "data/a.json"), "{ \"x\": }");

        var code = Invoke(["pack", sources.Folder, Package, "--quiet"]);

        Assert.Equal(ExitCode.Errors, code);
        // The faults come in the order of their paths, not in the order the files were spoilt. In
        // the JSON text the stray brace is the eighth character, hence (1,8). The empty last
        // element comes from splitting after the final newline.
        Assert.Equal(
        [
            "data/a.json(1,8): $.x: malformed JSON: '}' is an invalid start of a value",
            "lua/lib/startup.lua(1): Lua syntax error: unexpected symbol near 'then'",
            "corvane: the sources have 2 faults; the package was left as it was",
            "",
        ], error.ToString().Split('\n'));
        Assert.Equal("", output.ToString());
        // No package existed before, so leaving it as it was means that no folder appears.
        Assert.False(Directory.Exists(Package));
    }

    /// <summary>
    /// The first case names sources that do not exist; the second puts the package inside the
    /// folder of sources.
    /// </summary>
    [Theory]
    [InlineData("missing", "packed", "missing: no such folder of sources")]
    [InlineData("game", "game/packed", "the package and the sources must not lie in each other")]
    public void Folders_that_cannot_be_used_are_one_line_and_exit_code_3(string from, string to, string said)
    {
        var code = Invoke(["pack", sources.PathOf(from), sources.PathOf(to)]);

        Assert.Equal(ExitCode.Package, code);
        // Single also fails on a second line, so the refusal must be the only thing reported.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("corvane: ", line);
        Assert.Contains(said, line);
    }

    private int Invoke(string[] args) => CorvaneCli.Invoke(args, output, error);
}
