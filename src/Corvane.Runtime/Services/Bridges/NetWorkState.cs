using Corvane.Engine.Platform.Bridge;

namespace Corvane.Runtime.Services.Bridges;

/// <summary>
/// Network changes from the platform: the callback hears the last known state at once, on the calling thread, and
/// then every change on the main thread. The codes and texts are the platform's.
/// </summary>
[Script("Corvane", AllMembers = true)]
public static class NetWorkState
{
    private static readonly HelperClass helper = new(HelperClass.Package + "NetWorkState");
    private static readonly StateListener listener = new();
    private static readonly Lock gate = new();
    private static (int State, string Message) last = (0, "");
    private static Action<int, string>? current;

    /// <summary>Calls <paramref name="callback"/> with the last state now, then keeps it; null removes it.</summary>
    public static void SetNetWorkStateListener(Action<int, string>? callback)
    {
        if (callback is not null)
        {
            (int State, string Message) known;
            lock (gate)
                known = last;
            callback(known.State, known.Message);
        }

        current = callback;
        helper.Call("setListener", listener);
    }

    private sealed class StateListener : BridgeProxy
    {
        public StateListener()
            : base(HelperClass.Package + "NetWorkStateReceiverListener") =>
            On<int, string?>("onComplete", static (state, message) =>
            {
                lock (gate)
                    last = (state, message ?? "");
                SdkScheduler.PostTask(() => current?.Invoke(state, message ?? ""));
            });
    }
}
