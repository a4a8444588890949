using Corvane.Runtime.Content.Ciphers;
using Corvane.Runtime.Services.Channel;

namespace Corvane.Desktop.Launch;

/// <summary>
/// A game package opened to run: its folder and its settings, with any further settings file laid over them. For now
/// a package is a folder that holds <see cref="SettingsFileName"/> beside its content.
/// </summary>
public sealed class GamePackage
{
    public const string SettingsFileName = "settings.json";

    private static readonly Lock aheadLock = new();
    private static (string Path, Task<Settings> Reading)? readingAhead;

    private GamePackage(string folder, Settings settings)
    {
        Folder = folder;
        Settings = settings;
        Name = settings.GetString("product") is { Length: > 0 } product ? product : Path.GetFileName(folder);
        Version = settings.GetString("version", "0.0.0");
    }

    /// <summary>The package's folder, as a full path.</summary>
    public string Folder { get; }

    public Settings Settings { get; }

    /// <summary>The product name from the settings, else the folder's name.</summary>
    public string Name { get; }

    public string Version { get; }

    /// <summary>Whether the package in <paramref name="folder"/> holds scripts, which the root object boots.</summary>
    public static bool HasScripts(string folder) =>
        File.Exists(Path.Combine(folder, Runtime.Content.Ciphers.CipheredManifestCopy.ManifestPath));

    /// <summary>
    /// Opens the package in <paramref name="folder"/>. A missing package or settings file throws
    /// <see cref="LaunchException"/>; a malformed settings file throws <see cref="SettingsException"/>.
    /// </summary>
    /// <param name="overlay">A settings file whose values win over the package's own, key by key.</param>
    public static GamePackage Open(string folder, string? overlay = null)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!Directory.Exists(full))
            throw new LaunchException($"{folder}: no such package folder; give the folder of a game package");

        var settingsPath = Path.Combine(full, SettingsFileName);
        if (!File.Exists(settingsPath))
            throw new LaunchException($"{folder}: not a game package, as it holds no {SettingsFileName}");

        var settings = TakeReadAhead(settingsPath) ?? CheckedSettings(settingsPath);
        if (overlay is not null)
        {
            if (!File.Exists(overlay))
                throw new LaunchException($"{overlay}: no such settings file");
            settings = settings.LayOver(CheckedSettings(overlay));
        }

        return new GamePackage(full, settings);
    }

    /// <summary>
    /// Starts reading the settings of the package in <paramref name="folder"/> on a worker thread, for the next
    /// <see cref="Open"/> of that folder: the process's first JSON, whose parser's first use costs some 15 ms, then
    /// passes while the command line is read. Nothing is read when the folder holds no settings file; what reading it
    /// throws is thrown by <see cref="Open"/>, as it would have been.
    /// </summary>
    public static void ReadAhead(string folder)
    {
        string path;
        try
        {
            path = Path.Combine(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), SettingsFileName);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            return;
        }

        lock (aheadLock)
        {
            if (readingAhead is null && File.Exists(path))
                readingAhead = (path, Task.Run(() => CheckedSettings(path)));
        }
    }

    /// <summary>The settings read ahead from <paramref name="path"/>, once read; null when none were.</summary>
    private static Settings? TakeReadAhead(string path)
    {
        (string Path, Task<Settings> Reading)? ahead;
        lock (aheadLock)
        {
            ahead = readingAhead;
            readingAhead = null;
        }

        return ahead is { } taken && taken.Path == path ? taken.Reading.GetAwaiter().GetResult() : null;
    }

    /// <summary>
    /// A settings file, with the values checked that the game could not start with: a malformed content key would fail
    /// only once play starts, and leave the game on its loading screen.
    /// </summary>
    private static Settings CheckedSettings(string path)
    {
        var settings = Settings.Load(path);
        var key = settings.GetString(ChannelAgent.EncryptKeySetting);
        if (key.Length == 0)
            return settings;
        try
        {
            EncryptMgr.CalcEncryptKey(key);
        }
        catch (FormatException e)
        {
            throw new SettingsException(
                $"{path}: {ChannelAgent.EncryptKeySetting} is no list of byte values: {e.Message}");
        }

        return settings;
    }
}
