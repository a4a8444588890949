using Corvane.Engine.Platform.Bridge;

namespace Corvane.Runtime.Services.Bridges;

/// <summary>
/// Voice messages through the platform's voice SDK: recording, playback and speech to text. Each operation sets
/// the answer slots it listens to, and the slots are shared and never cleared, so an answer goes to the operation
/// that set its slot last; the error slot, above all, belongs to whichever operation came last.
/// </summary>
[Script("Corvane", AllMembers = true)]
public static class AudioVoice
{
    private static readonly VoiceListener listener = new();
    private static readonly HelperClass helper =
        new(HelperClass.Package + "AudioVoice", static handle => handle.CallStatic("setListener", listener));

    /// <summary>Starts the SDK; success reports the <paramref name="openID"/> given here.</summary>
    public static void InitFeesVoice(string appID, string appKey, string openID, string serverInfo, int language,
        Action<bool, string?, string?>? complete)
    {
        _ = helper.Handle;
        listener.InitDelegate = (ok, message) => complete?.Invoke(ok, openID, message);
        listener.ErrorDelegate = ErrorTo(complete);
        helper.Call("initVoice", appID, appKey, openID, serverInfo, language);
    }

    public static void SpeechToText(string fileID, Action<bool, string?, string?>? complete)
    {
        _ = helper.Handle;
        listener.SpeechToTextDelegate = (id, text) => complete?.Invoke(true, id, text);
        listener.ErrorDelegate = ErrorTo(complete);
        helper.Call("voiceToText", fileID);
    }

    public static void StartRecorder() => helper.Call("startRecorder");

    public static bool StartRecorder2() => helper.Call<bool>("startRecorder2");

    /// <summary>Stops recording; the answer is the recorded message's file id and the SDK's second text.</summary>
    public static void StopRecorder(Action<bool, string?, string?>? complete)
    {
        _ = helper.Handle;
        listener.RecorderDelegate = (id, text) => complete?.Invoke(true, id, text);
        listener.ErrorDelegate = ErrorTo(complete);
        helper.Call("stopRecorder");
    }

    /// <summary>Plays a message; its end reports (true, "0", "0").</summary>
    public static void StartPlay(string fileID, Action<bool, string?, string?>? complete)
    {
        _ = helper.Handle;
        listener.PlayEndDelegate = () => complete?.Invoke(true, "0", "0");
        listener.ErrorDelegate = ErrorTo(complete);
        helper.Call("startPlay", fileID);
    }

    public static void StopPlay() => helper.Call("stopPlay");

    private static Action<string?, string?> ErrorTo(Action<bool, string?, string?>? complete) =>
        (ret, message) => complete?.Invoke(false, ret, message);

    /// <summary>The SDK's listener: each answer is posted, and the task reads its slot when it runs.</summary>
    private sealed class VoiceListener : BridgeProxy
    {
        public VoiceListener()
            : base(HelperClass.Package + "AudioVoiceListener")
        {
            On<bool, string?>("onInitCallback", (ok, message) => SdkScheduler.PostTask(() => InitDelegate?.Invoke(ok, message)));
            On<string?, string?>("onErrorCallback", (ret, message) =>
                SdkScheduler.PostTask(() => ErrorDelegate?.Invoke(ret, message)));
            On<string?, string?>("onRecorderCallback", (id, text) =>
                SdkScheduler.PostTask(() => RecorderDelegate?.Invoke(id, text)));
            On("onPlayerCallback", () => SdkScheduler.PostTask(() => PlayEndDelegate?.Invoke()));
            On<string?, string?>("onSpeechToTextCallback", (id, text) =>
                SdkScheduler.PostTask(() => SpeechToTextDelegate?.Invoke(id, text)));
        }

        public Action<bool, string?>? InitDelegate { get; set; }

        public Action<string?, string?>? ErrorDelegate { get; set; }

        public Action<string?, string?>? RecorderDelegate { get; set; }

        public Action? PlayEndDelegate { get; set; }

        public Action<string?, string?>? SpeechToTextDelegate { get; set; }
    }
}
