namespace Corvane.Cli.Tests;

/// <summary>The sample game's sources in the checkout, for tests that run the real executable on its content.</summary>
internal static class SampleSources
{
    /// <summary>The sample's folder, found above the tests' own.</summary>
    public static string Folder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var sample = Path.Combine(folder.FullName, "sample");
            if (File.Exists(Path.Combine(sample, "settings.json")))
                return sample;
        }

        throw new DirectoryNotFoundException("The sample's sources were not found above " + AppContext.BaseDirectory);
    }
}
