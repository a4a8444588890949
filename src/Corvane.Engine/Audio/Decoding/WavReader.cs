/*
 * Turns the bytes of a RIFF WAVE file into interleaved 16-bit samples. Read walks the chunks,
 * keeps the format chunk's fields in locals and hands the first data chunk to Convert, which
 * checks those fields and converts sample by sample. Both refuse a file through Fail, so a null
 * result comes with a reason in error.
 */
using System.Buffers.Binary;

namespace Corvane.Engine.Audio.Decoding;

/// <summary>
/// Reads RIFF WAVE files of one or two channels: 8-, 16-, 24- and 32-bit integer PCM and 32-bit float. The chunk sizes
/// come from the file, so each is checked against what the file holds before anything is read or allocated.
/// </summary>
internal static class WavReader
{
    private const int FormatPcm = 1;
    private const int FormatFloat = 3;
    private const int FormatExtensible = 0xFFFE;

    public static bool IsWav(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes[8..12].SequenceEqual("WAVE"u8);

    public static DecodedPcm? Read(ReadOnlySpan<byte> bytes, out string? error)
    {
        error = null;
        int channels = 0, frequency = 0, bits = 0, format = 0;
        // The header is not checked here; input under 20 bytes skips the loop and is refused as
        // having no data chunk.
        var position = 12;
        while (position + 8 <= bytes.Length)
        {
            var id = bytes.Slice(position, 4);
            // Kept unsigned, as a file may claim up to 4 GB; the step to the next chunk adds in
            // long, so it cannot overflow. A size of 5 with its body at 20 leads on to 26.
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(position + 4, 4));
            var body = position + 8;

            // A data chunk that claims more than the file holds was cut short; the rest is read, as players do.
            var length = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (length < 16)
                    return Fail("its format chunk is too short", out error);
                var fmt = bytes.Slice(body, length);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // Capped because a rate above int.MaxValue would turn negative in the cast.
                frequency = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible form holds its real format code at offset 24, so 26 bytes are
                // needed. A shorter chunk keeps the extensible code, which Convert refuses.
                if (format == FormatExtensible && length >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0)
                    return Fail("its data comes before its format", out error);
                return Convert(bytes.Slice(body, length), format, channels, frequency, bits, out error);
            }

            // Chunks are padded to an even length.
            position = (int)Math.Min(body + (long)size + (size & 1), bytes.Length);
        }

        return Fail("it has no data chunk", out error);
    }

    private static DecodedPcm? Convert(
        ReadOnlySpan<byte> data, int format, int channels, int frequency, int bits, out string? error)
    {
        error = null;
        if (channels is not (1 or 2))
            return Fail($"it has {channels} channels; one or two are supported", out error);
        if (frequency < 1)
            return Fail("its sample rate is 0", out error);
        var valid = (format, bits) is (FormatPcm, 8 or 16 or 24 or 32) or (FormatFloat, 32);
        if (!valid)
            return Fail($"its sample format {format} with {bits} bits is not supported", out error);

        var width = bits / 8;
        // Drops a trailing partial sample or frame: 11 bytes of 16-bit stereo hold 5 samples, so 2
        // frames, and count is 4. An empty chunk gives no samples and no error.
        var count = data.Length / width / channels * channels;
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            var sample = data.Slice(i * width, width);
            // Float is matched first, as it shares 32 bits with an integer form. 8-bit samples are
            // unsigned around 128, so 0 becomes -32768 and 255 becomes 32512; 24- and 32-bit
            // integers keep their top 16 bits.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => SampleConversion.ToPcm16(BinaryPrimitives.ReadSingleLittleEndian(sample)),
                (_, 8) => (short)((sample[0] - 128) << 8),
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(sample),
                (_, 24) => (short)(sample[1] | (sample[2] << 8)),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(sample) >> 16),
            };
        }

        return new DecodedPcm(samples, channels, frequency);
    }

    private static DecodedPcm? Fail(string reason, out string? error)
    {
        error = reason;
        return null;
    }
}
