using Corvane.Engine.Device.Bridge;

namespace Corvane.Desktop.Bridge;

/// <summary>
/// The desktop side of the platform bridge: the classes that the game calls on a phone, written for a desktop run.
/// The publishing channel's agent answers from the settings with a local account, the crash reporter writes to a
/// file in the data folder, and the activity runs UI-thread work on a thread of its own.
/// </summary>
public static class DesktopBridge
{
    /// <summary>Offers the classes and the current activity until the result is disposed.</summary>
    public static IDisposable Register(Settings settings, string dataFolder)
    {
        var parts = new Stack<IDisposable>();
        try
        {
            var callbacks = Push(parts, new CallbackThread("Channel callbacks"));
            var uiThread = Push(parts, new CallbackThread("Activity UI thread"));
            var crash = Push(parts, new DesktopCrashReporter(dataFolder));
            var activity = new DesktopActivity(uiThread);

            Push(parts, BridgeRegistry.Register(DesktopChannelAgent.Define(new DesktopChannelAgent(settings, callbacks))));
            Push(parts, BridgeRegistry.Register(crash.Define()));
            Push(parts, BridgeRegistry.Register(DesktopActivity.Define()));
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
