using Corvane.Engine.Assets;
using Corvane.Engine.Audio.Decoding;
using Corvane.Engine.Audio.Native;

namespace Corvane.Engine.Audio;

/// <summary>
/// A sound, decoded whole into 16-bit samples, interleaved by channel. Sources play it; the sound device gets its own
/// copy of the samples when it first plays it, and frees that copy on the main thread when the clip goes.
/// </summary>
[Script]
public sealed class AudioClip : Asset
{
    private readonly short[] samples;
    private DeviceBuffer? buffer;

    private AudioClip(string name, short[] samples, int channels, int frequency)
        : base(name)
    {
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
        SampleCount = samples.Length / channels;
    }

    /// <summary>1 for mono, 2 for stereo. Only mono clips are placed in space; stereo ones play as they are.</summary>
    [Script] public int Channels { get; }

    /// <summary>Samples per second of each channel.</summary>
    [Script] public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    [Script] public int SampleCount { get; }

    /// <summary>Seconds of sound at pitch 1.</summary>
    [Script] public float Length => (float)SampleCount / Frequency;

    /// <summary>The samples, interleaved by channel, from -32768 to 32767.</summary>
    public ReadOnlySpan<short> Samples => samples;

    /// <summary>A clip over samples from -1 to 1, interleaved by channel; values beyond that range are clipped.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        CheckFormat(channels, frequency);
        if (samples.Length % channels != 0)
            throw new ArgumentException("The samples do not fill the last frame of every channel.", nameof(samples));
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = SampleConversion.ToPcm16(samples[i]);
        return new AudioClip(name, pcm, channels, frequency);
    }

    /// <summary>A clip over 16-bit samples, interleaved by channel; the array is kept, not copied.</summary>
    public static AudioClip Create(string name, short[] samples, int channels, int frequency)
    {
        CheckFormat(channels, frequency);
        if (samples.Length % channels != 0)
            throw new ArgumentException("The samples do not fill the last frame of every channel.", nameof(samples));
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>Decodes a WAV (PCM or float) or Ogg Vorbis file; null, with the reason, for anything else.</summary>
    public static AudioClip? Decode(string name, byte[] bytes, out string? error)
    {
        var decoded = WavReader.IsWav(bytes) ? WavReader.Read(bytes, out error)
            : OggReader.IsOgg(bytes) ? OggReader.Read(bytes, out error)
            : Fail("neither a WAV nor an Ogg file", out error);
        return decoded is { } pcm ? new AudioClip(name, pcm.Samples, pcm.Channels, pcm.Frequency) : null;
    }

    /// <summary>Copies samples of channel <paramref name="channel"/> from <paramref name="offset"/> as -1 to 1.</summary>
    public void GetData(Span<float> destination, int offset, int channel = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)channel, (uint)Channels);
        for (var i = 0; i < destination.Length && offset + i < SampleCount; i++)
            destination[i] = samples[(offset + i) * Channels + channel] / 32768f;
    }

    /// <summary>The device's copy of the samples, made on first need.</summary>
    internal uint BufferOn(SoundDevice device)
    {
        if (buffer is null || !buffer.IsOn(device))
        {
            buffer?.Release();
            buffer = device.CreateBuffer(samples, Channels, Frequency);
        }

        return buffer.Name;
    }

    public override long ByteSize => samples.Length * 2L;

    protected override void OnReleased()
    {
        buffer?.Release();
        buffer = null;
    }

    private static void CheckFormat(int channels, int frequency)
    {
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
    }

    private static DecodedPcm? Fail(string reason, out string? error)
    {
        error = reason;
        return null;
    }
}
