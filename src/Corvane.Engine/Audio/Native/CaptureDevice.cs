/*
 * Records from the default sound input through OpenAL's capture functions, looked up by name and
 * called through function pointers. Open loads the library, finds the functions and opens the
 * device; the caller then uses Start, Drain often enough that the device's buffer does not fill,
 * Stop, and Dispose last. Start, Stop and Drain do not check for a closed device, so none may
 * follow Dispose.
 */
using Silk.NET.OpenAL;
using AlDevice = Silk.NET.OpenAL.Device;

namespace Corvane.Engine.Audio.Native;

/// <summary>OpenAL's capture of the default input device, mono 16-bit. Its calls may come from any one thread at a time.</summary>
internal sealed unsafe class CaptureDevice : IDisposable
{
    private const int MonoPcm16 = 0x1101;
    private const int CaptureSamples = 0x312;

    private readonly ALContext alc;
    private readonly AlDevice* device;
    private readonly delegate* unmanaged[Cdecl]<AlDevice*, void> start;
    private readonly delegate* unmanaged[Cdecl]<AlDevice*, void> stop;
    private readonly delegate* unmanaged[Cdecl]<AlDevice*, void*, int, void> samples;
    private readonly delegate* unmanaged[Cdecl]<AlDevice*, int, int, int*, void> getIntegers;
    private readonly delegate* unmanaged[Cdecl]<AlDevice*, byte> close;
    private bool closed;

    /// <summary>
    /// Takes over alc and device, which Dispose releases. The indexes follow the order of the names
    /// in Open, so change both together.
    /// </summary>
    private CaptureDevice(ALContext alc, AlDevice* device, nint[] functions)
    {
        this.alc = alc;
        this.device = device;
        start = (delegate* unmanaged[Cdecl]<AlDevice*, void>)functions[0];
        stop = (delegate* unmanaged[Cdecl]<AlDevice*, void>)functions[1];
        samples = (delegate* unmanaged[Cdecl]<AlDevice*, void*, int, void>)functions[2];
        getIntegers = (delegate* unmanaged[Cdecl]<AlDevice*, int, int, int*, void>)functions[3];
        close = (delegate* unmanaged[Cdecl]<AlDevice*, byte>)functions[4];
    }

    /// <summary>
    /// The default input at <paramref name="frequency"/>, buffering <paramref name="bufferFrames"/>; null, with why,
    /// without one.
    /// </summary>
    public static CaptureDevice? Open(int frequency, int bufferFrames, out string? error)
    {
        // Has to come before GetApi, because OpenAL reads its log setting as it loads.
        LibraryNoise.Silence();
        ALContext alc;
        try
        {
            alc = ALContext.GetApi(true);
        }
        catch (Exception e) when (e is DllNotFoundException or FileNotFoundException or EntryPointNotFoundException)
        {
            error = $"OpenAL is not installed ({e.Message})";
            return null;
        }

        string[] names = ["alcCaptureStart", "alcCaptureStop", "alcCaptureSamples", "alcGetIntegerv", "alcCaptureCloseDevice"];
        var functions = new nint[names.Length];
        for (var i = 0; i < names.Length; i++)
            functions[i] = (nint)alc.GetProcAddress(null, names[i]);
        var open = (delegate* unmanaged[Cdecl]<byte*, uint, int, int, AlDevice*>)alc.GetProcAddress(null, "alcCaptureOpenDevice");
        // One missing function refuses capture as a whole, so the constructor never stores a null
        // pointer.
        if (open is null || Array.IndexOf(functions, 0) >= 0)
        {
            error = "OpenAL has no sound capture";
            alc.Dispose();
            return null;
        }

        // A null name picks the default device. AudioRecording passes 16000 and 32000, a buffer of
        // two seconds.
        var device = open(null, (uint)frequency, MonoPcm16, bufferFrames);
        if (device == null)
        {
            error = "no sound input device";
            alc.Dispose();
            return null;
        }

        error = null;
        return new CaptureDevice(alc, device, functions);
    }

    public void Start() => start(device);

    public void Stop() => stop(device);

    /// <summary>Moves what has been captured so far into <paramref name="into"/>.</summary>
    public void Drain(List<short> into)
    {
        int available;
        // OpenAL refuses a request for more than it holds, so the count is asked first. In mono a
        // frame is one short, so the count is also the array's length.
        getIntegers(device, CaptureSamples, 1, &available);
        if (available <= 0)
            return;
        var block = new short[available];
        fixed (short* data = block)
            samples(device, data, available);
        into.AddRange(block);
    }

    public void Dispose()
    {
        if (closed)
            return;
        // Set first so that a second call does not close a freed handle. The device closes before
        // alc is disposed, as close points into the library that alc loaded.
        closed = true;
        close(device);
        alc.Dispose();
    }
}
