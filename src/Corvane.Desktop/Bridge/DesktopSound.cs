using Corvane.Engine.Audio;
using Corvane.Engine.Platform;
using Corvane.Engine.Platform.Bridge;

namespace Corvane.Desktop.Bridge;

/// <summary>
/// Sound for the helper classes on the desktop: a simple player of WAV and Ogg files through the engine's sound, and
/// a recorder of the default input device into WAV files in the data folder. Without an input device a recording
/// does not start. The player's calls come on the main thread; its ends are told on the callback thread. The classes
/// are the process's, while what plays belongs to the running engine, whose frame watches it to its end.
/// </summary>
internal sealed class DesktopSound : IDisposable
{
    public const string PlayerClass = "com.corvane.android.AudioPlayer";
    public const string RecorderClass = "com.corvane.android.AudioRecorder";

    /// <summary>The folder, under the data folder, that recordings are written to.</summary>
    public const string RecordingsFolder = "Recordings";

    private readonly string dataFolder;
    private readonly CallbackThread callbacks;
    private BridgeProxy? playerListener;
    private BridgeProxy? recorderListener;
    private AudioRecording? recording;

    public DesktopSound(string dataFolder, CallbackThread callbacks)
    {
        this.dataFolder = dataFolder;
        this.callbacks = callbacks;
    }

    public IEnumerable<BridgeClassDefinition> Define()
    {
        Type[] none = [];
        yield return new BridgeClassDefinition(PlayerClass)
            .Static("setListener", [typeof(BridgeProxy)], args => Volatile.Write(ref playerListener, (BridgeProxy)args[0]!))
            .Static("play", [typeof(string)], args => Play((string?)args[0]))
            .Static("stop", none, _ => StopPlaying());

        yield return new BridgeClassDefinition(RecorderClass)
            .Static("setListener", [typeof(BridgeProxy)], args => Volatile.Write(ref recorderListener, (BridgeProxy)args[0]!))
            .Static("start", none, _ => StartRecording())
            .Static("startRecorder", none, _ => StartRecording())
            .Static("stop", none, _ => StopRecording() ?? "")
            .Static("stopRecorder", none, _ => StopRecording());
    }

    /// <summary>Starts a recording of the default input; false where there is none or one runs already.</summary>
    public bool StartRecording()
    {
        if (recording is not null)
            return false;
        recording = AudioRecording.Start(out var error);
        if (recording is null)
            Log.Warning($"[AudioRecorder] nothing is recorded: {error}");
        return recording is not null;
    }

    /// <summary>Ends the recording, writes it, tells the listener, and gives its path; null when none ran.</summary>
    public string? StopRecording()
    {
        if (recording is not { } running)
            return null;
        recording = null;
        var folder = Path.Combine(dataFolder, RecordingsFolder);
        var path = Path.Combine(folder, $"record-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Guid.NewGuid():N}.wav");
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(path, running.Stop());
            Tell(recorderListener, true, 0, path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tell(recorderListener, false, 1, e.Message);
            return null;
        }
    }

    public void Dispose()
    {
        recording?.Dispose();
        recording = null;

        // What still plays stays with the engine, unwatched: nobody is left to hear of its end.
        if (EngineModules.Current.Find<Playbacks>() is { } playbacks)
        {
            playbacks.Watch?.Dispose();
            playbacks.Watch = null;
        }
    }

    /// <summary>Plays a WAV or Ogg file, by path or file address; one that cannot be read fails the call.</summary>
    private void Play(string? uri)
    {
        var path = uri is not null && Uri.TryCreate(uri, UriKind.Absolute, out var address) && address.IsFile
            ? address.LocalPath
            : uri;
        if (path is null || !File.Exists(path))
            throw new BridgeException($"The desktop plays sound files only, and there is none at \"{uri}\"");
        var clip = AudioClip.Decode(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), out var error)
                   ?? throw new BridgeException($"{path}: cannot play it ({error})");

        var speaker = new SceneObject("Helper Audio Player");
        speaker.KeepAcrossLoads();
        var source = speaker.Add<AudioSource>();
        source.Clip = clip;
        source.Play();
        var playbacks = EngineModules.Current.Get<Playbacks>();
        playbacks.Add(source);
        playbacks.Watch ??= EngineHost.Current?.AddSystem(FramePhase.EndOfFrame, () => WatchPlayback(playbacks));
    }

    private static void StopPlaying()
    {
        if (EngineModules.Current.Find<Playbacks>() is not { } playing)
            return;
        foreach (var source in playing)
            EngineObject.Destroy(source.IsMissing ? null : source.SceneObject);
        playing.Clear();
    }

    /// <summary>Tells the listener of every playback that has run to its end, and lets its object go.</summary>
    [PerFrame]
    private void WatchPlayback(Playbacks playing)
    {
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var source = playing[i];
            if (!source.IsMissing && source.IsPlaying)
                continue;
            playing.RemoveAt(i);
            Finish(source);
        }
    }

    /// <summary>Lets the object of a playback that has ended go, and tells its listener.</summary>
    private void Finish(AudioSource source)
    {
        if (!source.IsMissing)
            EngineObject.Destroy(source.SceneObject);
        var listener = Volatile.Read(ref playerListener);
        callbacks.Queue(() => listener?.Invoke("onComplete"));
    }

    private void Tell(BridgeProxy? listener, bool status, int error, string message) =>
        callbacks.Queue(() => listener?.Invoke("onComplete", status, error, message));

    /// <summary>The running engine's playbacks, and its frame's watch over them once one has played.</summary>
    private sealed class Playbacks : List<AudioSource>
    {
        public IDisposable? Watch;
    }
}

/// <summary>
/// The voice-message SDK on the desktop, where there is none: no voice service to start, no upload of a recorded
/// message, no speech to text. Each answers with its own failure; playback of a local sound file works.
/// </summary>
internal sealed class DesktopVoice
{
    public const string ClassName = "com.corvane.android.AudioVoice";

    /// <summary>The error code of every voice service that the desktop lacks.</summary>
    public const string Unavailable = "unavailable";

    private readonly DesktopSound sound;
    private readonly CallbackThread callbacks;
    private BridgeProxy? listener;

    public DesktopVoice(DesktopSound sound, CallbackThread callbacks)
    {
        this.sound = sound;
        this.callbacks = callbacks;
    }

    public BridgeClassDefinition Define()
    {
        Type[] none = [];
        return new BridgeClassDefinition(ClassName)
            .Static("setListener", [typeof(BridgeProxy)], args => Volatile.Write(ref listener, (BridgeProxy)args[0]!))
            .Static("initVoice", [typeof(string), typeof(string), typeof(string), typeof(string), typeof(int)],
                _ => Tell("onInitCallback", false, "The desktop has no voice-message service"))
            .Static("voiceToText", [typeof(string)],
                _ => Tell("onErrorCallback", Unavailable, "The desktop has no speech to text"))
            .Static("startRecorder", none, _ => sound.StartRecording())
            .Static("startRecorder2", none, _ => sound.StartRecording())
            .Static("stopRecorder", none, _ => StopRecorder())
            .Static("startPlay", [typeof(string)],
                _ => Tell("onErrorCallback", Unavailable, "The desktop cannot fetch voice messages"))
            .Static("stopPlay", none, static _ => { });
    }

    private void StopRecorder()
    {
        sound.StopRecording();
        Tell("onErrorCallback", Unavailable, "The desktop cannot upload voice messages; the recording stays local");
    }

    private void Tell(string method, params object?[] args) =>
        callbacks.Queue(() => Volatile.Read(ref listener)?.Invoke(method, args));
}

/// <summary>
/// Local notifications on the desktop: when one falls due, while the game runs, its title and message are logged.
/// A repeating one comes again after its interval, until cancelled.
/// </summary>
internal sealed class DesktopNotifications : IDisposable
{
    public const string ClassName = "com.corvane.android.LocalNotification";

    private const long LongestWait = uint.MaxValue - 1L;

    private readonly Lock gate = new();
    private readonly Dictionary<int, Timer> timers = [];

    public BridgeClassDefinition Define()
    {
        Type[] once = [typeof(int), typeof(long), typeof(string), typeof(string), typeof(string)];
        Type[] repeating = [typeof(int), typeof(long), typeof(long), typeof(string), typeof(string), typeof(string)];
        return new BridgeClassDefinition(ClassName)
            .Static("SetNotification", once, args => Schedule((int)args[0]!, (long)args[1]!, 0, (string?)args[2], (string?)args[3]))
            .Static("SetRepeatingNotification", repeating,
                args => Schedule((int)args[0]!, (long)args[1]!, (long)args[2]!, (string?)args[3], (string?)args[4]))
            .Static("CancelNotification", [typeof(int)], args => Cancel((int)args[0]!))
            .Static("CancelAllNotifications", [typeof(int)], args => CancelAll((int)args[0]!));
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var timer in timers.Values)
                timer.Dispose();
            timers.Clear();
        }
    }

    /// <param name="triggerAtMillis">Unix time in milliseconds.</param>
    internal void Schedule(int id, long triggerAtMillis, long intervalMillis, string? title, string? message)
    {
        // A timer waits at most about 49 days; anything later would not fall due while the game runs anyway.
        var due = TimeSpan.FromMilliseconds(Math.Clamp(triggerAtMillis - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), 0, LongestWait));
        var period = intervalMillis > 0 ? TimeSpan.FromMilliseconds(Math.Min(intervalMillis, LongestWait)) : Timeout.InfiniteTimeSpan;
        lock (gate)
        {
            Cancel(id);
            timers[id] = new Timer(_ => Log.Info($"[LocalNotification] {title}: {message}"), null, due, period);
        }
    }

    /// <summary>Whether a notification of this id is waiting to be shown.</summary>
    internal bool IsScheduled(int id)
    {
        lock (gate)
            return timers.ContainsKey(id);
    }

    /// <summary>Cancels every scheduled notification whose id is 0 to <paramref name="maxId"/>.</summary>
    internal void CancelAll(int maxId)
    {
        // Over the few that are scheduled, not the whole range: the range may reach the largest id there is.
        lock (gate)
        {
            foreach (var id in timers.Keys.Where(id => id >= 0 && id <= maxId).ToArray())
                Cancel(id);
        }
    }

    private void Cancel(int id)
    {
        lock (gate)
        {
            if (timers.Remove(id, out var timer))
                timer.Dispose();
        }
    }
}
