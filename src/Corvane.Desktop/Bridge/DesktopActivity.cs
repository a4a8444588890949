using Corvane.Engine.Platform.Bridge;

namespace Corvane.Desktop.Bridge;

/// <summary>
/// The desktop's stand-in for the platform activity that hosts the game. Work that the game hands to the platform's
/// UI thread runs on a thread of its own, in order, apart from the main thread, as it would on a phone. Its window
/// (<see cref="DesktopWindow"/>) carries the attributes that the game may change.
/// </summary>
internal sealed class DesktopActivity
{
    /// <summary>The activity's class, as the game finds it.</summary>
    public const string ClassName = "com.corvane.desktop.GameActivity";

    private readonly CallbackThread uiThread;
    private readonly DesktopWindow window = new();

    public DesktopActivity(CallbackThread uiThread) => this.uiThread = uiThread;

    public static BridgeClassDefinition Define() =>
        new BridgeClassDefinition(ClassName, typeof(DesktopActivity))
            .Method<DesktopActivity>("runOnUiThread", [typeof(BridgeProxy)], (activity, args) =>
            {
                var task = (BridgeProxy)args[0]!;
                if (task.InterfaceName != BridgeRunnable.Interface)
                    throw new ArgumentException($"runOnUiThread takes a {BridgeRunnable.Interface}, not {task.InterfaceName}");
                activity.uiThread.Queue(() => task.Invoke("run"));
            })
            .Method<DesktopActivity>("getWindow", [], static (activity, _) => activity.window)
            .Method<DesktopActivity>("finish", [], static (_, _) => Application.Quit());

    public override string ToString() => ClassName;
}
