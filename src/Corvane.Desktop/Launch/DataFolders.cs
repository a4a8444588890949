namespace Corvane.Desktop.Launch;

/// <summary>Where a game writes its preferences, caches and logs when no folder is named for it.</summary>
public static class DataFolders
{
    /// <summary>
    /// The folder for the game <paramref name="name"/>: "corvane/NAME" under $XDG_DATA_HOME, or under
    /// ~/.local/share when that is not set, as the XDG base directory rules say.
    /// </summary>
    /// <param name="environment">Reads an environment variable; null when it is not set.</param>
    public static string Default(string name, Func<string, string?> environment)
    {
        var root = environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathFullyQualified(xdg)
            ? xdg
            : Path.Combine(environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                ".local", "share");
        return Path.Combine(root, "corvane", FolderName(name));
    }

    /// <summary>Makes a product name safe as one folder name.</summary>
    private static string FolderName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var safe = string.Concat(name.Select(c => Array.IndexOf(invalid, c) >= 0 ? '_' : c)).Trim();
        return safe is "" or "." or ".." ? "game" : safe;
    }
}
