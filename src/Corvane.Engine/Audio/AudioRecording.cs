using System.Buffers.Binary;
using Corvane.Engine.Audio.Native;

namespace Corvane.Engine.Audio;

/// <summary>
/// A recording from the default sound input, mono 16-bit, kept in memory until it stops. Where there is no input
/// device, <see cref="Start"/> gives null and says why. Any one thread may drive it at a time.
/// </summary>
public sealed class AudioRecording : IDisposable
{
    public const int Frequency = 16000;

    private readonly CaptureDevice device;
    private readonly List<short> samples = [];
    private readonly Timer poll;
    private readonly Lock gate = new();
    private bool stopped;

    private AudioRecording(CaptureDevice device)
    {
        this.device = device;
        device.Start();

        // The device's buffer holds two seconds; it is emptied ten times as often.
        poll = new Timer(_ => Drain(), null, TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(200));
    }

    /// <summary>Seconds recorded so far.</summary>
    public float Length
    {
        get
        {
            lock (gate)
                return (float)samples.Count / Frequency;
        }
    }

    /// <summary>Starts recording, or gives null with the reason where no input device is there.</summary>
    public static AudioRecording? Start(out string? error)
    {
        var device = CaptureDevice.Open(Frequency, Frequency * 2, out error);
        return device is null ? null : new AudioRecording(device);
    }

    /// <summary>Stops, and gives the whole recording as a 16-bit PCM WAV file.</summary>
    public byte[] Stop()
    {
        lock (gate)
        {
            if (!stopped)
            {
                stopped = true;
                poll.Dispose();
                device.Drain(samples);
                device.Stop();
                device.Dispose();
            }

            return Wav(samples);
        }
    }

    public void Dispose() => Stop();

    private void Drain()
    {
        lock (gate)
        {
            if (!stopped)
                device.Drain(samples);
        }
    }

    private static byte[] Wav(List<short> samples)
    {
        var data = samples.Count * 2;
        var bytes = new byte[44 + data];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), Frequency * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), data);
        for (var i = 0; i < samples.Count; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), samples[i]);
        return bytes;
    }
}
