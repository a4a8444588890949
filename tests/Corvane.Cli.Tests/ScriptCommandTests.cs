/*
 * Runs small Lua files through the real executable and checks the exit code, the printed lines and
 * the error lines. Each test writes its file into the shared package folder, starts a
 * ScriptProcess on it and calls WaitForExit before it reads Output or Errors, because these are
 * filled as lines arrive and are complete only after that wait.
 */
namespace Corvane.Cli.Tests;

/// <summary><c>corvane script</c>, run as the real executable on small Lua files.</summary>
public sealed class ScriptCommandTests : IDisposable
{
    private readonly TestPackage folder = new(settings: null);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Runs_a_file_with_its_words_its_neighbours_and_the_hosts_socket_and_json_modules()
    {
        folder.Write("greeting.lua", "return { text = 'hello' }");
        // Binding to port 0 lets the system pick a free port, so the script prints only whether
        // the number is above 0, which keeps the expected line fixed.
        var file = folder.Write("main.lua", """
            local socket, cjson = require("socket"), require("cjson")
            local server = assert(socket.bind("127.0.0.1", 0))
            print(arg[0], #arg, ...)
            print(require("greeting").text, cjson.encode({ 1, 2 }), tonumber((select(2, server:getsockname()))) > 0)
            """);

        using var run = new ScriptProcess(file, "--port", "0", "two words");

        // The tuple is evaluated left to right, so the wait comes before Errors is read.
        Assert.Equal((0, ""), (run.WaitForExit(), string.Join('\n', run.Errors)));
        Assert.Equal([$"{file}\t3\t--port\t0\ttwo words", "hello\t[1,2]\ttrue"], run.Output);
    }

    [Fact]
    public void Sees_the_scripting_layers_classes_and_not_the_game_runtimes()
    {
        var file = folder.Write("classes.lua", "print(Vector3 ~= nil, rawget(_G, 'GameRoot') == nil)");

        using var run = new ScriptProcess(file);

        Assert.Equal((0, ""), (run.WaitForExit(), string.Join('\n', run.Errors)));
        Assert.Equal(["true\ttrue"], run.Output);
    }

    [Fact]
    public void An_error_two_calls_deep_is_printed_with_a_traceback_that_starts_at_its_line()
    {
        var file = folder.Write(
            "deep.lua", "local t\nlocal function inner()\n  return t.x\nend\nlocal function outer() inner() end\nouter()\n");

        using var run = new ScriptProcess(file);

        Assert.Equal(1, run.WaitForExit());
        var heading = Array.IndexOf(run.Errors, "stack traceback:");
        // Index 0 would mean a traceback with no message before it, and -1 no traceback at all.
        Assert.True(heading > 0, string.Join('\n', run.Errors));
        Assert.EndsWith("deep.lua:3: in function 'inner'", run.Errors[heading + 1].Trim());
        Assert.EndsWith("deep.lua:5: in function 'outer'", run.Errors[heading + 2].Trim());
    }

    [Theory]
    [InlineData("local x = nil\nx.field = 1", 1, "fails.lua:2: attempt to index local 'x'")]
    [InlineData("this is not Lua", 1, "fails.lua:1:")]
    [InlineData("os.exit(5)", 5, null)]
    [InlineData(null, 3, "fails.lua: no such file")]
    public void Ends_with_the_exit_code_and_the_cause_of_its_end(string? source, int code, string? said)
    {
        // A null source leaves the file unwritten, which gives the missing-file case with exit
        // code 3.
        var file = source is null ? folder.PathOf("fails.lua") : folder.Write("fails.lua", source);

        using var run = new ScriptProcess(file);

        Assert.Equal(code, run.WaitForExit());
        if (said is null)
            Assert.Empty(run.Errors);
        else
            Assert.StartsWith("corvane: ", Assert.Single(run.Errors, line => line.Contains(said)));
    }
}
