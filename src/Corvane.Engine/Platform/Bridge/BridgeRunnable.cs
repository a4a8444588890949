namespace Corvane.Engine.Platform.Bridge;

/// <summary>
/// A task for the platform side to run, such as a change that must happen on the platform's UI thread: hand it to
/// the current activity's "runOnUiThread". It runs on the thread that the other side chooses.
/// </summary>
public sealed class BridgeRunnable : BridgeProxy
{
    /// <summary>The platform's interface of a task to run.</summary>
    public const string Interface = "java.lang.Runnable";

    public BridgeRunnable(Action task)
        : base(Interface) => On("run", task);
}
