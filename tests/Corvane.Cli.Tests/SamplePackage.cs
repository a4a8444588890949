namespace Corvane.Cli.Tests;

/// <summary>
/// The sample game's sources copied into a package folder of one test, with a start script of the test's own in place
/// of the game's, packed and run by the real executable; deleted afterwards.
/// </summary>
internal sealed class SamplePackage : IDisposable
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(240);

    private readonly TestPackage sources = new(settings: null);
    private readonly string window;

    /// <param name="window">The window's size, such as "320x180".</param>
    public SamplePackage(string window)
    {
        this.window = window;
        var sample = SampleSources.Folder();
        foreach (var file in Directory.EnumerateFiles(sample, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(sources.Folder, Path.GetRelativePath(sample, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    private string Package => sources.PathOf("packed");

    /// <summary>Puts <paramref name="text"/> in place of the game's start script.</summary>
    public void WriteStartScript(string text) =>
        File.WriteAllText(Path.Combine(sources.Folder, "lua/lib/startup.lua"), text);

    /// <summary>Packs the sources as they stand and runs the package; its exit code and its log.</summary>
    public (int Code, string[] Log) Run(params string[] options)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        Assert.Equal(ExitCode.Done, CorvaneCli.Invoke(["pack", "--quiet", sources.Folder, Package], output, error));
        var (code, log, _) = GameProcess.Run(Package, sources.DataFolder, window, patience, options);
        return (code, log);
    }

    public void Dispose() => sources.Dispose();
}
