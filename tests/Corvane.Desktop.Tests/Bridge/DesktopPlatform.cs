using System.Collections.Concurrent;
using Corvane.Desktop.Bridge;

namespace Corvane.Desktop.Tests.Bridge;

/// <summary>
/// The desktop's classes, registered once for the test process, as the game keeps its handles of them for the
/// process. The system's dialogs, browser and file picker are stood in for, so tests choose what the user does.
/// </summary>
internal static class DesktopPlatform
{
    public static readonly string DataFolder = TemporaryFolder();

    public static readonly string AlbumFolder = Path.Combine(DataFolder, "album");

    /// <summary>The dialogs shown, as title, message and buttons.</summary>
    public static readonly ConcurrentQueue<string> Dialogs = new();

    /// <summary>The addresses that went to the browser.</summary>
    public static readonly ConcurrentQueue<string> Opened = new();

    /// <summary>The package's settings, for the registration and for engines that read the window's size.</summary>
    public static readonly Settings Settings = Settings.Parse($$"""
            {
              "version": "2.5",
              "channel": { "id": "desktop-test" },
              "window": { "width": 1080, "height": 2400 },
              "device": { "safeAreaInset": [10, 0, 10, 0], "albumFolder": {{System.Text.Json.JsonSerializer.Serialize(AlbumFolder)}} }
            }
            """);

    public static readonly IDisposable Registration = DesktopBridge.Register(
        Settings,
        DataFolder,
        new DesktopHelpers(
            Present: static (title, message, buttons) =>
            {
                Dialogs.Enqueue($"{title}|{message}|{string.Join(",", buttons)}");
                return Press;
            },
            OpenUrl: static url =>
            {
                Opened.Enqueue(url);
                return true;
            },
            PickFile: static picked => picked(PickedFile),
            NetworkAvailable: static () => true));

    private static int press = -1;

    /// <summary>The button that the user presses in the next dialog; null closes it.</summary>
    public static int? Press
    {
        get => Volatile.Read(ref press) is var pressed and >= 0 ? pressed : null;
        set => Volatile.Write(ref press, value ?? -1);
    }

    /// <summary>The file that the user picks in the next file dialog; null cancels.</summary>
    public static volatile string? PickedFile;

    /// <summary>A folder for the run's data, deleted as the test process ends.</summary>
    private static string TemporaryFolder()
    {
        var folder = Directory.CreateTempSubdirectory("corvane-desktop-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Something still holds a file: the folder stays for the system to clear.
            }
        };
        return folder;
    }
}
