/*
 * Checks how the corvane command line reads its arguments, how it reports wrong ones, and where a
 * game's data folder lies. Parse stops after reading the options, while Invoke carries the command
 * out and collects its text in the two writers. The failure tests all end in AssertOneLineFailure,
 * which expects one line on the error writer and a given exit code: ExitCode.Usage for a bad
 * command line and ExitCode.Package for a package or settings file that cannot be used. Since that
 * check reads the whole error writer, a test that invokes twice has to clear it in between.
 */
using Corvane.Desktop.Launch;

namespace Corvane.Cli.Tests;

/// <summary>The command line, run in this process as the executable runs it.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly TestPackage package = new();
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => package.Dispose();

    [Fact]
    public void Reads_every_run_option()
    {
        var options = Parse(
            "run", "pkg", "--data", "saves", "--settings", "over.json", "--size", "800x600", "--dev", "--headless",
            "--frames", "120", "--fixed-step", "0.016", "--screenshot", "last.png", "--print-first-frame", "--strict");

        var expected = new LaunchOptions
        {
            Package = "pkg",
            DataFolder = "saves",
            SettingsFile = "over.json",
            Size = new WindowSize(800, 600),
            Development = true,
            Headless = true,
            Frames = 120,
            FixedStep = 0.016f,
            ScreenshotFile = "last.png",
            PrintFirstFrame = true,
        };
        // Two separate objects are compared, so LaunchOptions has to compare by value. The line
        // also gives --strict, for which the expected options set nothing: here it only has to
        // parse.
        Assert.Equal(expected, options);
        // With only a package given, the other options must keep the defaults of LaunchOptions.
        Assert.Equal(new LaunchOptions { Package = "pkg" }, Parse("run", "pkg"));
    }

    [Theory]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("--size 12", "--size wants WIDTHxHEIGHT")]
    [InlineData("--size 0x600", "--size wants WIDTHxHEIGHT")]
    [InlineData("--frames 0", "--frames wants a whole number")]
    [InlineData("--frames ten", "--frames wants a whole number")]
    [InlineData("--fixed-step -0.5", "--fixed-step wants seconds above 0")]
    [InlineData("--fixed-step", "--fixed-step")]
    public void A_wrong_command_line_is_one_line_and_exit_code_2(string arguments, string said)
    {
        // The row is split at spaces into separate arguments: "--size 12" becomes "--size" and
        // "12", while a lone "--fixed-step" tests an option without its value.
        var code = Invoke(["run", package.Folder, .. arguments.Split(' ')]);

        AssertOneLineFailure(ExitCode.Usage, said, code);
        // The error text was just shown to be a single line, so this hint stands on the same line
        // as the complaint.
        Assert.Contains("See 'corvane run --help'.", error.ToString());
    }

    [Theory]
    [InlineData("PACKAGE", "PACKAGE wants a package folder")]
    [InlineData("--data", "--data wants a folder")]
    [InlineData("--settings", "--settings wants a settings file")]
    [InlineData("--screenshot", "--screenshot wants a PNG file")]
    public void An_empty_path_is_a_wrong_command_line(string place, string said)
    {
        // The package is positional and gets a single space, so blank counts as empty there; the
        // options get a truly empty string.
        string[] arguments = place == "PACKAGE" ? ["run", " "] : ["run", package.Folder, place, ""];

        AssertOneLineFailure(ExitCode.Usage, said, Invoke(arguments));
        Assert.Contains("not an empty path", error.ToString());
    }

    [Fact]
    public void No_command_and_no_package_are_usage_errors()
    {
        AssertOneLineFailure(ExitCode.Usage, "See 'corvane --help'", Invoke([]));
        // Without this the first failure's line would still be in the writer, and the next check
        // would find two lines.
        error.GetStringBuilder().Clear();
        AssertOneLineFailure(ExitCode.Usage, "See 'corvane run --help'", Invoke(["run"]));
    }

    [Fact]
    public void Help_explains_every_option_and_the_exit_codes()
    {
        var code = Invoke(["run", "--help"]);

        Assert.Equal(ExitCode.Done, code);
        // Help is an answer and not a failure, so it is read from the output writer.
        var help = output.ToString();
        string[] options =
            ["PACKAGE", "--data", "--settings", "--size", "--dev", "--headless", "--frames", "--fixed-step",
             "--screenshot", "--print-first-frame", "--strict", "Exit codes"];
        Assert.All(options, option => Assert.Contains(option, help));
    }

    /// <summary>
    /// The first value of each row picks a case in the switch below and the second is a part of the
    /// expected message. A new row needs its own case, or the package would run undamaged.
    /// </summary>
    public static TheoryData<string, string> PackageFailures => new()
    {
        { "missing", "no such package folder" },
        { "no settings", "holds no settings.json" },
        { "malformed settings", "not valid JSON at line 1" },
        { "missing overlay", "no such settings file" },
        { "malformed overlay", "not valid JSON" },
        { "duplicated key", "settings.json: the key \"window.width\" is given twice, again at line 3, column 15" },
        { "malformed content key", "over.json: channel.encryptKey is no list of byte values: " },
    };

    [Theory]
    [MemberData(nameof(PackageFailures))]
    public void A_package_that_cannot_be_used_is_one_line_and_exit_code_3(string failure, string said)
    {
        var folder = package.Folder;
        string[] extra = [];
        switch (failure)
        {
            case "missing":
                folder = package.PathOf("absent");
                break;
            case "no settings":
                File.Delete(Path.Combine(folder, "settings.json"));
                break;
            case "malformed settings":
                File.WriteAllText(Path.Combine(folder, "settings.json"), "{ \"window\": ");
                break;
            case "missing overlay":
                extra = ["--settings", package.PathOf("absent.json")];
                break;
            case "malformed overlay":
                extra = ["--settings", package.Write("over.json", "[1, 2")];
                break;
            case "duplicated key":
                File.WriteAllText(Path.Combine(folder, "settings.json"),
                    "{\n  \"window\": { \"width\": 800,\n              \"width\": 900 } }");
                break;
            case "malformed content key":
                // 300 is above 255, the largest value of a byte, so the list is refused though it
                // is valid JSON.
                extra = ["--settings", package.Write("over.json", """{ "channel": { "encryptKey": "12, 300" } }""")];
                break;
        }

        var code = Invoke(["run", folder, "--headless", "--data", package.DataFolder, .. extra]);

        AssertOneLineFailure(ExitCode.Package, said, code);
    }

    [Theory]
    [InlineData(null, "/home/ada", "/home/ada/.local/share/corvane/Test Game")]
    [InlineData("/srv/xdg", "/home/ada", "/srv/xdg/corvane/Test Game")]
    [InlineData("relative/xdg", "/home/ada", "/home/ada/.local/share/corvane/Test Game")]
    public void The_data_folder_follows_the_xdg_rules(string? xdg, string home, string expected)
    {
        // The variables come from this dictionary through the lookup, so the real environment is
        // neither read nor changed. A relative XDG_DATA_HOME is treated as if unset, and the path
        // is built from HOME.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, DataFolders.Default("Test Game", name => environment.GetValueOrDefault(name)));
    }

    /// <summary>
    /// A product name must stay one folder below "corvane": the separator in "a/b" becomes "_", and
    /// ".." or a blank name, which would name no folder of its own, becomes "game".
    /// </summary>
    [Theory]
    [InlineData("a/b", "a_b")]
    [InlineData("..", "game")]
    [InlineData("  ", "game")]
    public void A_product_name_makes_one_safe_folder(string product, string folder) =>
        Assert.Equal(Path.Combine("/x", "corvane", folder), DataFolders.Default(product, _ => "/x"));

    private LaunchOptions Parse(params string[] args)
    {
        // The arguments must name the run command, or the cast below fails; parse errors are ruled
        // out first.
        var result = CorvaneCli.Build().Parse(args);
        Assert.Empty(result.Errors);
        return ((RunCommand)result.CommandResult.Command).ReadOptions(result);
    }

    private int Invoke(string[] args) => CorvaneCli.Invoke(args, output, error);

    private void AssertOneLineFailure(int expectedCode, string said, int code)
    {
        var text = error.ToString();
        Assert.Equal(expectedCode, code);
        // Empty pieces are dropped, so the newline that ends the message does not count as a
        // second line.
        var line = Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("corvane: ", line);
        Assert.Contains(said, line);
    }
}
