using System.CommandLine;
using System.CommandLine.Invocation;

namespace Corvane.Cli;

/// <summary>
/// The <c>corvane</c> command line. Every failure the user can fix ends with one line on standard error, naming what
/// to do, and an exit code from <see cref="ExitCode"/>.
/// </summary>
internal static class CorvaneCli
{
    /// <summary>Runs the command line <paramref name="args"/>; returns the exit code.</summary>
    public static int Invoke(string[] args, TextWriter output, TextWriter error) => Invoke(Build(), args, output, error);

    /// <summary>Runs the command line <paramref name="args"/> on a tree that <see cref="Build"/> made.</summary>
    public static int Invoke(RootCommand root, string[] args, TextWriter output, TextWriter error)
    {
        var result = root.Parse(ScriptCommand.SetAsideScriptArguments(root, args));
        if (result.Action is ParseErrorAction)
        {
            var command = result.CommandResult.Command;
            var name = command == root ? "corvane" : $"corvane {command.Name}";
            error.WriteLine($"corvane: {result.Errors[0].Message} See '{name} --help'.");
            return ExitCode.Usage;
        }

        return result.Invoke(new InvocationConfiguration
        {
            Output = output,
            Error = error,

            // Faults of ours are reported by the run command itself, with their stack.
            EnableDefaultExceptionHandler = false,
        });
    }

    /// <summary>The whole command tree.</summary>
    public static RootCommand Build() =>
        new("Corvane runs game packages: their scripts and content, in a native window.")
        {
            new RunCommand(),
            new PackCommand(),
            new ScriptCommand(),
        };
}
