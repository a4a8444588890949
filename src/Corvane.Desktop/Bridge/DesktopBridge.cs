using Corvane.Engine.Platform.Bridge;

namespace Corvane.Desktop.Bridge;

/// <summary>
/// The desktop side of the platform bridge: the classes that the game calls on a phone, written for a desktop run.
/// The publishing channel's agent answers from the settings with a local account, the crash reporter writes to a
/// file in the data folder, and the activity runs UI-thread work on a thread of its own. The maker's helper classes
/// use what a desktop has (clipboard, message boxes, network state, file dialogs, the browser, sound in and out);
/// what it lacks (a camera, package updates, voice upload, speech to text) fails as each call fails.
/// </summary>
public static class DesktopBridge
{
    /// <summary>Offers the classes and the current activity until the result is disposed.</summary>
    public static IDisposable Register(Settings settings, string dataFolder) =>
        Register(settings, dataFolder, new DesktopHelpers());

    /// <summary>The same, with the system's dialogs, browser, file picker and network probe as given.</summary>
    internal static IDisposable Register(Settings settings, string dataFolder, DesktopHelpers system)
    {
        var parts = new Stack<IDisposable>();
        try
        {
            var callbacks = Push(parts, new CallbackThread("Channel callbacks"));
            var uiThread = Push(parts, new CallbackThread("Activity UI thread"));
            var helperCallbacks = Push(parts, new CallbackThread("Helper callbacks"));
            var dialogThread = Push(parts, new CallbackThread("Dialogs"));
            var crash = Push(parts, new DesktopCrashReporter(dataFolder));
            var activity = new DesktopActivity(uiThread);
            var device = Push(parts, new DesktopDevice(settings, dataFolder, helperCallbacks, system.NetworkAvailable));
            var sound = Push(parts, new DesktopSound(dataFolder, helperCallbacks));
            var notifications = Push(parts, new DesktopNotifications());
            var album = settings.GetString(DesktopImages.AlbumSetting) is { Length: > 0 } configured
                ? configured
                : DesktopImages.DefaultAlbum(settings.GetString("product", "Corvane"));

            Push(parts, BridgeRegistry.Register(DesktopChannelAgent.Define(new DesktopChannelAgent(settings, callbacks))));
            Push(parts, BridgeRegistry.Register(crash.Define()));
            Push(parts, BridgeRegistry.Register(DesktopActivity.Define()));
            foreach (var definition in DesktopWindow.Define())
                Push(parts, BridgeRegistry.Register(definition));
            IEnumerable<BridgeClassDefinition> helpers =
            [
                .. device.Define(),
                new DesktopDialogs(dialogThread, system.Present).Define(),
                .. new DesktopWeb(system.OpenUrl).Define(),
                .. new DesktopImages(dataFolder, album, helperCallbacks, system.PickFile).Define(),
                .. sound.Define(),
                new DesktopVoice(sound, helperCallbacks).Define(),
                notifications.Define(),
            ];
            foreach (var helper in helpers)
                Push(parts, BridgeRegistry.Register(helper));
            BridgeRegistry.SetCurrentActivity(activity);
            return new Registration(parts);
        }
        catch
        {
            new Registration(parts).Dispose();
            throw;
        }
    }

    private static T Push<T>(Stack<IDisposable> parts, T part)
        where T : IDisposable
    {
        parts.Push(part);
        return part;
    }

    private sealed class Registration(Stack<IDisposable> parts) : IDisposable
    {
        public void Dispose()
        {
            BridgeRegistry.SetCurrentActivity(null);
            while (parts.TryPop(out var part))
                part.Dispose();
        }
    }
}

/// <summary>The parts of the system that the helper classes show or ask; null for the system's own.</summary>
internal sealed record DesktopHelpers(
    DesktopDialogs.Presenter? Present = null,
    Func<string, bool>? OpenUrl = null,
    DesktopImages.FilePicker? PickFile = null,
    Func<bool>? NetworkAvailable = null);
