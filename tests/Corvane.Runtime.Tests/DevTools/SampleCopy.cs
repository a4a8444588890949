namespace Corvane.Runtime.Tests.DevTools;

/// <summary>The sample game's sources in the checkout, copied whole for a test that plays the sample itself.</summary>
internal static class SampleCopy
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

    /// <summary>Copies every file of the sample into <paramref name="sources"/>, over what is there.</summary>
    public static void Into(string sources)
    {
        var sample = Folder();
        foreach (var file in Directory.EnumerateFiles(sample, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(sources, Path.GetRelativePath(sample, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy, overwrite: true);
        }
    }
}
