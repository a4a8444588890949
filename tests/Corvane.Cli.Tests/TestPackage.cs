namespace Corvane.Cli.Tests;

/// <summary>A package folder made for one test, with its own data folder beside it; deleted afterwards.</summary>
internal sealed class TestPackage : IDisposable
{
    public TestPackage(string? settings = """{ "product": "Test Game", "window": { "clearColor": [1, 0.5, 0] } }""")
    {
        Root = Path.Combine(Path.GetTempPath(), $"corvane-test-{Guid.NewGuid():N}");
        Folder = Path.Combine(Root, "game");
        Directory.CreateDirectory(Folder);
        if (settings is not null)
            File.WriteAllText(Path.Combine(Folder, "settings.json"), settings);
    }

    public string Root { get; }

    public string Folder { get; }

    public string DataFolder => Path.Combine(Root, "data");

    /// <summary>A path in the test's folder, for a file the test writes or reads.</summary>
    public string PathOf(string name) => Path.Combine(Root, name);

    public string Write(string name, string text)
    {
        var path = PathOf(name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Writes a source file of the game, by its path inside the package folder.</summary>
    public void WriteSource(string path, string text)
    {
        var file = Path.Combine(Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
