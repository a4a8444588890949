using System.CommandLine;
using Corvane.Scripting;
using Corvane.Scripting.Modules;

namespace Corvane.Cli;

/// <summary>
/// <c>corvane script FILE [ARGS...]</c>: runs a Lua file on the game's own Lua host, with its JSON and socket modules,
/// and with no engine and no window. Tools and a game's stand-in server are written this way, since the machine needs
/// no Lua interpreter of its own.
/// </summary>
internal sealed class ScriptCommand : Command
{
    public const string CommandName = "script";

    private const string Summary =
        "Runs a Lua file on the game's Lua host: LuaJIT with the cjson and LuaSocket modules, with no engine and no " +
        "window. Every word after FILE goes to the script, as the global arg (arg[0] is FILE) and as the chunk's " +
        "'...'. require finds modules beside FILE and the system's Lua modules; print writes to standard output.\n\n" +
        "Exit codes: 0 the script ended; 1 it raised an error, which is printed with its traceback; " +
        "2 a wrong command line; 3 FILE cannot be read; 4 LuaJIT is missing. A script may end with os.exit(CODE).";

    private static readonly Lazy<string> startChunk = new(ReadStartChunk);

    private readonly Argument<string> file = new("FILE")
    {
        Description = "The Lua file to run.",
    };

    /// <summary>Shown in the help; the words themselves are set aside before parsing, see below.</summary>
    private readonly Argument<string[]> words = new("ARGS")
    {
        Description = "Words for the script, options among them.",
        Arity = ArgumentArity.ZeroOrMore,
    };

    /// <summary>The words after FILE, set aside before parsing so that options among them reach the script.</summary>
    private string[] scriptArguments = [];

    public ScriptCommand()
        : base(CommandName, Summary)
    {
        Add(file);
        Add(words);
        SetAction(Execute);
    }

    /// <summary>
    /// Takes the words after FILE out of a command line that runs a script, and returns what is left to parse.
    /// </summary>
    public static string[] SetAsideScriptArguments(RootCommand root, string[] args)
    {
        if (args.Length < 3 || args[0] != CommandName || args[1].StartsWith('-'))
            return args;
        root.Subcommands.OfType<ScriptCommand>().Single().scriptArguments = args[2..];
        return args[..2];
    }

    private int Execute(ParseResult result)
    {
        var error = result.InvocationConfiguration.Error;
        var given = result.GetRequiredValue(file);
        var path = Path.GetFullPath(given);
        if (!File.Exists(path))
            return Fail(error, $"{given}: no such file", ExitCode.Package);

        var reader = new ScriptFileReader();
        reader.SearchFolders.Add(Path.GetDirectoryName(path)!);
        reader.SearchFolders.AddRange(ScriptFileReader.SystemFolders);

        LuaState lua;
        try
        {
            lua = new LuaState(reader);
        }
        catch (DllNotFoundException e)
        {
            return Fail(error, e.Message, ExitCode.Platform);
        }

        using (lua)
        {
            LuaSocket.Preload(lua);
            try
            {
                using var start = (LuaFunction)lua.Evaluate(startChunk.Value, "corvane/script-start")!;
                start.CallAll([Path.GetFileName(path), given, .. scriptArguments]);
            }
            catch (LuaScriptException e)
            {
                return Fail(error, e.ToString(), ExitCode.Errors);
            }
        }

        return ExitCode.Done;
    }

    private static int Fail(TextWriter error, string message, int code)
    {
        error.WriteLine($"corvane: {message}");
        return code;
    }

    private static string ReadStartChunk()
    {
        using var stream = typeof(ScriptCommand).Assembly.GetManifestResourceStream("Corvane.Cli.script-start.lua")
            ?? throw new InvalidOperationException("The script start chunk is not embedded.");
        using var text = new StreamReader(stream);
        return text.ReadToEnd();
    }
}
