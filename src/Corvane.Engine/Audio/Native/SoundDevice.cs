using Corvane.Engine.Assets;
using Silk.NET.OpenAL;
using AlContext = Silk.NET.OpenAL.Context;
using AlDevice = Silk.NET.OpenAL.Device;

namespace Corvane.Engine.Audio.Native;

/// <summary>
/// The one holder of OpenAL: a device with its context, and the buffers and sources made on it. It is either the
/// machine's sound output, or a loopback device that mixes only when asked, into memory, so that tests can read
/// exactly what would have been heard. Main thread only.
/// </summary>
/// <remarks>
/// Sources are placed relative to the listener and the distance model is off: the engine works out attenuation and
/// direction itself, so that 2D and 3D sounds blend and the same gains hold with no device at all.
/// </remarks>
internal sealed unsafe class SoundDevice : IDisposable
{
    // The loopback extension's values; the bindings do not carry them.
    private const int FormatChannels = 0x1990;
    private const int FormatType = 0x1991;
    private const int Stereo = 0x1501;
    private const int FloatType = 0x1406;
    private const int FrequencyAttribute = 0x1007;
    private const int Hrtf = 0x1992;

    private readonly ALContext alc;
    private readonly AL al;
    private readonly AlDevice* device;
    private readonly AlContext* context;
    private readonly delegate* unmanaged[Cdecl]<AlDevice*, void*, int, void> renderSamples;
    private static int generations;

    private SoundDevice(ALContext alc, AL al, AlDevice* device, AlContext* context, string name, int frequency,
        delegate* unmanaged[Cdecl]<AlDevice*, void*, int, void> renderSamples)
    {
        this.alc = alc;
        this.al = al;
        this.device = device;
        this.context = context;
        this.renderSamples = renderSamples;
        Name = name;
        Frequency = frequency;
        Generation = Interlocked.Increment(ref generations);
        al.DistanceModel(DistanceModel.None);
    }

    public string Name { get; }

    /// <summary>Samples per second of the mix.</summary>
    public int Frequency { get; }

    /// <summary>Tells this device from earlier ones, so that buffers made on a closed device are made again.</summary>
    public int Generation { get; }

    public bool IsLoopback => renderSamples != null;

    public bool IsOpen { get; private set; } = true;

    /// <summary>The machine's default output; null, with the reason, where there is none or OpenAL is missing.</summary>
    public static SoundDevice? OpenOutput(out string? error)
    {
        LibraryNoise.Silence();
        if (!TryLoad(out var alc, out var al, out error))
            return null;
        var device = alc.OpenDevice(null);
        if (device == null)
        {
            error = "no sound output device";
            return null;
        }

        var context = alc.CreateContext(device, null);
        if (context == null || !alc.MakeContextCurrent(context))
        {
            error = "the sound device gives no context";
            alc.CloseDevice(device);
            return null;
        }

        var name = alc.GetContextProperty(device, GetContextString.DeviceSpecifier) ?? "sound output";
        var frequency = 0;
        alc.GetContextProperty(device, (GetContextInteger)FrequencyAttribute, 1, &frequency);
        return new SoundDevice(alc, al, device, context, name, frequency > 0 ? frequency : 44100, null);
    }

    /// <summary>A device that mixes into memory, in stereo 32-bit float, only when <see cref="Render"/> asks.</summary>
    public static SoundDevice? OpenLoopback(int frequency, out string? error)
    {
        if (!TryLoad(out var alc, out var al, out error))
            return null;
        if (!alc.IsExtensionPresent(null, "ALC_SOFT_loopback"))
        {
            error = "OpenAL has no loopback devices";
            return null;
        }

        var open = (delegate* unmanaged[Cdecl]<byte*, AlDevice*>)alc.GetProcAddress(null, "alcLoopbackOpenDeviceSOFT");
        var render = (delegate* unmanaged[Cdecl]<AlDevice*, void*, int, void>)
            alc.GetProcAddress(null, "alcRenderSamplesSOFT");
        var device = open is null || render is null ? null : open(null);
        if (device == null)
        {
            error = "a loopback device cannot be opened";
            return null;
        }

        int* attributes = stackalloc int[]
        {
            FormatChannels, Stereo, FormatType, FloatType, FrequencyAttribute, frequency, Hrtf, 0, 0,
        };
        var context = alc.CreateContext(device, attributes);
        if (context == null || !alc.MakeContextCurrent(context))
        {
            error = $"a loopback device cannot mix stereo float at {frequency} Hz";
            alc.CloseDevice(device);
            return null;
        }

        return new SoundDevice(alc, al, device, context, "loopback", frequency, render);
    }

    /// <summary>Mixes the next <paramref name="destination"/>.Length / 2 stereo frames. Loopback devices only.</summary>
    public void Render(Span<float> destination)
    {
        if (!IsLoopback)
            throw new InvalidOperationException("Only a loopback device mixes on request.");
        fixed (float* samples = destination)
            renderSamples(device, samples, destination.Length / 2);
    }

    public DeviceBuffer CreateBuffer(short[] samples, int channels, int frequency)
    {
        var name = al.GenBuffer();
        fixed (short* data = samples)
        {
            al.BufferData(name, channels == 1 ? BufferFormat.Mono16 : BufferFormat.Stereo16, data,
                samples.Length * sizeof(short), frequency);
        }

        return new DeviceBuffer(this, name);
    }

    public void DeleteBuffer(uint name)
    {
        if (IsOpen)
            al.DeleteBuffer(name);
    }

    public uint CreateSource()
    {
        var source = al.GenSource();
        al.SetSourceProperty(source, SourceBoolean.SourceRelative, true);
        return source;
    }

    public void DeleteSource(uint source)
    {
        if (IsOpen)
            al.DeleteSource(source);
    }

    /// <summary>Starts a buffer on a source from <paramref name="offset"/> seconds.</summary>
    public void Start(uint source, uint buffer, float offset, bool loop)
    {
        al.SourceStop(source);
        al.SetSourceProperty(source, SourceInteger.Buffer, buffer);
        al.SetSourceProperty(source, SourceBoolean.Looping, loop);
        al.SourcePlay(source);
        al.SetSourceProperty(source, SourceFloat.SecOffset, offset);
    }

    public void Seek(uint source, float offset) => al.SetSourceProperty(source, SourceFloat.SecOffset, offset);

    public void SetLooping(uint source, bool loop) => al.SetSourceProperty(source, SourceBoolean.Looping, loop);

    public void Pause(uint source) => al.SourcePause(source);

    public void Resume(uint source) => al.SourcePlay(source);

    public void Stop(uint source)
    {
        al.SourceStop(source);
        al.SetSourceProperty(source, SourceInteger.Buffer, 0);
    }

    /// <summary>Sets what the engine worked out: the gain, the pitch, and the direction from the listener.</summary>
    /// <param name="position">Listener-relative, in the engine's left-handed axes; its length is the share of 3D.</param>
    public void Set(uint source, float gain, float pitch, Vector3 position)
    {
        al.SetSourceProperty(source, SourceFloat.Gain, gain);
        al.SetSourceProperty(source, SourceFloat.Pitch, pitch);

        // OpenAL's axes are right-handed, facing -z.
        al.SetSourceProperty(source, SourceVector3.Position, position.X, position.Y, -position.Z);
    }

    public void Dispose()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        alc.MakeContextCurrent(null);
        alc.DestroyContext(context);
        alc.CloseDevice(device);
        al.Dispose();
        alc.Dispose();
    }

    private static bool TryLoad(out ALContext alc, out AL al, out string? error)
    {
        try
        {
            alc = ALContext.GetApi(true);
            al = AL.GetApi(true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or FileNotFoundException or EntryPointNotFoundException)
        {
            alc = null!;
            al = null!;
            error = $"OpenAL is not installed ({e.Message})";
            return false;
        }
    }
}

/// <summary>
/// A clip's samples on a device. Its release runs on the main thread, also when the clip is collected undestroyed,
/// and does nothing once the device has closed.
/// </summary>
internal sealed class DeviceBuffer
{
    private readonly NativeRelease release;
    private readonly int generation;

    public DeviceBuffer(SoundDevice device, uint name)
    {
        Name = name;
        generation = device.Generation;
        release = new NativeRelease(() => device.DeleteBuffer(name));
    }

    public uint Name { get; }

    public bool IsOn(SoundDevice device) => device.Generation == generation && device.IsOpen && !release.IsReleased;

    public void Release() => release.Release();
}
