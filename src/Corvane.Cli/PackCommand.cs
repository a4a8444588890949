/*
 * Defines the pack command: the constructor registers its arguments and options and sets Execute
 * as the action that runs once they have parsed. Execute hands their values to SourcePacker and
 * turns the outcome into an exit code: an exception for an unusable folder gives 3, faults in the
 * sources give 1. Messages go to the writers of the invocation, but the progress line goes to the
 * console's own error stream.
 */
using System.CommandLine;
using Corvane.Packer;

namespace Corvane.Cli;

/// <summary><c>corvane pack SOURCES PACKAGE</c>: packs a folder of game sources into a package.</summary>
internal sealed class PackCommand : Command
{
    /// <summary>
    /// The codes in this text repeat the constants of ExitCode and have to change with them. Code 2
    /// is returned by CorvaneCli when parsing fails, before Execute runs.
    /// </summary>
    private const string Summary =
        "Packs a folder of game sources into a package that corvane run opens. Only bundles whose sources changed are " +
        "built again, and the package is replaced only when packing succeeds. Faults in the sources are listed one a " +
        "line, as FILE(LINE,COLUMN): PLACE: CAUSE.\n\n" +
        "Exit codes: 0 packed, or already up to date; 1 the sources have faults, and nothing was written; " +
        "2 a wrong command line; 3 a folder that cannot be used.";

    private readonly Argument<string> sources = new("SOURCES")
    {
        Description = "The folder of game sources: settings.json, lua/ with lua/lib/startup.lua, and a folder per bundle.",
    };

    private readonly Argument<string> package = new("PACKAGE")
    {
        Description = "The package folder to write; it is made, or replaced whole.",
    };

    private readonly Option<string?> server = new("--server")
    {
        HelpName = "DIR",
        Description = "Also writes DIR, the layout that a static HTTP server serves to update the game: bundles by " +
                      "name, the manifest bundle, version.txt, file_info.txt, the Lua bundles, and the lists and " +
                      "build stamp that the developer login reads.",
    };

    private readonly Option<bool> quiet = new("--quiet")
    {
        Description = "Prints nothing but faults: no progress and no summary.",
    };

    public PackCommand()
        : base("pack", Summary)
    {
        Add(sources);
        Add(package);
        Add(server);
        Add(quiet);
        SetAction(Execute);
    }

    private int Execute(ParseResult result)
    {
        var output = result.InvocationConfiguration.Output;
        var error = result.InvocationConfiguration.Error;
        var silent = result.GetValue(quiet);
        // Progress is drawn only if errors go to the real console and it is not redirected, so a
        // caller's own writer or a log file gets none of it.
        var terminal = error == Console.Error && !Console.IsErrorRedirected;
        using var progress = new ProgressLine(Console.Error, enabled: terminal && !silent);
        PackResult packed;
        try
        {
            packed = SourcePacker.Pack(new PackOptions
            {
                Sources = result.GetRequiredValue(sources),
                Package = result.GetRequiredValue(package),
                Server = result.GetValue(server),
                Progress = progress.Show,
            });
        }
        catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
        {
            // Cleared first, so that the message does not land on a half-drawn progress line.
            progress.Clear();
            error.WriteLine($"corvane: {e.Message}");
            return ExitCode.Package;
        }

        progress.Clear();
        // Faults are printed even with --quiet, which holds back only progress and the summary.
        foreach (var fault in packed.Errors)
            error.WriteLine(fault);
        if (!packed.Succeeded)
        {
            var faults = packed.Errors.Count == 1 ? "a fault" : $"{packed.Errors.Count} faults";
            error.WriteLine($"corvane: the sources have {faults}; the package was left as it was");
            return ExitCode.Errors;
        }

        if (!silent)
        {
            // With one bundle rebuilt into out, this prints "Packed out: 1 bundle built anew."
            output.WriteLine(packed.UpToDate
                ? "The package is up to date."
                : $"Packed {result.GetRequiredValue(package)}: {Bundles(packed.Rebuilt.Count)} built anew.");
        }

        return ExitCode.Done;
    }

    private static string Bundles(int count) => count == 1 ? "1 bundle" : $"{count} bundles";
}
