using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Corvane.Desktop.Launch;
using Corvane.Packer;

namespace Corvane.Cli;

/// <summary><c>corvane run PACKAGE</c>: runs a game package in a window, or headless.</summary>
internal sealed class RunCommand : Command
{
    private const string Summary =
        "Runs a game package in a window, or headless.\n\n" +
        "Exit codes: 0 done; 1 errors were logged under --strict, or the screenshot could not be saved; " +
        "2 a wrong command line; 3 a package, settings file or data folder that cannot be used; " +
        "4 no display, no OpenGL 3.3 or a missing native library.";

    private readonly Argument<string> package = new("PACKAGE")
    {
        Description = "The game package to run: for now, a folder that holds settings.json beside its content.",
    };

    private readonly Option<string?> data = new("--data")
    {
        HelpName = "DIR",
        Description = "Where the game writes preferences, caches and logs. Default: $XDG_DATA_HOME/corvane/NAME, " +
                      "or ~/.local/share/corvane/NAME, where NAME is the package's product name, else its folder name.",
    };

    private readonly Option<string?> settings = new("--settings")
    {
        HelpName = "FILE",
        Description = "A settings file laid over the package's settings.json; its values win, key by key.",
    };

    private readonly Option<WindowSize?> size = new("--size")
    {
        HelpName = "WxH",
        Description = "The window's size in pixels, such as 1280x720. " +
                      "Default: window.width and window.height from the settings, else 1280x720.",
        CustomParser = ParseSize,
    };

    private readonly Option<bool> development = new("--dev")
    {
        Description = "Runs as a development build: developer tools are available and more is logged.",
    };

    private readonly Option<bool> headless = new("--headless")
    {
        Description = "Renders with no display and no window (no X server needed); --screenshot still saves frames.",
    };

    private readonly Option<int?> frames = new("--frames")
    {
        HelpName = "N",
        Description = "Quits after N frames. Default: runs until the window is closed or the process is stopped.",
        CustomParser = result => ParseNumber(result, "a whole number of frames, 1 or more", (string text, out int n) =>
            int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1),
    };

    private readonly Option<float?> fixedStep = new("--fixed-step")
    {
        HelpName = "SECONDS",
        Description = "Advances every clock by exactly SECONDS per frame, such as 0.016, and does not wait for the " +
                      "display, so that a run repeats exactly.",
        CustomParser = result => ParseNumber(result, "seconds above 0, such as 0.016", (string text, out float s) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out s) && s > 0f && float.IsFinite(s)),
    };

    private readonly Option<string?> screenshot = new("--screenshot")
    {
        HelpName = "FILE",
        Description = "Saves the last frame as a PNG file when the run ends.",
    };

    private readonly Option<bool> printFirstFrame = new("--print-first-frame")
    {
        Description = "Prints \"first scripted frame N\" on standard output once frame N, the first in which the " +
                      "game's scripts ran, has been shown: the end of the start, for timing it.",
    };

    private readonly Option<bool> strict = new("--strict")
    {
        Description = "Exits with code 1 if any error was logged during the run.",
    };

    public RunCommand()
        : base("run", Summary)
    {
        Add(package);
        Add(data);
        Add(settings);
        Add(size);
        Add(development);
        Add(headless);
        Add(frames);
        Add(fixedStep);
        Add(screenshot);
        Add(printFirstFrame);
        Add(strict);
        package.Validators.Add(result => RequirePath(result, "PACKAGE", "a package folder", result.GetValueOrDefault<string>()));
        RequirePath(data, "a folder");
        RequirePath(settings, "a settings file");
        RequirePath(screenshot, "a PNG file");
        SetAction(Execute);
    }

    /// <summary>
    /// True when the process was started for a run (<see cref="StartAhead"/>), and so runs one game: its start can be
    /// prepared from the last one's. Runs inside another process, as tests make them, keep no start profile.
    /// </summary>
    private static bool processRun;

    private delegate bool TryParse<T>(string text, out T value);

    /// <summary>
    /// Starts on worker threads what a run of <paramref name="args"/> needs before its first frame and can have
    /// before they are parsed: the settings of the package when it comes first, as in <c>run PACKAGE</c>, and the
    /// runtime's preparation. A guess that the parse proves wrong costs a read and nothing else: the package's
    /// settings are taken only for the folder that the parsed command line names. Only a process started for a run
    /// calls it, and its run keeps a start profile (<see cref="LaunchOptions.KeepStartProfile"/>).
    /// </summary>
    public static void StartAhead(string[] args)
    {
        processRun = true;
        if (args is [_, var first, ..] && !first.StartsWith('-') && !first.StartsWith('@'))
            GamePackage.ReadAhead(first);
        ScriptedGameBoot.Prepare();
    }

    /// <summary>The launch that a parsed command line asks for.</summary>
    public LaunchOptions ReadOptions(ParseResult result) => new()
    {
        Package = result.GetRequiredValue(package),
        DataFolder = result.GetValue(data),
        SettingsFile = result.GetValue(settings),
        Size = result.GetValue(size),
        Development = result.GetValue(development),
        Headless = result.GetValue(headless),
        Frames = result.GetValue(frames),
        FixedStep = result.GetValue(fixedStep),
        ScreenshotFile = result.GetValue(screenshot),
        PrintFirstFrame = result.GetValue(printFirstFrame),
    };

    /// <summary>The boot of the package's scenes and scripts: the root object, when the package has scripts.</summary>
    private static IGameBoot? PackageBoot(LaunchOptions options) =>
        GamePackage.HasScripts(options.Package) ? new ScriptedGameBoot() : null;

    private int Execute(ParseResult result)
    {
        var error = result.InvocationConfiguration.Error;
        var options = ReadOptions(result) with { KeepStartProfile = processRun };
        var errorsBefore = Log.ErrorCount;

        // A pack killed while it replaced the package leaves it under a temporary name beside its place.
        try
        {
            SourcePacker.RecoverPackage(options.Package);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"corvane: {options.Package}: an interrupted pack could not be put right: {e.Message}");
        }

        // The display's driver loads on a thread of its own while the package and the data folder are opened. Not
        // before: its load holds the dynamic loader's lock for some 30 ms, and a thread that starts a thread or first
        // calls a native function meanwhile waits for it. The console starts its signal thread as it opens, and the
        // recovery lists the package's parent folder; started with the other work ahead, the driver held the command
        // line and the recovery up by as much.
        WindowLibraries.LoadAhead();
        RunResult run;
        try
        {
            run = new DesktopRunner(PackageBoot(options)).Run(options);
        }
        catch (Exception e) when (e is LaunchException or SettingsException)
        {
            return Fail(error, e.Message, ExitCode.Package);
        }
        catch (PlatformException e)
        {
            return Fail(error, e.Message, ExitCode.Platform);
        }
        catch (Exception e)
        {
            return Fail(error, $"internal error; please report it with what follows.\n{e}", ExitCode.Crash);
        }

        if (options.ScreenshotFile is not null && !run.ScreenshotSaved)
            return Fail(error, $"{options.ScreenshotFile}: the screenshot was not saved", ExitCode.Errors);

        var logged = Log.ErrorCount - errorsBefore;
        if (result.GetValue(strict) && logged > 0)
        {
            var errors = logged == 1 ? "an error was" : $"{logged} errors were";
            return Fail(error, $"{errors} logged, and --strict was given", ExitCode.Errors);
        }

        return ExitCode.Done;
    }

    private static int Fail(TextWriter error, string message, int code)
    {
        error.WriteLine($"corvane: {message}");
        return code;
    }

    /// <summary>An empty path would only fail later, deep in the run: it is a wrong command line.</summary>
    private static void RequirePath(Option<string?> option, string wanted) =>
        option.Validators.Add(result => RequirePath(result, option.Name, wanted, result.GetValueOrDefault<string?>()));

    private static void RequirePath(SymbolResult result, string name, string wanted, string? path)
    {
        if (path is not null && string.IsNullOrWhiteSpace(path))
            result.AddError($"{name} wants {wanted}, not an empty path.");
    }

    private static WindowSize? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (WindowSize.TryParse(text, out var parsed))
            return parsed;
        result.AddError($"--size wants WIDTHxHEIGHT in pixels, such as 1280x720, not '{text}'.");
        return null;
    }

    private static T? ParseNumber<T>(ArgumentResult result, string wanted, TryParse<T> parse)
        where T : struct
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (parse(text, out var value))
            return value;
        var option = result.Parent is OptionResult parent ? parent.Option.Name : "the option";
        result.AddError($"{option} wants {wanted}, not '{text}'.");
        return null;
    }
}
