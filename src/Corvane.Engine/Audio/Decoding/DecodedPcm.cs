namespace Corvane.Engine.Audio.Decoding;

/// <summary>Samples read from a sound file: 16-bit, interleaved by channel.</summary>
internal readonly record struct DecodedPcm(short[] Samples, int Channels, int Frequency);

internal static class SampleConversion
{
    public static short ToPcm16(float sample) =>
        (short)Math.Clamp(MathF.Round(sample * 32767f), short.MinValue, short.MaxValue);
}
