using Corvane.Engine.Audio.Native;

namespace Corvane.Engine.Audio;

/// <summary>
/// The sound of one running engine: at the end of each frame it moves every playing source on by the frame's
/// unscaled time and makes the device follow. Without a device it keeps the same clocks, so sounds still last as long
/// and end. A missing sound device is no error: the system logs it once and runs silent. The engine starts with a
/// silent one, which joins the frame with the first sound.
/// </summary>
/// <remarks>
/// With <see cref="AudioOutput.Loopback"/>, each frame mixes exactly the frame's time into <see cref="Mixed"/>, so
/// what a test reads lines up with the frames it stepped.
/// </remarks>
public sealed class AudioSystem : IDisposable
{
    /// <summary>The mix rate of a loopback device.</summary>
    public const int LoopbackFrequency = 48000;

    private readonly EngineHost host;
    private readonly List<AudioSource> playing = [];
    private readonly List<float> mixed = [];
    private IDisposable? step;
    private float[] block = [];
    private double pendingFrames;

    private AudioSystem(EngineHost host, SoundDevice? device)
    {
        this.host = host;
        Device = device;
        host.Quitting += Dispose;
    }

    /// <summary>The running engine's sound, or null with no engine.</summary>
    public static AudioSystem? Current => EngineHost.Current?.Audio;

    /// <summary>True when a device plays the sound.</summary>
    public bool HasDevice => Device is not null;

    /// <summary>The device's name, or "none".</summary>
    public string DeviceName => Device?.Name ?? "none";

    /// <summary>Samples per second of the mix; 0 with no device.</summary>
    public int Frequency => Device?.Frequency ?? 0;

    /// <summary>The loopback mix so far, stereo frames interleaved, left first; empty for other outputs.</summary>
    public IReadOnlyList<float> Mixed => mixed;

    /// <summary>How many sources sound now.</summary>
    public int PlayingSources => playing.Count;

    internal SoundDevice? Device { get; private set; }

    internal bool IsDisposed { get; private set; }

    /// <summary>
    /// Starts the engine's sound on <paramref name="output"/>, in place of the silent system it started with.
    /// A device that cannot be opened is logged, and the system runs without one.
    /// </summary>
    public static AudioSystem Start(EngineHost host, AudioOutput output, int loopbackFrequency = LoopbackFrequency)
    {
        // Sounds that a silent system started play on, on the new device, from where they are.
        var running = host.Audio;
        List<AudioSource> carried = [.. running.playing];
        running.Dispose();

        string? error = null;
        var device = output switch
        {
            AudioOutput.Device => SoundDevice.OpenOutput(out error),
            AudioOutput.Loopback => SoundDevice.OpenLoopback(loopbackFrequency, out error),
            _ => null,
        };
        if (error is not null)
            Log.Info($"Sound plays on no device: {error}");
        var system = new AudioSystem(host, device);
        system.Join();
        system.playing.AddRange(carried);
        host.Audio = system;
        return system;
    }

    /// <summary>Takes the loopback mix so far and empties it.</summary>
    public float[] TakeMixed()
    {
        var samples = mixed.ToArray();
        mixed.Clear();
        return samples;
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        host.Quitting -= Dispose;
        step?.Dispose();
        foreach (var source in playing)
            source.ReleaseVoices(this);
        playing.Clear();
        Device?.Dispose();
        Device = null;
    }

    /// <summary>An engine's sound before any device was started, or after the last one closed.</summary>
    internal static AudioSystem Silent(EngineHost host) => new(host, null);

    internal void Track(AudioSource source)
    {
        Join();
        if (!playing.Contains(source))
            playing.Add(source);
    }

    /// <summary>
    /// Where a sound at <paramref name="position"/> is heard: its gain from distance, and its direction from the
    /// listener, shortened toward the middle as the sound is less 3D.
    /// </summary>
    internal (float Attenuation, Vector3 Direction) Place(Vector3 position, float blend, float near, float far)
    {
        if (blend <= 0f)
            return (1f, Vector3.Zero);

        var listener = AudioListener.Current;
        var ears = listener is null ? Vector3.Zero : listener.Transform.Position;
        var facing = listener is null ? Quaternion.Identity : listener.Transform.Rotation;
        var offset = Vector3.Transform(position - ears, Quaternion.Inverse(facing));
        var distance = offset.Length();
        var direction = distance > 1e-5f ? offset / distance : Vector3.Zero;

        var clamped = Math.Clamp(distance, near, Math.Max(near, far));
        var falloff = clamped > 0f ? near / clamped : 1f;
        return (1f + (falloff - 1f) * blend, direction * blend);
    }

    private void Join() => step ??= host.AddSystem(FramePhase.EndOfFrame, Step);

    [PerFrame]
    private void Step()
    {
        var seconds = Time.UnscaledDelta;
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var source = playing[i];
            if (source.IsMissing || !source.Step(this, seconds))
                playing.RemoveAt(i);
        }

        if (Device is { IsLoopback: true } device)
            Render(device, seconds);
    }

    [PerFrame]
    private void Render(SoundDevice device, double seconds)
    {
        pendingFrames += seconds * device.Frequency;
        var frames = (int)pendingFrames;
        pendingFrames -= frames;
        if (frames <= 0)
            return;
        if (block.Length < frames * 2)
            block = new float[frames * 2];
        var span = block.AsSpan(0, frames * 2);
        device.Render(span);
        foreach (var sample in span)
            mixed.Add(sample);
    }
}
