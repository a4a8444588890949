using System.Buffers.Binary;
using Corvane.Engine.Audio;

namespace Corvane.Testing;

/// <summary>Made-up sounds and measures of a mix, for tests that listen to what the engine plays.</summary>
public static class SoundFixtures
{
    public const int Rate = 48000;

    /// <summary>A mono sine tone at full scale.</summary>
    public static AudioClip Sine(float seconds, float frequency = 440f, string name = "tone") =>
        AudioClip.Create(name, SineSamples(seconds, frequency), 1, Rate);

    public static float[] SineSamples(float seconds, float frequency = 440f, float amplitude = 1f)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = amplitude * MathF.Sin(MathF.Tau * frequency * i / Rate);
        return samples;
    }

    /// <summary>A 16-bit PCM WAV file of the samples.</summary>
    public static byte[] Wav(ReadOnlySpan<float> samples, int channels = 1, int rate = Rate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), data);
        for (var i = 0; i < samples.Length; i++)
        {
            var pcm = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), pcm);
        }

        return bytes;
    }

    /// <summary>
    /// The root mean square of one channel (0 left, 1 right, -1 both) of a stereo mix between two times, in seconds
    /// from the start of <paramref name="mix"/>.
    /// </summary>
    public static float Rms(IReadOnlyList<float> mix, float from, float to, int channel = -1, int rate = AudioSystem.LoopbackFrequency)
    {
        var first = (int)(from * rate);
        var last = Math.Min((int)(to * rate), mix.Count / 2);
        double sum = 0;
        var count = 0;
        for (var frame = first; frame < last; frame++)
        {
            for (var c = 0; c < 2; c++)
            {
                if (channel >= 0 && c != channel)
                    continue;
                var sample = mix[frame * 2 + c];
                sum += sample * sample;
                count++;
            }
        }

        return count == 0 ? 0f : (float)Math.Sqrt(sum / count);
    }

    /// <summary>Upward zero crossings per second of the left channel between two times: a tone's pitch.</summary>
    public static float Frequency(IReadOnlyList<float> mix, float from, float to, int rate = AudioSystem.LoopbackFrequency)
    {
        var first = (int)(from * rate);
        var last = Math.Min((int)(to * rate), mix.Count / 2);
        var crossings = 0;
        for (var frame = first + 1; frame < last; frame++)
        {
            if (mix[(frame - 1) * 2] < 0f && mix[frame * 2] >= 0f)
                crossings++;
        }

        return crossings / ((last - first) / (float)rate);
    }
}
