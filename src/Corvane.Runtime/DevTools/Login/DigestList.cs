namespace Corvane.Runtime.DevTools.Login;

/// <summary>
/// Reads a digest list of the developer asset server: one bundle a line, its name (which may hold '/'), one blank and
/// its digest, which is also the suffix of the bundle's file name. A line of another form is skipped and logged.
/// </summary>
internal static class DigestList
{
    /// <summary>The list's entries in order; none, logged, when the file cannot be read.</summary>
    public static List<(string Name, string Digest)> Read(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[DigestList] {path} could not be read: {e.Message}");
            return [];
        }

        var entries = new List<(string, string)>(lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
                continue;
            var blank = line.IndexOf(' ');
            if (blank <= 0 || blank == line.Length - 1 || line.IndexOf(' ', blank + 1) >= 0)
            {
                Log.Error($"[DigestList] {path}, line {i + 1}: \"{line}\" is not a name and a digest; skipped");
                continue;
            }

            entries.Add((line[..blank], line[(blank + 1)..]));
        }

        return entries;
    }
}
