using Corvane.Engine.Platform.Bridge;

namespace Corvane.Runtime.Services.Bridges;

/// <summary>
/// Plays a sound file through the platform's simple player. The completion callback is one slot: a second play
/// replaces it, so the end of the first playback calls the second play's callback.
/// </summary>
[Script("Corvane", AllMembers = true)]
public static class AudioPlayer
{
    private static readonly PlayerListener listener = new();
    private static readonly HelperClass helper =
        new(HelperClass.Package + "AudioPlayer", static handle => handle.CallStatic("setListener", listener));

    private static Action? callback;

    public static void Play(string uri, Action? complete)
    {
        callback = complete;
        helper.Call("play", uri);
    }

    public static void Stop() => helper.Call("stop");

    private sealed class PlayerListener : BridgeProxy
    {
        public PlayerListener()
            : base(HelperClass.Package + "AudioPlayerListener") =>
            On("onComplete", static () => SdkScheduler.PostTask(static () => callback?.Invoke()));
    }
}

/// <summary>Records sound through the platform's recorder; its answer reaches the last start's callback.</summary>
[Script("Corvane", AllMembers = true)]
public static class AudioRecorder
{
    private static readonly RecorderListener listener = new();
    private static readonly HelperClass helper =
        new(HelperClass.Package + "AudioRecorder", static handle => handle.CallStatic("setListener", listener));

    private static Action<bool, int, string?>? callback;

    /// <summary>Starts recording; false when it could not start.</summary>
    public static bool Start(Action<bool, int, string?>? complete)
    {
        callback = complete;
        return helper.Call<bool>("start");
    }

    public static bool StartRecorder(Action<bool, int, string?>? complete)
    {
        callback = complete;
        return helper.Call<bool>("startRecorder");
    }

    /// <summary>Stops recording and gives what the platform returns for it, such as the recording's path.</summary>
    public static string Stop() => helper.Call<string>("stop");

    public static void StopRecorder() => helper.Call("stopRecorder");

    private sealed class RecorderListener : BridgeProxy
    {
        public RecorderListener()
            : base(HelperClass.Package + "AudioRecorderListener") =>
            On<bool, int, string?>("onComplete", static (status, error, message) =>
                SdkScheduler.PostTask(() => callback?.Invoke(status, error, message)));
    }
}
